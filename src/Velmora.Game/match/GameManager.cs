using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// Runs one match: generates the board, places the human and the computer players on castle cubes, and
/// declares defeat when the human's castle falls and victory when every computer player is out.
/// <see cref="Players"/> element 0 is always the human. Everything else a match start, a defeat or a victory
/// brings (the HUD, sounds, statistics, gold and stars) listens to <see cref="Events"/>; the listeners and
/// their order are scene data (<see cref="listeners"/>), and their slots on the manager are in
/// GameManager.Presentation.cs.
/// </summary>
public partial class GameManager : Singleton<GameManager>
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

    /// <summary>Who hears the match, in the order they hear it (scene data); put on every match's fresh <see cref="Events"/>.</summary>
    public MatchListener[] listeners = [];

    /// <summary>The players still in the match; none before <see cref="InitGame"/>.</summary>
    public List<PlayerBase> Players { get; private set; } = null!;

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
        foreach (var listen in listeners) listen(Events);
        Events.MatchRequested.Raise(new MatchRequested(this, mapType));
        Difficulty = requestedDifficulty ?? (Difficulty)Shell.GameSettings.Difficulty.Get(World.Settings);
        levelNum = requestedLevel ?? World.Settings.GetInt(AdventureLevelKey, 0);
        Events.MatchStarting.Raise(new MatchStarting(this, mapType, levelNum));

        int castleCount;
        if (mapType != MapType.Adventure) castleCount = WorldBoardCastles;
        else
        {
            castleCount = AdventureCastleCount(levelNum);
            if (mapGenerator is AdventureMapGenerator adventure) adventure.width = AdventureWidth(levelNum);
            else Log.Warning($"A campaign match needs a campaign board generator; {mapGenerator?.GetType().Name ?? "none"} keeps its own size.");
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
        Events.MatchStarted.Raise(new MatchStarted(this));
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
            ai.Tune(Difficulty);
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
        IsOver = true;
        bool offerRevive = reviveCount == 0;
        Log.Info(offerRevive ? "Defeat: the castle has fallen; a revive is offered." : "Defeat: the castle has fallen again; the match is lost.");
        if (offerRevive) reviveCount = 1;
        ReviveOffered = offerRevive;
        Events.MatchLost.Raise(new MatchLost(offerRevive, conqueror));
        Lost?.Invoke(offerRevive);
    }

    /// <summary>
    /// The revive advertisement was watched: the match goes on (the fallen castle stays fallen). The speed control
    /// hears it first and puts back the speed the player chose.
    /// </summary>
    public void Revive()
    {
        Time.timeScale = 1f;
        IsOver = false;
        ReviveOffered = false;
        Events.MatchResumed.Raise(new MatchResumed());
        Log.Info($"Revived: the match goes on at x{Time.timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
    }

    /// <summary>
    /// Won, or lost with the defeat panel up (a revive clears it): the match is over and nothing more is offered for
    /// it (no card choice over the end panel).
    /// </summary>
    public bool IsOver { get; private set; }

    /// <summary>The match stands at a defeat that offers a revive (the defeat panel's revive can be pressed).</summary>
    public bool ReviveOffered { get; private set; }

    /// <summary>The offer is gone with the panel that made it: a revive advertisement finished later grants nothing.</summary>
    public void WithdrawReviveOffer() => ReviveOffered = false;

    public void GameWin()
    {
        if (IsOver) return;
        IsOver = true;
        Events.MatchWon.Raise(new MatchWon(mapType, levelNum));
        Won?.Invoke();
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
}
