using System.CommandLine;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Scenes;

namespace Velmora.App.Commands;

/// <summary>The `velmora` command: with no subcommand it opens the window on the first scene.</summary>
internal static class RootCommandFactory
{
    public static RootCommand Create()
    {
        var host = new HostOptions();
        var root = new RootCommand("Velmora: conquer the board, one cube at a time.");
        host.AddTo(root);
        var (width, height) = WindowLimits.SizeOptions();
        root.Add(width);
        root.Add(height);
        root.SetAction(parse => CommandRunner.Guard(() => Run(host.Read(parse), new GameRun(Width: parse.GetValue(width), Height: parse.GetValue(height)))));

        // Further commands register here, one line each.
        root.Add(BenchRenderCommand.Create(host));
        root.Add(SimulateCommand.Create(host));
        root.Add(PlayCommand.Create(host));
        root.Add(BenchCommand.Create(host));
        root.Add(DemoCommand.Create(host));
        root.Add(ReplayCommand.Create(host));
        return root;
    }

    public static int RunGame(HostSettings settings, string? scene = null) => Run(settings, new GameRun(scene));

    /// <summary>Runs one game: headless for a set number of frames, or in the window until it closes.</summary>
    public static int Run(HostSettings settings, GameRun run)
    {
        // A bad script line stops the run before the game starts.
        if (!ScriptOption.TryLoad(settings, out var script)) return ExitCodes.Usage;
        // One game per profile: a second copy stops here, before it opens a window or touches the store.
        using var profile = GameSetup.ClaimProfile(settings.ProfileDir);
        if (profile is null) return ExitCodes.Ok;
        if (settings.Headless)
        {
            using var session = GameSetup.Open(profile, settings, audio: settings.Audio == AudioMode.Log ? new LoggingAudio() : null,
                scenes: run.Scenes, wrapStore: run.WrapStore);
            var world = session.World;
            GameSetup.LoadScene(world, run.Scene);
            // A run with no window and no limit would never end; ten seconds of game shows it works.
            int frames = settings.Frames > 0 ? settings.Frames : 600;
            ScriptRunner? runner = null;
            if (script is not null) frames = ScriptOption.RunHeadless(world, script, settings.Frames, out runner);
            else frames = new HeadlessHost(world).Step(frames);
            StopSignal.LogIfStopped();
            Console.WriteLine($"Ran {frames} frames{run.HeadlessWhat} headless ({world.Clock.Time:0.##} s of game time, {world.ObjectCount} objects).");
            return ScriptOption.ExitCode(runner, ExitCodes.Ok);
        }

        // The store first: it holds the multisampling choice the window is opened with.
        var store = GameSetup.OpenStore(profile);
        var msaa = settings.MsaaGiven ? settings.Msaa : GameSetup.StoredMsaa(store);
        // While the window and its GL context come up, which leaves this thread waiting on the driver, two others
        // build the world on the store (nothing here touches the store meanwhile) and paint the first scenes' pictures.
        GameSession? built = null;
        var building = StartUpWork.Start(() => built = GameSetup.Open(profile, settings, scenes: run.Scenes, wrapStore: run.WrapStore, store: store), "world");
        var pictures = StartUpWork.Start(FirstPictures.Paint, "first pictures");
        using var window = new WindowHost(new WindowHostOptions
        {
            MaxFrames = settings.Frames,
            ScreenshotPath = settings.ScreenshotPath,
            Msaa = msaa,
            Width = run.Width,
            Height = run.Height,
            Audio = settings.Audio == AudioMode.Auto,
        });
        bool opened = window.Open();
        try
        {
            building.Finish();
        }
        catch
        {
            // The session that would have closed them was never made.
            store.Dispose();
            Log.CloseFile();
            throw;
        }
        using var game = built!;
        // The world was made on the other thread; the game code running here reads it as this thread's world.
        game.World.MakeCurrent();
        pictures.Finish();
        if (!opened) return ExitCodes.Failed;
        GameSetup.AttachWindow(game.World, window, settings.Audio == AudioMode.Log ? new LoggingAudio() : window.Audio);
        var scripted = script is null ? null : ScriptOption.Attach(window, game.World, script);
        GameSetup.LoadScene(game.World, run.Scene);
        ReportStartUp(window, game.World);
        return ScriptOption.ExitCode(scripted, window.Run(game.World) ? ExitCodes.Ok : ExitCodes.Failed);
    }

    /// <summary>Writes to the log how long after the process started the first frame was on screen, and of which scene
    /// (the menu, for a player's run: the preloader hands over to it within its first frame).</summary>
    private static void ReportStartUp(WindowHost window, World world)
    {
        void Drawn(int frame)
        {
            window.FrameDrawn -= Drawn;
            using var me = System.Diagnostics.Process.GetCurrentProcess();
            var seconds = (DateTime.Now - me.StartTime).TotalSeconds;
            var scene = world.Scenes.ActiveSceneName == Scenes.MenuScene.Name ? "the menu" : $"scene {world.Scenes.ActiveSceneName}";
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame of {scene} {seconds:0.000} s after the process started."));
        }
        window.FrameDrawn += Drawn;
    }
}

/// <summary>
/// What one run of the game opens: the scene (the first one when none is named), the scene list (the game's own
/// when none is given), a wrapper around the player's store, the window size, and how a headless run names itself.
/// </summary>
internal sealed record GameRun(
    string? Scene = null,
    IReadOnlyList<(string name, Action<World> build)>? Scenes = null,
    Func<ISettingsStore, ISettingsStore>? WrapStore = null,
    int Width = 1280,
    int Height = 720,
    string HeadlessWhat = "");

internal static class ExitCodes
{
    public const int Ok = 0;
    public const int Usage = 1;
    public const int Failed = 2;
}

internal static class CommandRunner
{
    /// <summary>Runs a command's body; anything it throws becomes one clear line and a failure code, never a stack trace.</summary>
    public static int Guard(Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e) when (e is ProfileFolderException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"velmora: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
