using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu.Replays;

/// <summary>
/// Rides on the match manager: it records the match (the random state at its start, every frame's length, each
/// control of the HUD the human pressed, the end) into a small file under the profile's replays folder, the
/// newest <see cref="Kept"/> kept; or, given a replay, it presses the recorded controls again at their frames.
/// A press of a HUD control takes effect at the end of its frame's updates, in recording and in playback alike:
/// pressed wherever the input arrives in the frame, it would meet the computer players' draws of the shared random
/// generator in another order on the way back, and the replay would drift into another match.
/// </summary>
public sealed class MatchReplay : Component
{
    public const string FolderName = "replays";
    public const int Kept = 20;
    /// <summary>Controls that hand the match to something a replay cannot repeat (an advertisement), leave it, or only show things: not recorded, and the viewer's own during a replay.</summary>
    public static readonly string[] NotReplayed = ["hud-revive", "hud-continue", "hud-restart", "hud-replay", "hud-watch", "hud-stats", "stats-back",
        "upgrades-fold", "rally", "pause-restart", "pause-menu", "pause-quit", "pause-settings", "settings-back"];

    /// <summary>Set before the match starts to play a replay instead of recording one.</summary>
    public ReplayFile? playback;

    public ReplayFile? Recording { get; private set; }
    /// <summary>Where the recording was written, once the match has ended.</summary>
    public string? SavedPath { get; private set; }
    /// <summary>The frame of the match now, counted from its first.</summary>
    public int Frame { get; private set; } = -1;
    /// <summary>How the match ended, when it has.</summary>
    public ReplayEnd? Ended { get; private set; }

    private GameManager? manager;
    private PlayerBase[] players = [];
    private readonly Dictionary<string, UiEvent> controls = new();
    private readonly List<string> pressed = new();
    private readonly List<string> scales = new();
    private Rally? rally;
    /// <summary>How a recording notes a rally: this and the target cube's column and row.</summary>
    public const string RallyPrefix = "rally:";
    private uint lastScale;
    /// <summary>How a recording notes the game's speed at the end of a frame where it changed: this and the float's bits.</summary>
    public const string ScalePrefix = "scale:";
    private int nextAction;
    private (uint, uint, uint, uint) startState;
    private ClockMoment startClock;
    private float startScale = 1f;

    /// <summary>Called right before the match starts: a recording takes the random state; a replay gives it back.</summary>
    public static void BeforeStart(GameManager manager, MapType map)
    {
        var replay = manager.SceneObject.GetComponent<MatchReplay>();
        if (replay is null) return;
        if (replay.playback is { } file)
        {
            manager.World.Random.State = file.RandomState;
            // Game and physics time as they stood; real time runs on as it is, for what counts it (the loading
            // screen, messages, advertisements) belongs to the world and not to the match.
            var clock = manager.World.Clock;
            clock.Moment = file.Clock with { UnscaledTime = clock.Moment.UnscaledTime };
            // The speed the match started at, not the one the last match on screen was left at.
            manager.World.Clock.TimeScale = file.StartScale;
            manager.requestedBoardSeed = file.BoardSeed;
            manager.requestedLevel = file.Level;
            manager.requestedDifficulty = file.Difficulty;
            // A replay earns nothing: no campaign, no stars.
            manager.countsForCampaign = false;
        }
        else
        {
            // The board seed the match would draw first is drawn here, the same draw at the same point, so the
            // state taken after it is the one the match plays from (a replay names its board seed instead).
            // "Replay this board" hands the match its seed itself.
            if (BoardReplay.Peek()?.Map != map) manager.requestedBoardSeed ??= Rng.Range(0, int.MaxValue);
            replay.startState = manager.World.Random.State;
            replay.startClock = manager.World.Clock.Moment;
            replay.startScale = manager.World.Clock.TimeScale;
        }
    }

    protected override void OnStart()
    {
        manager = SceneObject.GetComponent<GameManager>();
        if (!manager.IsAlive() || manager.Players is not { Count: > 0 }) return;
        Frame = 0;
        players = manager.Players.ToArray();
        lastScale = BitConverter.SingleToUInt32Bits(Time.timeScale);
        if (manager.gameUi.IsAlive())
            foreach (var b in manager.gameUi.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var name = b.SceneObject.Name;
                if (controls.ContainsKey(name) || NotReplayed.Contains(name)) continue;
                var actions = new UiEvent();
                controls[name] = actions;
                b.onClick.MoveListenersTo(actions);
                b.onClick.AddListener(() => Press(name));
            }
        // A rally aims where the player looked or pointed: the recording keeps the cube it was sent at, and a replay
        // sends it there, whatever the viewer's camera shows and with the viewer's own rally keys at rest.
        if (Rally.HasInstance)
        {
            rally = Rally.Instance;
            if (playback is null) rally.Rallied += OnRallied;
            else foreach (var input in World.Roots.SelectMany(r => r.GetComponentsInChildren<RallyInput>(includeInactive: true))) input.Enabled = false;
        }
        manager.Events.MatchWon.Listen(OnWon);
        manager.Events.MatchLost.Listen(OnLost);
        if (playback is not null) return;
        int colour = ColorSelector.HasInstance ? ColorSelector.Instance.SelectedColorIdx : 0;
        Recording = new ReplayFile
        {
            Build = BuildName,
            Map = manager.mapType,
            Level = manager.levelNum,
            Difficulty = manager.Difficulty,
            BoardSeed = manager.BoardSeed,
            RandomState = startState,
            Clock = startClock,
            StartScale = startScale,
            PlayerName = manager.Players[0].PlayerName,
            ColourIndex = colour,
        };
    }

    protected override void OnLateUpdate()
    {
        if (Frame < 0 || Ended is not null) return;
        if (Recording is { } r) r.FrameTimes.Add(Time.unscaledDeltaTime);
        if (playback is { } p)
            while (nextAction < p.Actions.Count && p.Actions[nextAction].Frame <= Frame)
            {
                var a = p.Actions[nextAction++];
                if (a.Control.StartsWith(ScalePrefix, StringComparison.Ordinal)) scales.Add(a.Control);
                else if (a.Control.StartsWith(RallyPrefix, StringComparison.Ordinal)) RallyAgain(a.Control);
                else if (controls.ContainsKey(a.Control)) pressed.Add(a.Control);
                else Log.Warning($"Replay: no control '{a.Control}' in this match (frame {a.Frame}).");
            }
        // A press may end the match (or press again): the list is taken first.
        var now = pressed.ToArray();
        pressed.Clear();
        foreach (var name in now)
        {
            if (Ended is not null) break;
            if (Deferred(name)) Recording?.Actions.Add(new ReplayAction(Frame, name));
            controls[name].Invoke();
        }
        // The game's speed as the frame leaves it: whatever changed it (a press, the card choice, an advertisement
        // over the match) is noted, and a replay sets it the same, for no advertisement interrupts a replay.
        foreach (var scale in scales)
            if (uint.TryParse(scale.AsSpan(ScalePrefix.Length), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var bits))
                Time.timeScale = BitConverter.UInt32BitsToSingle(bits);
        scales.Clear();
        if (Recording is { } rec && Ended is null && BitConverter.SingleToUInt32Bits(Time.timeScale) != lastScale)
        {
            lastScale = BitConverter.SingleToUInt32Bits(Time.timeScale);
            rec.Actions.Add(new ReplayAction(Frame, ScalePrefix + lastScale.ToString("x8", System.Globalization.CultureInfo.InvariantCulture)));
        }
        Frame++;
    }

    private void OnRallied(Cube target)
    {
        if (Recording is null || Ended is not null || Frame < 0) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Recording.Actions.Add(new ReplayAction(Frame, RallyPrefix + target.GridPosition.x.ToString(inv) + "," + target.GridPosition.y.ToString(inv)));
    }

    private void RallyAgain(string action)
    {
        var parts = action[RallyPrefix.Length..].Split(',');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int x) || !int.TryParse(parts[1], out int y) || !manager.IsAlive() || !manager.mapGenerator.IsAlive()) return;
        var cubes = manager.mapGenerator.MapCubes;
        if (x < 0 || y < 0 || x >= cubes.GetLength(0) || y >= cubes.GetLength(1)) return;
        if (rally.IsAlive()) rally.RallyAt(cubes[x, y]);
    }

    private void Press(string name)
    {
        // While a replay plays, the viewer's presses change nothing.
        if (playback is not null) return;
        if (Deferred(name))
        {
            pressed.Add(name);
            return;
        }
        // The rest (the upgrade panel's fold, the statistics) touch nothing of the match's course: they act at once and are noted with their frame.
        if (Recording is { } r && Ended is null && Frame >= 0) r.Actions.Add(new ReplayAction(Frame, name));
        controls[name].Invoke();
    }

    /// <summary>
    /// Controls held to the end of the frame's updates: those whose effect draws from the shared random generator
    /// (new units, spells, cards) and those that change the game's speed, which the rest of the frame's updates read.
    /// </summary>
    public static bool Deferred(string name) =>
        name.StartsWith("upgrade-", StringComparison.Ordinal) || name.StartsWith("spell-", StringComparison.Ordinal) || name.StartsWith("card-", StringComparison.Ordinal)
        || name is "speed" or "hud-pause" or "pause-resume";

    /// <summary>True when this match's recording is whole and can be watched.</summary>
    public bool CanWatch => Recording is { End: not null } && playback is null;

    /// <summary>"Watch replay" on the end panels: the match just played, from its start.</summary>
    public void Watch()
    {
        // No interstitial on this way out: one still up when the replay starts would hold it while its frames ran on.
        if (!CanWatch) return;
        ReplayWatch.Watch(World, Recording!);
    }

    private void OnWon(in MatchWon e) => Finish(true);

    private void OnLost(in MatchLost e)
    {
        // A revive offered may be taken: only a defeat for good ends the recording.
        if (!e.ReviveOffered) Finish(false);
    }

    private void Finish(bool won)
    {
        if (Ended is not null || !manager.IsAlive()) return;
        var shares = FinalShares(manager, players);
        Ended = new ReplayEnd(won, Frame, shares);
        if (Recording is null) return;
        // The frame the match ended in has not been noted yet (that happens at its end): its length belongs in the file too.
        if (Recording.FrameTimes.Count == Frame) Recording.FrameTimes.Add(Time.unscaledDeltaTime);
        Recording.End = Ended;
        SavedPath = Save(World, Recording);
    }

    /// <summary>Every player's share of the board at the end, in the order they started, to a tenth of a percent.</summary>
    public static float[] FinalShares(GameManager gm, IReadOnlyList<PlayerBase> players) =>
        players.Select(p => MathF.Round((p.IsAlive() ? gm.GetConquerPercentage(p) : 0f) * 10f) / 10f).ToArray();

    /// <summary>The build a replay names, so one from another build can say why it no longer plays the same.</summary>
    public static string BuildName => typeof(MatchReplay).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Writes <paramref name="file"/> under the profile's replays folder and keeps the newest <see cref="Kept"/>; null when the world keeps no files or the disk refuses.</summary>
    public static string? Save(World world, ReplayFile file)
    {
        if (world.DataFolder is not { } dir) return null;
        try
        {
            var folder = Path.Join(dir, FolderName);
            Directory.CreateDirectory(folder);
            var stamp = world.Calendar.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Join(folder, $"{stamp}-{file.Map.ToString().ToLowerInvariant()}-{file.BoardSeed.ToString(CultureInfo.InvariantCulture)}.replay");
            File.WriteAllText(path, file.Write());
            foreach (var old in Directory.GetFiles(folder, "*.replay").OrderByDescending(f => f, StringComparer.Ordinal).Skip(Kept)) File.Delete(old);
            Log.Info($"Replay saved: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay could not be saved: {e.Message}");
            return null;
        }
    }
}
