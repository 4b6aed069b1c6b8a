using Velmora.Engine;
using Velmora.Scenes;

namespace Velmora.App.Commands;

/// <summary>A world wired to the game and to the player's profile; disposing closes the store and the log file.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly SqliteSettingsStore store;
    private readonly FileLogSink log;

    public GameSession(World world, SqliteSettingsStore store, FileLogSink log, string profileDir)
    {
        World = world;
        this.store = store;
        this.log = log;
        ProfileDir = profileDir;
    }

    public World World { get; }
    public string ProfileDir { get; }

    public void Dispose()
    {
        store.Dispose();
        Log.RemoveSink(log);
        log.Dispose();
    }
}

/// <summary>Wiring a world to the game: its services and its scenes, the same for every host.</summary>
internal static class GameSetup
{
    /// <summary>The game's scenes in build order; the first one opens when the game starts. Until the menu
    /// exists the game opens straight on a campaign match at the stored level, and the HUD's restart (which loads
    /// scene 0) starts the next one.</summary>
    public static readonly IReadOnlyList<(string name, Action<World> build)> Scenes =
    [
        (MatchScene.Name, MatchScene.Builder(new MatchSetup(MapType.Adventure))),
        (DemoScene.Name, DemoScene.Build),
    ];

    /// <summary>Opens the profile (the player's own unless --profile names another) and builds a world on it.</summary>
    public static GameSession Open(HostSettings settings, IInput? input = null, IAudio? audio = null,
        IReadOnlyList<(string name, Action<World> build)>? scenes = null, Func<ISettingsStore, ISettingsStore>? wrapStore = null)
    {
        var dir = ProfilePaths.Resolve(settings.ProfileDir);
        var log = new FileLogSink(Path.Combine(dir, FileLogSink.FileName));
        Log.AddSink(log);
        var store = new SqliteSettingsStore(dir);
        var world = new World(new WorldOptions
        {
            Seed = settings.Seed,
            Settings = wrapStore is null ? store : wrapStore(store),
            Input = input,
            Audio = audio,
        });
        foreach (var (name, build) in scenes ?? Scenes) world.Scenes.Register(name, build);
        return new GameSession(world, store, log, dir);
    }

    public static void LoadFirstScene(World world) => world.Scenes.LoadSceneNow(Scenes[0].name);

    /// <summary>Opens the named scene, or the first one when none is named.</summary>
    public static void LoadScene(World world, string? name)
    {
        if (name is null) LoadFirstScene(world);
        else world.Scenes.LoadSceneNow(name);
    }
}
