/*
 * Follows the colour choice and the store button from a menu click to what they leave behind:
 * stored values, analytics events, log lines, player colours and messages. Fakes for analytics and
 * links are handed to the menu fixture and record what the menu asks of them. Stored settings have
 * to be written before StartMenu, which reads and corrects them.
 */
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Menu;

/// <summary>The colour choice from the menu's button to the match's players, its analytics event, and the store-page button.</summary>
public class ColourAndStoreTests
{
    private sealed class RecordingAnalytics : IAnalytics
    {
        public readonly List<(string name, Dictionary<string, object?> values)> events = new();
        /// <summary>
        /// Copies the values, so a caller that reuses its dictionary cannot change an event already
        /// recorded.
        /// </summary>
        public void CustomEvent(string name, IReadOnlyDictionary<string, object?> values) => events.Add((name, new Dictionary<string, object?>(values)));
    }

    private sealed class FakeLinks(params string[] accepted) : ILinkOpener
    {
        public readonly List<string> asked = new();
        public Action? failedLater;
        /// <summary>
        /// Records each address in order, refused ones too, and succeeds only for those the test
        /// listed.
        /// </summary>
        public bool Open(string url)
        {
            asked.Add(url);
            return accepted.Contains(url);
        }

        public bool Open(string url, Action? failedLater)
        {
            // Each call replaces the callback, so after two attempts the one kept belongs to the
            // second.
            this.failedLater = failedLater;
            return Open(url);
        }
    }

    /// <summary>
    /// Returns the fixture before its menu starts, so a test can store more values first.
    /// </summary>
    private static MenuFixture Returning(IAnalytics? analytics = null, ILinkOpener? links = null)
    {
        var f = new MenuFixture(analytics: analytics, links: links);
        f.Store.SetInt(Tutorial.Key, 1);
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        return f;
    }

    [Fact]
    public void ChoosingColourTwoStoresItSendsOneEventAndTheMatchDealsThePairsInOrder()
    {
        var analytics = new RecordingAnalytics();
        var f = Returning(analytics).StartMenu();
        // A first visit writes the colour it starts with.
        Assert.Equal(0, f.Store.GetInt(ColorSelector.Key, -1));
        // Writing the starting colour is not a choice by the player and must send no event.
        Assert.Empty(analytics.events);

        Assert.True(f.Click("color-2"));
        Assert.Equal(2, f.Store.GetInt(ColorSelector.Key));
        var e = Assert.Single(analytics.events);
        Assert.Equal("colorSelected", e.name);
        // The event carries the colour as text, although the store holds a number.
        Assert.Equal("2", Assert.Single(e.values, kv => kv.Key == "skin").Value);
        Assert.True(f.Find("color-2").Transform.Children.Single(c => c.SceneObject.Name == "Ring").SceneObject.ActiveSelf);
        Assert.False(f.Find("color-0").Transform.Children.Single(c => c.SceneObject.Name == "Ring").SceneObject.ActiveSelf);

        Assert.True(f.Click("play-ww1"));
        var gm = GameManager.Instance;
        var pairs = ColorSelector.Instance.PlayerColorsArray;
        Assert.Equal(pairs[2], gm.Players[0].PlayerColors);
        // The computer players take the other pairs in order: 0, 1, 3, 4…
        var rest = pairs.Where((_, i) => i != 2).ToArray();
        // With pair 2 taken by the human, player 1 gets pair 0, player 2 gets pair 1 and player 3
        // skips to pair 3.
        for (int k = 1; k < gm.Players.Count; k++) Assert.Equal(rest[k - 1], gm.Players[k].PlayerColors);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(500)]
    [InlineData(-3)]
    public void AStoredColourOutsideTheListFallsBackToTheFirstWithAWarning(int stored)
    {
        var f = Returning();
        f.Store.SetInt(ColorSelector.Key, stored);
        List<(LogLevel level, string line)> lines;
        // The capture has to surround StartMenu, because the warning is logged while the menu
        // starts.
        using (Log.Capture(out lines)) f.StartMenu();
        Assert.Equal(0, ColorSelector.Instance.SelectedColorIdx);
        // The bad value is replaced in the store as well, not only in memory.
        Assert.Equal(0, f.Store.GetInt(ColorSelector.Key));
        Assert.Contains(lines, l => l.Item1 == LogLevel.Warning && l.Item2.Contains("colour"));
        Assert.True(f.Click("play-campaign"));
        Assert.Equal(ColorSelector.Instance.PlayerColorsArray[0], GameManager.Instance.Players[0].PlayerColors);
    }

    [Theory]
    [InlineData(new[] { "market://details?id=com.velmora.brenvik" }, 1, false)]
    [InlineData(new[] { "https://play.google.com/store/apps/details?id=com.velmora.brenvik" }, 2, false)]
    [InlineData(new string[0], 2, true)]
    public void TheStoreButtonTriesTheStoreAppThenTheWebPageAndSaysSoWhenNeitherOpens(string[] accepted, int asks, bool failed)
    {
        var links = new FakeLinks(accepted);
        var f = Returning(links: links).StartMenu();
        List<(LogLevel level, string line)> lines;
        using (Log.Capture(out lines)) Assert.True(f.Click("store-page"));
        // One ask when the store app's link opens, two when it is refused. With nothing accepted
        // both are tried, and only then come the log line and the message.
        Assert.Equal(asks, links.asked.Count);
        Assert.Equal(Velmora.MenuManager.StoreLink, links.asked[0]);
        if (asks > 1) Assert.Equal(Velmora.MenuManager.StoreWebLink, links.asked[1]);
        Assert.Equal(failed ? 1 : 0, lines.Count(l => l.Item2.Contains("store page")));
        Assert.Equal(failed ? Velmora.MenuManager.StoreFailedMessage : "", MessageHandler._instance!.prevText);
    }

    [Fact]
    public void AnOpenerThatGivesUpAfterItStartedIsToldToThePlayer()
    {
        var links = new FakeLinks(Velmora.MenuManager.StoreWebLink);
        var f = Returning(links: links).StartMenu();
        Assert.True(f.Click("store-page"));
        // The web link was accepted, so there is no failure to report yet.
        Assert.Equal("", MessageHandler._instance!.prevText);
        // The opener exits with a failure status later, on a thread of its own.
        Assert.NotNull(links.failedLater);
        var exited = new Thread(() => links.failedLater!());
        exited.Start();
        // Join makes sure the callback has finished before the host steps. The message is looked
        // for only after those frames, which gives the main loop time to take over a report from
        // another thread.
        exited.Join();
        f.Host.Step(2);
        Assert.Equal(Velmora.MenuManager.StoreFailedMessage, MessageHandler._instance!.prevText);
    }
}
