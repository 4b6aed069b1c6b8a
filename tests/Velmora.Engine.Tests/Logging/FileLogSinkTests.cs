/*
 * Checks the file sink and the process-wide Log that feeds it: line format, escaping, rotation,
 * threads and failing disks. Each test has its own temporary profile and a clock that moves only
 * when told to, so expected time stamps can be written out in full. Tests that replace
 * Console.Error or Log's sinks change state shared by the whole process and put it back in a
 * finally block. The nested sinks and FlakyDisk supply the failures on demand.
 */
using Velmora.Engine.Tests.Storage;

namespace Velmora.Engine.Tests.Logging;

// Log's sinks are process-wide: the tests that change them run alone, never beside a test that logs.
[Collection(ProcessLogCollection.Name)]
public sealed class FileLogSinkTests : IDisposable
{
    private readonly TemporaryProfile profile = ProfilePaths.CreateTemporary();
    private readonly FixedTimeProvider clock = new();

    private string LogPath => Path.Join(profile.Directory, "velmora.log");

    public void Dispose()
    {
        // The log file lies inside the profile, so it is closed before the profile is disposed.
        // This runs after every test, including those that never opened a log file, so CloseFile
        // has to accept that.
        Log.CloseFile();
        profile.Dispose();
    }

    [Fact]
    public void LinesAreAppendedWithTimeAndLevelAndReadableAtOnce()
    {
        // Text already in the file must survive, which fails if the sink truncates on opening. Its
        // final line break lets the first new line start on its own.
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

    /// <summary>
    /// Line breaks, including U+2028 and U+0085, and tabs, escape codes and the direction override
    /// are written as visible escapes. Backslashes already in the text stay single, as the path
    /// case shows.
    /// </summary>
    [Theory]
    [InlineData("x\n2026-12-23 21:15:00.000Z error: FORGED", "x\\n2026-12-23 21:15:00.000Z error: FORGED")]
    [InlineData("x\r\n2026-12-23 21:15:00.000Z error: FORGED", "x\\r\\n2026-12-23 21:15:00.000Z error: FORGED")]
    [InlineData("x\rerror: FORGED", "x\\rerror: FORGED")]
    [InlineData("x\u2028error: FORGED\u0085", "x\\u2028error: FORGED\\u0085")]
    [InlineData("\u001b[2Jred\u001b[0m\tend", "\\u001B[2Jred\\u001B[0m\\tend")]
    [InlineData("\u202eFORGED", "\\u202EFORGED")]
    [InlineData("C:\\Users\\ann - plain text stays as it is", "C:\\Users\\ann - plain text stays as it is")]
    public void TextFromOutsideIsOneEscapedLineThatForgesNoOther(string line, string written)
    {
        using var sink = new FileLogSink(LogPath, time: clock);
        sink.Write(LogLevel.Info, "clock answer: " + line, null);
        // A second write shows that the escaped line still ends in a real line break.
        sink.Write(LogLevel.Info, "next", null);

        Assert.Equal(["2026-12-23 21:15:00.000Z clock answer: " + written, "2026-12-23 21:15:00.000Z next"], ReadLines(LogPath));
    }

    [Fact]
    public void TheConsoleWritesTheSameOneLine()
    {
        var before = Console.Error;
        // A fixed line ending keeps the split below the same on Windows, where the default would
        // leave a carriage return on each line.
        var captured = new StringWriter { NewLine = "\n" };
        try
        {
            Console.SetError(captured);
            new ConsoleLogSink().Write(LogLevel.Error, "a\nerror: FORGED", null);
        }
        finally
        {
            Console.SetError(before);
        }
        // Other tests may write to standard error meanwhile: look for our line and for no forged one.
        var lines = captured.ToString().Split('\n');
        // Both checks compare whole lines, so the escaped line does not trip the second one
        // although it ends in the same words.
        Assert.Contains("error: a\\nerror: FORGED", lines);
        Assert.DoesNotContain("error: FORGED", lines);
    }

    [Fact]
    public void AFullFileIsRotatedOnceKeepingOnlyThePreviousOne()
    {
        const int max = 1000;
        using var sink = new FileLogSink(LogPath, maxBytes: max, time: clock);
        // A line is 24 characters of time stamp, a space, the text and a line break, so about 33
        // bytes. A hundred of them make some 3,300 bytes, enough to fill a 1000-byte file three
        // times and show that older files are dropped.
        for (var i = 0; i < 100; i++) sink.Write(LogLevel.Info, "line " + i, null);

        var current = new FileInfo(LogPath);
        var previous = new FileInfo(LogPath + ".1");
        Assert.True(current.Length <= max && previous.Length <= max);
        Assert.False(File.Exists(LogPath + ".2"));
        // The rotated file holds the older lines, so it is read first to keep them in written
        // order.
        var lines = ReadLines(LogPath + ".1").Concat(ReadLines(LogPath)).ToArray();
        Assert.EndsWith(" line 99", lines[^1]);
        // The two files together hold an unbroken run of the latest lines.
        var first = int.Parse(lines[0].Split(' ')[^1]);
        // Skipping 25 characters removes the time stamp and its space. If rotation dropped or
        // repeated a line, the numbers would no longer run from the first one kept up to 99.
        Assert.Equal(Enumerable.Range(first, 100 - first).Select(i => "line " + i), lines.Select(l => l[25..]));
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        using var sink = new FileLogSink(LogPath, time: clock);
        Parallel.For(0, 8, t =>
        {
            // Eight threads of 200 lines give the 1600 expected below. The fifty dots make each
            // line long enough for a torn or mixed one to fail the pattern. All of it, roughly 165
            // KB, has to stay under the default size limit, or rotation would move lines out of
            // the file being counted.
            for (var i = 0; i < 200; i++) sink.Write(LogLevel.Warning, $"thread {t} line {i} " + new string('.', 50), null);
        });

        var lines = ReadLines(LogPath);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^2026-12-23 21:15:00\.000Z warning: thread \d line \d+ \.{50}$", l));
    }

    [Fact]
    public void TheLogWritesToTheProfileFileOnceOneIsKnown()
    {
        // Lines logged before a profile is known are not kept back and written later.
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
    public void AFolderWhereTheFileShouldBeIsAWarningNotACrash()
    {
        var blocked = Path.Join(profile.Directory, "blocked");
        // A folder under the file's own name makes opening fail without any change to permissions.
        Directory.CreateDirectory(Path.Join(blocked, "velmora.log"));   // a folder where the file should be

        using (Log.Capture(out var lines))
        {
            var sink = Log.UseProfile(blocked, clock);
            // UseProfile hands back a sink even when the file cannot be opened, so that later
            // losses can be counted.
            Assert.False(sink.IsWriting);
            Assert.Contains(lines, l => l.level == LogLevel.Warning && l.line.Contains("log file"));
        }
        Log.Error("a line with nowhere to go");   // must not throw
        // Only the error line counts as lost; the warning about the file itself does not.
        Assert.Equal(1, Log.File!.LinesLost);
    }

    [Theory]
    [InlineData("disk fills after opening", false)]
    [InlineData("file cannot be opened at first", true)]
    public void AFailingFileNeverThrowsCountsWhatItLostAndRecoversWhenSpaceReturns(string _, bool failFromTheStart)
    {
        // When the disk is full from the start, even the sink's first attempt to open the file
        // fails. Otherwise the disk fills after one good line.
        var disk = new FlakyDisk { Full = failFromTheStart };
        var stderr = new StringWriter();
        var saved = Console.Error;
        Console.SetError(stderr);
        try
        {
            using var sink = new FileLogSink(LogPath, FileLogSink.DefaultMaxBytes, clock, disk.Open);
            if (!failFromTheStart)
            {
                sink.Write(LogLevel.Info, "before", null);
                disk.Full = true;
            }
            sink.Write(LogLevel.Info, "lost 1", null);
            sink.Write(LogLevel.Error, "lost 2", null);
            Assert.False(sink.IsWriting);

            disk.Full = false;
            // There is space again, but the clock has not moved since the failure, so the sink
            // does not retry and this becomes the third lost line.
            sink.Write(LogLevel.Info, "lost 3: too soon to try the file again", null);
            // Once the interval has passed, the next write opens the file again. The stamps below
            // move from 21:15:00 to 21:15:05.
            clock.Advance(FileLogSink.RetryInterval);
            sink.Write(LogLevel.Info, "after", null);
            Assert.True(sink.IsWriting);
            Assert.Equal(3, sink.LinesLost);

            var expected = new List<string>();
            if (!failFromTheStart) expected.Add("2026-12-23 21:15:00.000Z before");
            // The count of lost lines, with the disk's own message, goes in ahead of the line that
            // found the file working, so the gap is marked where it occurred.
            expected.Add("2026-12-23 21:15:05.000Z warning: 3 log line(s) could not be written (No space left on device)");
            expected.Add("2026-12-23 21:15:05.000Z after");
            Assert.Equal(expected, ReadLines(LogPath));
        }
        finally
        {
            Console.SetError(saved);
        }
        // Three lines were lost, but the failure is reported on standard error only once.
        Assert.Single(stderr.ToString().Split('\n'), l => l.Contains("cannot be written"));
    }

    [Fact]
    public void ARotationThatFailsLosesLinesButNeverThrows()
    {
        Directory.CreateDirectory(LogPath + ".1");   // the rotated file's place is taken by a folder
        // Each line takes 55 bytes, so the second would pass the limit of 100 and calls for a
        // rotation, which the folder blocks.
        using var sink = new FileLogSink(LogPath, maxBytes: 100, time: clock);
        for (var i = 0; i < 10; i++) sink.Write(LogLevel.Info, "a line of about forty bytes " + i, null);
        Assert.False(sink.IsWriting);
        Assert.True(sink.LinesLost > 0);
        Assert.True(Directory.Exists(LogPath + ".1"));
    }

    [Fact]
    public void AThrowingSinkCannotTurnALogCallIntoACrash()
    {
        var kept = new ListSink();
        // The throwing sink comes first, so the kept lines prove that Log goes on to the next sink
        // after an exception.
        Log.SetSinks(new ThrowingSink(), kept);
        try
        {
            Log.Error("the game's own error handler reporting something");
            Log.Warning("and again");
        }
        finally
        {
            // Without this, later log calls in the process would still go to the two test sinks.
            Log.SetSinks(new ConsoleLogSink());
        }
        Assert.Equal(["the game's own error handler reporting something", "and again"], kept.Lines);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string line, object? context) => throw new ObjectDisposedException("velmora.log");
    }

    private sealed class ListSink : ILogSink
    {
        public List<string> Lines { get; } = [];
        public void Write(LogLevel level, string line, object? context) => Lines.Add(line);
    }

    /// <summary>
    /// A disk that can fill up: while full, opening the file and writing to it fail as on a real full disk,
    /// and closing a stream after a failed write fails again, as a buffered stream's last flush does.
    /// </summary>
    private sealed class FlakyDisk
    {
        public bool Full { get; set; }

        public Stream Open(string path)
        {
            if (Full) throw new IOException("No space left on device");
            // Append keeps what was written before a reopening. The sharing flags let a test read
            // the file while it is open here.
            return new DiskStream(this, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        }

        private sealed class DiskStream(FlakyDisk disk, FileStream file) : Stream
        {
            /// <summary>
            /// Remembers a failed write or flush, so that closing fails too, even if the disk has
            /// space again by then.
            /// </summary>
            private bool failedWrite;
            public override bool CanRead => false;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => file.Length;
            public override long Position { get => file.Position; set => file.Position = value; }
            public override void Flush()
            {
                Check();
                file.Flush();
            }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);
            public override void SetLength(long value) => file.SetLength(value);
            public override void Write(byte[] buffer, int offset, int count)
            {
                // The check comes before the real write, so a refused write leaves no partial line
                // in the file.
                Check();
                file.Write(buffer, offset, count);
            }

            protected override void Dispose(bool disposing)
            {
                // The real file is closed before the exception is thrown, otherwise its handle
                // would stay open after the failed close.
                file.Dispose();
                if (failedWrite) throw new IOException("No space left on device");
            }

            private void Check()
            {
                if (!disk.Full) return;
                failedWrite = true;
                throw new IOException("No space left on device");
            }
        }
    }

    private static string[] ReadLines(string path)
    {
        // The sink may still hold the file open for writing, so this reader has to share write
        // access or Windows would refuse to open it.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        // Dropping empty entries removes the piece after the last line break, but it also hides
        // any blank line in the file.
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
