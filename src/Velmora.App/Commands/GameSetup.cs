using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Scenes;
using Velmora.Shell;

namespace Velmora.App.Commands;

/// <summary>A world wired to the game and to the player's profile; disposing closes the store and the log file.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly SqliteSettingsStore store;
    private readonly HttpTextClient http;

    public GameSession(World world, SqliteSettingsStore store, HttpTextClient http, string profileDir)
    {
        World = world;
        this.store = store;
        this.http = http;
        ProfileDir = profileDir;
    }

    public World World { get; }
    public string ProfileDir { get; }

    public void Dispose()
    {
        store.Dispose();
        http.Dispose();
        Log.CloseFile();
    }
}

/// <summary>The profile folder of one run, with its lock held until disposed.</summary>
internal sealed class ProfileLease(string dir, ProfileLock held) : IDisposable
{
    public string Dir { get; } = dir;
    public ProfileLock Lock { get; } = held;

    public void Dispose() => Lock.Dispose();
}

/// <summary>Wiring a world to the game: its services and its scenes, the same for every host.</summary>
internal static class GameSetup
{
    /// <summary>The game's scenes in build order: the preloader opens when the game starts and again whenever a
    /// match is left (the HUD's Continue and Restart load scene 0), and it brings up the menu.</summary>
    public static IReadOnlyList<(string name, Action<World> build)> Scenes => GameScenes.All;

    /// <summary>
    /// Finds the profile folder (the player's own unless <paramref name="profileDir"/> names another) and takes its
    /// lock for the run. Null, after saying so on the console, when another copy of the game holds it or the lock
    /// cannot be taken at all: that copy's progress is left alone.
    /// </summary>
    public static ProfileLease? ClaimProfile(string? profileDir)
    {
        var dir = ProfilePaths.Resolve(profileDir);
        var held = ProfileLock.TryAcquire(dir, out var problem);
        if (held is null)
        {
            // A lock that cannot be taken counts as taken: playing on without it could overwrite another copy's progress.
            Console.Error.WriteLine($"velmora: Velmora is already running with the progress in {dir}. Close that copy first; this one has changed nothing.");
            if (problem is not null) Console.Error.WriteLine($"velmora: (the profile's lock file {Path.Join(dir, ProfileLock.FileName)} could not be opened: {problem})");
            return null;
        }
        return new ProfileLease(dir, held);
    }

    /// <summary>Opens the claimed profile's log and store.</summary>
    public static SqliteSettingsStore OpenStore(ProfileLease profile)
    {
        Log.UseProfile(profile.Dir);
        return new SqliteSettingsStore(profile.Dir);
    }

    /// <summary>Builds a world on the claimed profile's log and store, opening them unless <paramref name="store"/> is the open store.</summary>
    public static GameSession Open(ProfileLease profile, HostSettings settings, IInput? input = null, IAudio? audio = null,
        IReadOnlyList<(string name, Action<World> build)>? scenes = null, Func<ISettingsStore, ISettingsStore>? wrapStore = null,
        SqliteSettingsStore? store = null)
    {
        var dir = profile.Dir;
        store ??= OpenStore(profile);
        var http = new HttpTextClient(settings.ClockUrl, HttpTextClient.DefaultTimeout);
        var world = new World(new WorldOptions
        {
            Ads = AdServiceSetup.Create(settings.Ads),
            Http = http,
            Seed = settings.Seed,
            Settings = wrapStore is null ? store : wrapStore(store),
            Input = input,
            Audio = audio,
            Analytics = JsonLinesAnalytics.InProfile(dir),
            Links = new DesktopLinkOpener(),
            Calendar = settings.Calendar,
            DataFolder = dir,
        });
        GameScenes.Register(world, scenes);
        DesktopShell.Install(world, store.MoveAsideAndReset);
        // What the store has to tell the player (saving stopped, progress restored) waits for the game's message label.
        store.PlayerNotice += world.Notices.Post;
        return new GameSession(world, store, http, dir);
    }

    /// <summary>Hands the world the window's devices and controls (the session is opened before the window).</summary>
    public static void AttachWindow(World world, WindowHost window, IAudio audio)
    {
        world.Input = window.Input;
        world.Audio = audio;
        world.Window = window.Control;
    }

    /// <summary>The player's multisampling choice from the settings page, used when --msaa is not given.</summary>
    public static MsaaMode StoredMsaa(ISettingsStore store) => (MultisamplingChoice)GameSettings.Multisampling.Get(store) switch
    {
        MultisamplingChoice.On => MsaaMode.On,
        MultisamplingChoice.Off => MsaaMode.Off,
        _ => MsaaMode.Auto,
    };

    public static void LoadFirstScene(World world) => world.Scenes.LoadSceneNow(Scenes[0].name);

    /// <summary>Opens the named scene, or the first one when none is named.</summary>
    public static void LoadScene(World world, string? name)
    {
        if (name is null) LoadFirstScene(world);
        else world.Scenes.LoadSceneNow(name);
    }
}
