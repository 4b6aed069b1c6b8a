/*
 * Checks what reaches the player's console and what goes only to the log. Tests that need the
 * whole game run it as a child process through VelmoraProcess.Run and judge its exit code and
 * output, while the two tests of RaylibLog.Route call it in this process and read what Log.Capture
 * collected. Runs that inspect velmora.log get a temporary profile folder, and must read the log
 * before the finally block deletes it.
 */
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

public class QuietOutputTests
{
    [Theory]
    [InlineData("--seed abc", "velmora: --seed must be a whole number.")]
    [InlineData("--frames 1.5", "velmora: --frames must be a whole number.")]
    [InlineData("--msaa maybe", "velmora: --msaa must be one of: auto, on, off.")]
    [InlineData("play --level two", "velmora: --level must be a whole number.")]
    public void BadValuesAreNamedInTheGamesOwnWords(string args, string line)
    {
        var r = VelmoraProcess.Run(args, withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        // Only the first line has to match exactly; TrimEnd drops the carriage return that
        // splitting on '\n' leaves on Windows.
        Assert.Equal(line, r.Err.Split('\n')[0].TrimEnd());
        // A type name or stack trace in the output would carry one of these namespaces.
        Assert.DoesNotContain("System.", r.Err);
        Assert.DoesNotContain("Velmora.Engine", r.Err);
    }

    [Theory]
    [InlineData(TraceLogLevel.Warning, "raylib: SHADER: failed", LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, "raylib: GL: lost", LogLevel.Error)]
    public void RaylibWarningsAndErrorsReachTheLogAtTheirLevel(TraceLogLevel level, string line, LogLevel expected)
    {
        using (Log.Capture(out var lines))
        {
            RaylibLog.Route(level, line);
            Assert.Equal([(expected, line)], lines);
        }
    }

    [Theory]
    [InlineData(TraceLogLevel.Info, "raylib: DISPLAY: Device initialized")]
    [InlineData(TraceLogLevel.Warning, "raylib: AUDIO: Failed to initialize playback device")]
    public void RaylibsOwnChatterAndItsSoundFailureStayOffTheConsole(TraceLogLevel level, string line)
    {
        using (Log.Capture(out var lines))
        {
            // The second case is a Warning, a level the test above lets through, so the message
            // text must count as well as the level.
            RaylibLog.Route(level, line);
            Assert.Empty(lines);
        }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--verbose ", true)]
    public void TheConsoleShowsInfoLinesOnlyWhenVerboseAndTheLogFileAlways(string verbose, bool onConsole)
    {
        var dir = Directory.CreateTempSubdirectory("velmora-verbose-").FullName;
        try
        {
            // The verbose value brings its own trailing space, so the empty case still leaves
            // "play --map" well formed.
            var r = VelmoraProcess.Run($"play {verbose}--map ww1 --headless --frames 30 --seed 5 --profile \"{dir}\"", withDisplay: false);
            Assert.True(r.ExitCode == 0, r.Err);
            // The match's board line is an info line: a player has no use for it on the console.
            Assert.Equal(onConsole, r.Err.Contains("Board seed "));
            Assert.Contains("Board seed ", File.ReadAllText(Path.Combine(dir, "velmora.log")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void AWindowRunPrintsNeitherRaylibsNorAlsasOwnLines()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-quiet-").FullName;
        try
        {
            var r = VelmoraProcess.Run($"play --map ww1 --frames 20 --profile \"{dir}\"");
            Assert.True(r.ExitCode == 0, r.Err);
            var all = r.Out + r.Err;
            Assert.DoesNotContain("ALSA lib", all);
            Assert.DoesNotContain("WARNING: AUDIO", all);
            Assert.DoesNotContain("INFO: ", all);
            // Shows that raylib's messages were redirected to the file, not merely absent from the
            // run.
            Assert.Contains("raylib: ", File.ReadAllText(Path.Combine(dir, "velmora.log")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
