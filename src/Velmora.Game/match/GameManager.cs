using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// Runs one match: generates the board, places the human and the computer players on castle cubes, and
/// declares defeat when the human's castle falls and victory when every computer player is out.
/// <see cref="Players"/> element 0 is always the human.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public const string AdventureLevelKey = "ADVENTURE_LEVEL";
    /// <summary>Castles on every world board.</summary>
    public const int WorldBoardCastles = 10;
    /// <summary>Gold for a won match.</summary>
    public const int VictoryGold = 33;
    /// <summary>Gold for a match lost for good.</summary>
    public const int DefeatGold = 1;

    public MapGenerator? mapGenerator;
    public Template<Player>? playerTemplate;
    public Template<AiPlayer>? aiTemplate;

    /// <summary>The players still in the match; none before <see cref="InitGame"/>.</summary>
    public List<PlayerBase> Players { get; private set; } = null!;

    public Template<GameUi>? gameUiTemplate;
    public GameUi? gameUi;
    public int levelNum;
    public MapType mapType;
    public int reviveCount;

    /// <summary>Set before <see cref="InitGame"/> to play a difficulty other than the stored one.</summary>
    public Difficulty? requestedDifficulty;
    /// <summary>Set before <see cref="InitGame"/> to build a known board; a fresh seed is drawn otherwise.</summary>
    public int? requestedBoardSeed;
    /// <summary>Set before <see cref="InitGame"/> to play a campaign level other than the stored one (a replay).</summary>
    public int? requestedLevel;
    /// <summary>False for a campaign-style board outside the campaign (the board of the day): its win earns stars to show, and moves neither the campaign level nor the stages.</summary>
    public bool countsForCampaign = true;

    /// <summary>The difficulty of the running match.</summary>
    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;
    /// <summary>The seed the running match's board was built from; the same seed builds it again.</summary>
    public int BoardSeed { get; private set; }
    /// <summary>The match's record: shares over time, castle falls, each player's counts.</summary>
    public MatchStatistics? Statistics { get; private set; }
    /// <summary>The stars of the last won campaign match; none before a win or on a world board.</summary>
    public StarResult? Stars { get; private set; }

    /// <summary>What happens in the running match; a fresh one at every <see cref="InitGame"/>.</summary>
    public MatchEvents Events { get; private set; } = new();

    /// <summary>Raised once when the human has won.</summary>
    public event Action? Won;
    /// <summary>Raised on every defeat, with whether a revive is offered.</summary>
    public event Action<bool>? Lost;

    /// <summary>Castles (and players) of a campaign match at stored level <paramref name="level"/>.</summary>
    public static int AdventureCastleCount(int level) => (int)(2f + 9f * Math.Clamp(level / 30f, 0f, 1f));

    /// <summary>Board width of a campaign match at stored level <paramref name="level"/>.</summary>
    public static int AdventureWidth(int level) => (int)(23f + 37f * Math.Clamp(level / 50f, 0f, 1f));

    public void InitGame(string playerName, MapType mapType)
    {
        this.mapType = mapType;
        Events = new MatchEvents();
        // A freeze still running when the last match ended must not leave this match's opponents standing.
        Velmora.Spells.FreezeSpell.IsFreezed = false;
        if (BoardReplay.TakeFor(mapType) is { } replay)
        {
            requestedBoardSeed ??= replay.BoardSeed;
            requestedLevel ??= replay.Level;
            requestedDifficulty ??= replay.Difficulty;
        }
        Difficulty = requestedDifficulty ?? (Difficulty)Shell.GameSettings.Difficulty.Get(World.Settings);
        gameUi = gameUiTemplate?.Instantiate(World);
        levelNum = requestedLevel ?? World.Settings.GetInt(AdventureLevelKey, 0);

        int castleCount;
        if (mapType != MapType.Adventure)
        {
            gameUi?.Init(0, true);
            castleCount = WorldBoardCastles;
        }
        else
        {
            castleCount = AdventureCastleCount(levelNum);
            if (mapGenerator is AdventureMapGenerator adventure) adventure.width = AdventureWidth(levelNum);
            else Log.Warning($"A campaign match needs a campaign board generator; {mapGenerator?.GetType().Name ?? "none"} keeps its own size.");
            gameUi?.Init(levelNum, false);
        }

        if (!mapGenerator.IsAlive())
        {
            Log.Error("The match has no board generator; no board is made.");
            Players = new List<PlayerBase>();
            return;
        }
        BoardSeed = requestedBoardSeed ?? Rng.Range(0, int.MaxValue);
        mapGenerator.SeedBoard(BoardSeed);
        mapGenerator.GenerateMap(castleCount);
        Players = new List<PlayerBase>();
        SpawnPlayers(castleCount, playerName);
        Log.Info(BoardLogLine());
        Statistics = SceneObject.AddComponent<MatchStatistics>(_ => { });
        Statistics.Begin(Players, mapGenerator.CubeList.Count, mapType, levelNum, Difficulty, BoardSeed);

        var camera = CameraController._instance;
        if (camera.IsAlive())
        {
            camera.FitLimitsToBoard(mapGenerator);
            camera.FocusOnBase();
        }
    }

    private void SpawnPlayers(int playerNums, string playerName)
    {
        var selector = ColorSelector.Instance;
        var colours = new List<PlayerColors>(selector.IsAlive() ? selector.PlayerColorsArray : ColorSelector.DefaultColorPairs());
        int i = selector.IsAlive() ? selector.SelectedColorIdx : 0;
        if (colours.Count == 0) colours.AddRange(ColorSelector.DefaultColorPairs());
        if (i < 0 || i >= colours.Count) i = 0;
        var humanColours = colours[i];
        colours.RemoveAt(i);

        var baseCastle = mapGenerator!.GetBaseCastleForPlayer();
        if (baseCastle is null || playerTemplate is null)
        {
            Log.Error("The board has no castle for the human player; the match cannot start.");
            return;
        }
        var human = playerTemplate.Instantiate(World, Transform);
        Players.Add(human);
        human.Init(humanColours, baseCastle, playerName);
        var panel = gameUi?.GetPlayerUpgradesUi() ?? (PlayerUpgrades.Instance.IsAlive() ? PlayerUpgrades.Instance : null);
        panel?.Init(human);

        for (int k = 1; k < playerNums; k++)
        {
            var castle = mapGenerator.GetBaseCastleForPlayer();
            if (castle is null) continue;
            if (colours.Count == 0 || aiTemplate is null)
            {
                Log.Warning("Not enough colour pairs for every computer player; the rest stay out.");
                break;
            }
            var ai = aiTemplate.Instantiate(World, Transform);
            ai.Tune(DifficultyTable.For(Difficulty));
            ai.Init(colours[0], castle);
            colours.RemoveAt(0);
            Players.Add(ai);
        }
    }

    /// <summary>What the log says of a match's board: enough to build it again with --board-seed.</summary>
    public string BoardLogLine()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string where = mapType == MapType.Adventure ? $"campaign level {levelNum.ToString(inv)}" : mapType.ToString();
        string fill = mapGenerator is AdventureMapGenerator { FillSeed: >= 0 } a ? $", fill seed {a.FillSeed.ToString(inv)}" : "";
        return $"Board seed {BoardSeed.ToString(inv)}: {where}{fill}, {Players?.Count ?? 0} players, {Difficulty.DisplayName()} difficulty.";
    }

    /// <summary>The human's castle has fallen (to <paramref name="conqueror"/>, when known): pause, and offer a revive the first time.</summary>
    public void GameOver(PlayerBase? conqueror = null)
    {
        Time.timeScale = 0f;
        MusicDirector.Current?.Defeat();
        IsOver = true;
        bool offerRevive = reviveCount == 0;
        Log.Info(offerRevive ? "Defeat: the castle has fallen; a revive is offered." : "Defeat: the castle has fallen again; the match is lost.");
        if (Statistics.IsAlive() && Players is { Count: > 0 })
        {
            Statistics.CastleFell(Players[0], conqueror, final: !offerRevive);
            if (offerRevive) Statistics.Sample();
            else Statistics.Finish();
        }
        if (offerRevive)
        {
            reviveCount = 1;
            gameUi?.ActivateDefeatPanel(true);
        }
        else
        {
            // The gold first, so the panel shows the balance with it.
            GoldCurrency().AddCurrencyValue(DefeatGold);
            gameUi?.ActivateDefeatPanel(false);
        }
        Lost?.Invoke(offerRevive);
        Events.MatchLost.Raise(new MatchLost(offerRevive, conqueror));
    }

    /// <summary>The revive advertisement was watched: the match goes on (the fallen castle stays fallen), at the speed the player chose.</summary>
    public void Revive()
    {
        var speed = TimeScaleManager.Instance;
        Time.timeScale = speed.IsAlive() ? speed.CurrentScale : 1f;
        Log.Info($"Revived: the match goes on at x{Time.timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        MusicDirector.Current?.Match();
        IsOver = false;
        gameUi?.DeactivateDefeatPanel();
        Events.MatchResumed.Raise(new MatchResumed(Time.timeScale));
    }

    /// <summary>
    /// Won, or lost with the defeat panel up (a revive clears it): the match is over and nothing more is offered for
    /// it (no card choice over the end panel).
    /// </summary>
    public bool IsOver { get; private set; }

    public void GameWin()
    {
        if (IsOver) return;
        IsOver = true;
        if (Statistics.IsAlive()) Statistics.Finish();
        if (mapType == MapType.Adventure)
        {
            // A castle that fell (and was revived past) is ground lost, whatever the land's share said.
            float held = reviveCount > 0 ? 0f : Players is { Count: > 0 } ? Players[0].Stats.LowestOfBest : 0f;
            var stars = StarRules.Evaluate(true, Statistics.IsAlive() ? Statistics.Elapsed : 0, levelNum, held);
            Stars = stars;
            if (countsForCampaign)
            {
                LevelStars.Record(World.Settings, levelNum, stars.Stars, Difficulty);
                StageProgress.RecordWin(World.Settings, MenuBookPage.Spans(), levelNum, AdventureLevelKey);
            }
        }
        GoldCurrency().AddCurrencyValue(VictoryGold);
        MusicDirector.Current?.Victory();
        gameUi?.ActivateVictoryPanel();
        if (Feel.MatchFeel.Instance.IsAlive()) Feel.MatchFeel.Instance.Confetti();
        Won?.Invoke();
        Events.MatchWon.Raise(new MatchWon(mapType, levelNum));
    }

    public void RemovePlayer(PlayerBase playerBase)
    {
        if (Players is null) return;
        Players.Remove(playerBase);
        if (Players.Count == 1 && Players[0] is Player) GameWin();
    }

    /// <summary>Share of the board <paramref name="p"/> holds, in percent.</summary>
    public float GetConquerPercentage(PlayerBase p)
    {
        int total = mapGenerator.IsAlive() ? mapGenerator.CubeList.Count : 0;
        if (total == 0 || !p.IsAlive()) return 0f;
        return p.ConqueredCubes.Count / (float)total * 100f;
    }

    public GameUi? GetGameUi() => gameUi;

    /// <summary>The human of the running match (always the first player), or null outside a match or once it is gone.</summary>
    public static PlayerBase? Human
    {
        get
        {
            var gm = Instance;
            if (!gm.IsAlive() || gm.Players is not { Count: > 0 } players) return null;
            return players[0].IsAlive() ? players[0] : null;
        }
    }

    /// <summary>True when <paramref name="p"/> is the human of the running match.</summary>
    public static bool IsHuman(PlayerBase? p)
    {
        if (!p.IsAlive()) return false;
        var gm = Instance;
        if (gm.IsAlive() && gm.Players is { Count: > 0 }) return Human == p;
        return p is Player;
    }

    private static Currency GoldCurrency()
    {
        var currencies = CurrencyManager.Instance;
        // Without the meta-game in the scene the gold still lands in the store, under the same key.
        return currencies.IsAlive() ? currencies.GoldCurrency : new Currency(CurrencyManager.StartingGold, CurrencyType.COINS);
    }
}
