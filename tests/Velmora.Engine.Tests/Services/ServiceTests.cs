/*
 * Checks the analytics sink, which appends JSON lines to a file, and the opener that passes web
 * links to a desktop program. The analytics tests work on real files in a temporary folder that a
 * finally block deletes, and read the result back line by line. Most opener tests pass in a
 * starter delegate that records the call and answers true or false, so no browser is launched. The
 * last two use the real StartProcess, once with a program that does not exist and once with one
 * that starts and then fails.
 */
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Services;

public class ServiceTests
{
    /// <summary>
    /// Returns the same instant on every call, so the time written with an event can be compared as
    /// exact text.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void AnalyticsAppendsOneJsonLinePerEventWithItsValuesAndTheClocksTime()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-analytics-").FullName;
        try
        {
            // The clock is given at +02:00, so 10:00:01.250 must be written as 08:00:01.250Z. A
            // sink that wrote local time would fail the exact comparison below.
            var sink = JsonLinesAnalytics.InProfile(dir, new FixedTime(new DateTimeOffset(2026, 12, 24, 10, 0, 1, 250, TimeSpan.FromHours(2))));
            sink.CustomEvent("colorSelected", new Dictionary<string, object?> { ["skin"] = "2" });
            // The quote in the key and the newline in the value must both be escaped. A raw
            // newline would split this event over two lines and make the count below 3.
            sink.CustomEvent("rewardedSkin", new Dictionary<string, object?> { ["id"] = 3, ["quote\"d"] = "a\nb" });

            var lines = File.ReadAllLines(Path.Combine(dir, JsonLinesAnalytics.FileName));
            Assert.Equal(2, lines.Length);
            Assert.Equal("""{"event":"colorSelected","values":{"skin":"2"},"time":"2026-12-24T08:00:01.250Z"}""", lines[0]);
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("rewardedSkin", second.RootElement.GetProperty("event").GetString());
            Assert.Equal(3, second.RootElement.GetProperty("values").GetProperty("id").GetInt32());
            Assert.Equal("a\nb", second.RootElement.GetProperty("values").GetProperty("quote\"d").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("at the start of a run")]
    [InlineData("after a write that failed")]
    public void ALineTornByAFullDiskNeverSwallowsTheNextEvent(string when)
    {
        var dir = Directory.CreateTempSubdirectory("velmora-analytics-").FullName;
        var file = Path.Combine(dir, JsonLinesAnalytics.FileName);
        try
        {
            // This line ends with a newline, so the torn text appended later starts on a line of
            // its own.
            File.WriteAllText(file, "{\"event\":\"whole\",\"values\":{}}\n");
            var sink = JsonLinesAnalytics.InProfile(dir);
            // Here the sink has already written once and then failed once. A sink that looked for
            // a torn line just before its first write would pass the other case and fail this one.
            if (when == "after a write that failed")
            {
                sink.CustomEvent("first", new Dictionary<string, object?>());
                // The write fails (a folder stands in the way), and what the disk kept of it is half a line.
                File.Move(file, file + ".kept");
                // A folder at the file's own path makes the append fail on every platform. The
                // real file waits under another name and is moved back once the event is lost.
                Directory.CreateDirectory(file);
                using (Log.Capture(out _)) sink.CustomEvent("lost", new Dictionary<string, object?>());
                Directory.Delete(file);
                File.Move(file + ".kept", file);
            }
            // No newline at the end: an event appended directly after this would join the torn
            // text, and neither could be read.
            File.AppendAllText(file, "{\"event\":\"torn\",\"val");

            sink.CustomEvent("next", new Dictionary<string, object?> { ["n"] = 1 });

            var lines = File.ReadAllLines(file);
            // The torn text stays as it was on a line of its own, so the sink must have ended that
            // line before writing. The last line then parses by itself.
            Assert.Equal("{\"event\":\"torn\",\"val", lines[^2]);
            using var next = JsonDocument.Parse(lines[^1]);
            Assert.Equal("next", next.RootElement.GetProperty("event").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnalyticsThatCannotWriteWarnsOnceAndGoesOn()
    {
        // The folder in the path does not exist, and the new GUID keeps it from matching one left
        // by another run, so both writes below fail.
        var sink = new JsonLinesAnalytics(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "a.jsonl"));
        List<(LogLevel level, string line)> lines;
        using (Log.Capture(out lines))
        {
            sink.CustomEvent("x", new Dictionary<string, object?>());
            sink.CustomEvent("x", new Dictionary<string, object?>());
        }
        // Two events fail but one warning is logged. Neither call may throw, or the test would end
        // before this line.
        Assert.Single(lines, l => l.level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.velmora.brenvik", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("market://details?id=com.velmora.brenvik", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("javascript:alert(1)", false)]
    public void TheDesktopOpenerHandsOnlyWebLinksToTheOpenerAsOneArgument(string url, bool handed)
    {
        var started = new List<(string program, string argument)>();
        // The starter notes what it was given and reports success, so the list shows whether a
        // link got past the check on its scheme.
        var opener = new DesktopLinkOpener(["xdg-open"], (p, a) => { started.Add((p, a)); return true; });
        Assert.Equal(handed, opener.Open(url));
        Assert.Equal(handed ? 1 : 0, started.Count);
        if (handed) Assert.Equal(new Uri(url).AbsoluteUri, started[0].argument);
    }

    [Fact]
    public void TheDesktopOpenerTriesEachOpenerInTurnAndSaysWhenNoneStarted()
    {
        var tried = new List<string>();
        // False from the starter means that the program did not start, so the opener goes on to
        // the next name in the list.
        var none = new DesktopLinkOpener(["xdg-open", "gio"], (p, _) => { tried.Add(p); return false; });
        Assert.False(none.Open("https://example.org/"));
        Assert.Equal(["xdg-open", "gio"], tried);

        tried.Clear();
        // Only the second program starts. Open then answers true, and the list still shows that
        // the first was tried before it.
        var second = new DesktopLinkOpener(["xdg-open", "gio"], (p, _) => { tried.Add(p); return p == "gio"; });
        Assert.True(second.Open("https://example.org/"));
        Assert.Equal(["xdg-open", "gio"], tried);
    }

    [Fact]
    public void AMissingOpenerProgramIsAFailureNotAnException()
    {
        // StartProcess is a method group, so the cast states which delegate type, and with it
        // which constructor, is meant.
        var opener = new DesktopLinkOpener(["velmora-no-such-opener-program"], (DesktopLinkOpener.WatchedStarter)DesktopLinkOpener.StartProcess);
        Assert.False(opener.Open("https://example.org/"));
    }

    [Fact]
    public void AnOpenerThatExitsWithAFailureStatusIsReportedAfterItStarted()
    {
        // The test needs the Unix command "false", so on other systems it returns early and counts
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var done = new ManualResetEventSlim();
        // "false" starts and exits with status 1, as xdg-open does when no browser takes the link.
        Assert.True(DesktopLinkOpener.StartProcess("false", "https://example.org/", done.Set));
        // The start itself succeeded, so the failure can be reported only through the callback,
        // which sets the event. The timeout merely bounds the wait if the callback never comes.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the failed opener was never reported");
    }
}
