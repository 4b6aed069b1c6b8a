using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.App.Commands;

/// <summary>Reading a `--script` file and playing it in either host.</summary>
internal static class ScriptOption
{
    /// <summary>The script named on the command line, null when none was; false (with the error printed) when it cannot be read.</summary>
    public static bool TryLoad(HostSettings settings, out InputScript? script)
    {
        script = null;
        if (settings.ScriptPath is null) return true;
        try
        {
            script = InputScript.Load(settings.ScriptPath);
            return true;
        }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine(e.LineNumber == 0 ? $"velmora: --script {e.Reason}" : $"velmora: {settings.ScriptPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Runs a headless world under the script: until it or the game quits or it fails, or for <paramref name="frames"/> frames when a limit
    /// was given, or a second past its last line when it ends without quitting. Returns the frames run.
    /// </summary>
    public static int RunHeadless(World world, InputScript script, int frames, out ScriptRunner runner)
    {
        // The pointer rests in the middle until the script moves it: at (0, 0) it would pan the view into a corner.
        var input = new SimulatedInput();
        input.MousePosition = new Vec2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
        world.Input = input;
        var r = runner = new ScriptRunner(script, input) { Notice = line => Console.Error.WriteLine($"velmora: {line}") };
        var host = new HeadlessHost(world);
        host.AfterFrame += () => r.AfterFrame(world, input.ScreenWidth, input.ScreenHeight);
        double stopAt = script.EndTime + 1.0;
        int ran = 0;
        while (!r.ShouldStop && (frames > 0 ? ran < frames : !(r.Finished && world.Clock.UnscaledTimeAsDouble >= stopAt)))
        {
            // The game's own Quit (or a stop signal) ends the run like the script's quit line: no frame runs after it.
            if (host.Step() == 0) break;
            ran++;
        }
        return ran;
    }

    /// <summary>
    /// Puts the script in charge of the window's input: it drives the game instead of the devices until its last line,
    /// then hands the mouse and keyboard back to the player (unless it quit).
    /// </summary>
    public static ScriptRunner Attach(WindowHost window, World world, InputScript script)
    {
        var input = new SimulatedInput { ScreenWidth = window.Input.ScreenWidth, ScreenHeight = window.Input.ScreenHeight };
        input.MousePosition = new Vec2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
        world.Input = input;
        var runner = new ScriptRunner(script, input)
        {
            TakeScreenshot = window.SaveScreenshot,
            Notice = line => Console.Error.WriteLine($"velmora: {line}"),
        };
        bool handedBack = false, lastLinePlayed = false;
        window.FrameDrawn += _ =>
        {
            if (handedBack) return;
            // The last line's input is played in the frame after it was set: the devices take over only after that.
            if (lastLinePlayed)
            {
                world.Input = window.Input;
                handedBack = true;
                return;
            }
            runner.AfterFrame(world, window.Input.ScreenWidth, window.Input.ScreenHeight);
            if (runner.ShouldStop) window.RequestStop();
            else lastLinePlayed = runner.Finished;
        };
        return runner;
    }

    /// <summary>The run's exit code once the script has played: a failed line wins over a good run.</summary>
    public static int ExitCode(ScriptRunner? runner, int code)
    {
        if (runner is null) return code;
        if (runner.Error is not null)
        {
            Console.Error.WriteLine($"velmora: {runner.Error}");
            return ExitCodes.Failed;
        }
        return runner.FailedScreenshots > 0 ? ExitCodes.Failed : code;
    }
}
