using Velmora.Engine;
using Velmora.Scenes;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Scripts.Menu.Replays;

/// <summary>
/// A replay on screen: its frames at their recorded lengths, one, two, four or eight of them a drawn frame, the
/// camera the viewer's own. While it plays the world keeps its progress in a throw-away store, so nothing the
/// replayed match pays (gold, stars, achievements) reaches the player's; leaving the replay gives the store back.
/// </summary>
public sealed class ReplayPlayback : Component
{
    public static readonly int[] Speeds = [1, 2, 4, 8];

    public ReplayFile? file;
    public int speed = 1;
    /// <summary>The player's store, given back when the replay is left.</summary>
    public ISettingsStore? playerStore;

    public int FramesPlayed { get; private set; }
    /// <summary>Tells the viewer this is a replay, at what speed and how far it has come.</summary>
    public Text? label;

    protected override void OnUpdate()
    {
        if (label is null || file is null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int total = Math.Max(1, file.FrameTimes.Count);
        int shown = Math.Min(FramesPlayed, total);
        label.text = "Replay x" + speed.ToString(inv) + "   " + (shown * 100 / total).ToString(inv) + "%";
    }

    /// <summary>Builds the replay of <paramref name="replay"/> in <paramref name="world"/> at <paramref name="speed"/> frames a drawn frame.</summary>
    public static GameManager? Build(World world, ReplayFile replay, int speed)
    {
        var store = world.Settings;
        world.Settings = ReplayRunner.StoreFor(replay);
        var keeper = world.CreateObject("Replay playback").AddComponent<ReplayPlayback>(p =>
        {
            p.file = replay;
            p.speed = Math.Clamp(speed, 1, Speeds[^1]);
            p.playerStore = store;
        });
        world.FrameSource = keeper.Frames;
        keeper.label = Scenes.Templates.ReplayBannerTemplate.AddTo(keeper.SceneObject);
        Log.Info($"Replay: {replay.Map} level {replay.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)}, board seed {replay.BoardSeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}, x{keeper.speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return MatchScene.Build(world, ReplayRunner.SetupFor(replay));
    }

    private IEnumerable<float> Frames(float hostFrame)
    {
        if (SceneObject.IsDestroyed || file is null)
        {
            // The replay was left: the host's frames are the game's own again.
            yield return hostFrame;
            yield break;
        }
        for (int i = 0; i < speed; i++)
        {
            // Past the recorded end the board goes on behind the end panel at the last frame length.
            float dt = file.FrameTimes.Count == 0 ? hostFrame : file.FrameTimes[Math.Min(FramesPlayed, file.FrameTimes.Count - 1)];
            FramesPlayed++;
            yield return dt;
        }
    }

    protected override void OnDestroyed()
    {
        if (World.FrameSource == Frames) World.FrameSource = null;
        if (playerStore is not null) World.Settings = playerStore;
    }
}

/// <summary>Carries the replay "Watch replay" asked for across the scene load, as the board replay does.</summary>
public sealed class ReplayWatch : Singleton<ReplayWatch>
{
    public const string SceneName = "Replay";

    public ReplayFile? Pending { get; private set; }

    protected override void OnRegistered() => KeepAliveAcrossScenes();

    /// <summary>Leaves <paramref name="file"/> for the replay scene and loads it.</summary>
    public static void Watch(World world, ReplayFile file)
    {
        var keeper = HasInstance ? Instance : world.CreateObject("Replay request").AddComponent<ReplayWatch>(_ => { });
        keeper.Pending = file;
        world.Scenes.LoadScene(SceneName);
    }

    /// <summary>The scene of a watched replay; with none asked for, the way back to the menu.</summary>
    public static void BuildScene(World world)
    {
        var file = HasInstance ? Instance.Pending : null;
        if (HasInstance) Instance.Pending = null;
        if (file is null)
        {
            world.Scenes.LoadScene(0);
            return;
        }
        ReplayPlayback.Build(world, file, 1);
    }
}
