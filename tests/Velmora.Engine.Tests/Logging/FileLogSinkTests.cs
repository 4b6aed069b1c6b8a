using Velmora.Engine.Tests.Storage;

namespace Velmora.Engine.Tests.Logging;

// Log's sinks are process-wide; the tests that change them live in this one class so they never overlap.
public sealed class FileLogSinkTests : IDisposable
{
    private readonly TemporaryProfile profile = ProfilePaths.CreateTemporary();
    private readonly FixedTimeProvider clock = new();

    private string LogPath => Path.Join(profile.Directory, "velmora.log");

    public void Dispose()
    {
        Log.CloseFile();
        profile.Dispose();
    }

    [Fact]
    public void LinesAreAppendedWithTimeAndLevelAndReadableAtOnce()
    {
        File.WriteAllText(LogPath, "from an earlier run\n");
        using var sink = new FileLogSink(LogPath, time: clock);
        sink.Write(LogLevel.Info, "match started", null);
        sink.Write(LogLevel.Warning, "slow frame", null);
        sink.Write(LogLevel.Error, "clock service: timeout", null);

        // Read while the sink is still open: each line is flushed as it is written.
        Assert.Equal(
            [
                "from an earlier run",
                "2026-12-23 21:15:00.000Z match started",
                "2026-12-23 21:15:00.000Z warning: slow frame",
                "2026-12-23 21:15:00.000Z error: clock service: timeout",
            ],
            ReadLines(LogPath));
    }

    [Fact]
    public void AFullFileIsRotatedOnceKeepingOnlyThePreviousOne()
    {
        const int max = 1000;
        using var sink = new FileLogSink(LogPath, maxBytes: max, time: clock);
        for (var i = 0; i < 100; i++) sink.Write(LogLevel.Info, "line " + i, null);

        var current = new FileInfo(LogPath);
        var previous = new FileInfo(LogPath + ".1");
        Assert.True(current.Length <= max && previous.Length <= max);
        Assert.False(File.Exists(LogPath + ".2"));
        var lines = ReadLines(LogPath + ".1").Concat(ReadLines(LogPath)).ToArray();
        Assert.EndsWith(" line 99", lines[^1]);
        // The two files together hold an unbroken run of the latest lines.
        var first = int.Parse(lines[0].Split(' ')[^1]);
        Assert.Equal(Enumerable.Range(first, 100 - first).Select(i => "line " + i), lines.Select(l => l[25..]));
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        using var sink = new FileLogSink(LogPath, time: clock);
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 200; i++) sink.Write(LogLevel.Warning, $"thread {t} line {i} " + new string('.', 50), null);
        });

        var lines = ReadLines(LogPath);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^2026-12-23 21:15:00\.000Z warning: thread \d line \d+ \.{50}$", l));
    }

    [Fact]
    public void TheLogWritesToTheProfileFileOnceOneIsKnown()
    {
        Log.Warning("before any profile: nowhere but the console");
        var sink = Log.UseProfile(profile.Directory, clock);
        Assert.NotNull(sink);
        Assert.Same(sink, Log.File);

        Log.Info("profile opened");
        Log.Warning("settings file moved aside");
        Log.Error("could not save");

        var lines = ReadLines(LogPath);
        Assert.DoesNotContain(lines, l => l.Contains("before any profile"));
        Assert.Contains("2026-12-23 21:15:00.000Z profile opened", lines);
        Assert.Contains("2026-12-23 21:15:00.000Z warning: settings file moved aside", lines);
        Assert.Contains("2026-12-23 21:15:00.000Z error: could not save", lines);

        Log.CloseFile();
        Assert.Null(Log.File);
        Log.Info("after closing");
        Assert.DoesNotContain(ReadLines(LogPath), l => l.Contains("after closing"));
    }

    [Fact]
    public void AnUnwritableLogFolderIsAWarningNotACrash()
    {
        var blocked = Path.Join(profile.Directory, "blocked");
        Directory.CreateDirectory(Path.Join(blocked, "velmora.log"));   // a folder where the file should be

        using (Log.Capture(out var lines))
        {
            Assert.Null(Log.UseProfile(blocked, clock));
            Assert.Contains(lines, l => l.level == LogLevel.Warning && l.line.Contains("log file"));
        }
        Assert.Null(Log.File);
    }

    private static string[] ReadLines(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
