using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Window.Tests;

/// <summary>How a run ends: the game's own Quit in a scripted run, and the stop signals of a logout, Ctrl+C or a closed terminal.</summary>
public sealed partial class StopTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmora-stop-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Profile => Path.Combine(root, "profile");

    private string Script(string text)
    {
        var path = Path.Combine(root, "run.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("--frames 600")]
    [InlineData("")]
    public void TheGamesOwnQuitEndsAHeadlessScriptedRunWithTheFramesItRan(string frames)
    {
        // Escape opens the pause panel; its Quit asks the world to quit, as a player's click would.
        var script = Script("1 key Escape\n2 click pause-quit\n30 key Space\n");
        var r = VelmoraProcess.Run($"play --map ww1 --headless --seed 1 --profile \"{Profile}\" --script \"{script}\" {frames}", withDisplay: false);

        Assert.True(r.ExitCode == 0, r.Err);
        // Quit runs in the frame after the click (2 s at 60 frames a second), not at the frame limit or the script's end.
        Assert.Matches(@"Ran 12\d frames of a match", r.Out);
    }

    public static TheoryData<string, int> Signals => new()
    {
        { "SIGTERM", 143 },
        { "SIGINT", 130 },
        { "SIGHUP", 129 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void AStopSignalEndsAHeadlessRunLikeItsCloseWithTheStoreClosedAndALogLine(string signal, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;   // signals by number are Linux's
        // The screenshot line's notice on standard error says the game is running; the frame limit would take hours.
        var script = Script("0 screenshot x.png\n");
        using var p = Start($"--headless --seed 1 --frames 100000000 --profile \"{Profile}\" --script \"{script}\"");
        WaitForLine(p.StandardError, "screenshots need the window");

        Send(p, signal);
        var (code, stdout, _) = Finish(p);

        Assert.Equal(exitCode, code);
        Assert.Matches(@"^Ran \d+ frames headless", stdout);
        Assert.DoesNotContain("Ran 100000000 frames", stdout);
        var log = File.ReadAllLines(Path.Combine(Profile, "velmora.log"));
        Assert.Contains($"{signal} received: closing the game, progress saved.", log[^1]);
        // The store was closed as on a normal quit: its write-ahead file is folded back and removed.
        Assert.False(File.Exists(Path.Combine(Profile, "settings.db-wal")));
    }

    [Fact]
    public void SimulateStoppedBySigtermPrintsTheSummaryOfTheMatchesPlayedSoFar()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var p = Start($"simulate --matches 100000 --seed 1 --max-minutes 0.5 --jobs 1 --profile \"{Profile}\"");
        var first = WaitForLine(p.StandardOutput, "match 1:");

        Send(p, "SIGTERM");
        var (code, stdout, stderr) = Finish(p);

        Assert.Equal(143, code);
        var lines = (first + "\n" + stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int played = lines.Count(l => l.StartsWith("match ", StringComparison.Ordinal));
        Assert.StartsWith($"summary: matches={played} ", lines[^1]);
        Assert.Contains($"stopped after {played} of 100000 matches", stderr);
        Assert.False(File.Exists(Path.Combine(Profile, "settings.db-wal")));
    }

    private static Process Start(string args)
    {
        UnignoreStopSignals();
        var dll = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(psi)!;
    }

    /// <summary>Reads lines until one contains <paramref name="text"/>; returns that line.</summary>
    private static string WaitForLine(StreamReader reader, string text)
    {
        // The guard only keeps a broken run from hanging the suite; it never decides the outcome.
        var read = Task.Run(() =>
        {
            string? line;
            while ((line = reader.ReadLine()) is not null)
                if (line.Contains(text, StringComparison.Ordinal)) return line;
            return null;
        });
        Assert.True(read.Wait(VelmoraProcess.PatienceMs), $"no line with '{text}' came");
        Assert.NotNull(read.Result);
        return read.Result;
    }

    private static void Send(Process p, string signal)
    {
        int number = signal switch { "SIGHUP" => 1, "SIGINT" => 2, _ => 15 };
        Assert.Equal(0, kill(p.Id, number));
    }

    private static (int code, string stdout, string stderr) Finish(Process p)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(VelmoraProcess.PatienceMs))
        {
            p.Kill(true);
            Assert.Fail("the run did not end after the signal");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A test run started from a background job (nohup, <c>cmd &amp;</c> in a script) ignores SIGINT and SIGHUP, and a
    /// child inherits that: the game then rightly keeps ignoring them, and the run under test would never end. The
    /// child gets the default disposition instead, by giving it back to this process before it starts one; a
    /// signal the runtime handles here is left alone.
    /// </summary>
    private static void UnignoreStopSignals()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line is null || !ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var ignored)) return;
        foreach (int sig in (int[])[1, 2, 15])
            if ((ignored & (1UL << (sig - 1))) != 0) signal(sig, 0);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint signal(int sig, nint handler);
}
