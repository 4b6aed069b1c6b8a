/*
 * Checks what the menu's offline panel offers, pays and stores for the time a player was away.
 * OfflineFixture builds a headless world with gold, messages and advertisements in place before
 * the panel is added. OfflineEarningsTests mostly pass a chosen time straight to Apply, so no
 * request is involved. OfflineClockTests instead let the panel ask a loopback server, with
 * RunCheck waiting for the request and then stepping the world so that the answer is applied. The
 * stored login time links the two: it is seeded before the check and read back afterwards to see
 * whether the count was restarted.
 */
using Velmora.Content;
using System.Text;
using Velmora.Ads;
using Velmora.Engine;
using Velmora.Game.Tests.Ads;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;
using Velmora.Tests.Shared;

namespace Velmora.Game.Tests.Meta;

/// <summary>The menu's offline panel in a headless world: its own store, gold, the ad manager, and the clock of the test.</summary>
internal sealed class OfflineFixture
{
    /// <summary>
    /// Game time per step in seconds, so the two seconds before the clock request take about twenty
    /// steps.
    /// </summary>
    public const float Frame = 0.1f;
    public readonly HeadlessHost Host;
    public readonly OfflineEarnings Earnings;

    public OfflineFixture(ISettingsStore? store = null, IHttpClient? http = null, AdServiceMode ads = AdServiceMode.Local)
    {
        Host = new HeadlessHost(new WorldOptions { Settings = store, Http = http }, Frame);
        AdsFixture.Install(World, ads);
        World.CreateObject("Currencies").AddComponent<CurrencyManager>(_ => { });
        MessageTemplate.Coloured.Instantiate(World);
        AdsTemplate.Ensure(World);
        var root = World.CreateObject("Menu");
        UiKit.AddCanvas(root);
        Earnings = OfflineTemplate.AddTo(root.Transform, root);
    }

    public World World => Host.World;
    /// <summary>
    /// Goes through the static Instance rather than Host, so it reads whichever manager is current.
    /// </summary>
    public int Gold => CurrencyManager.Instance.GoldCurrency.Value;
    /// <summary>
    /// Null means that the key is absent, which differs from a stored text that cannot be read.
    /// </summary>
    public string? Stored => World.Settings.HasKey(OfflineEarnings.OldLoginTimeKey) ? World.Settings.GetString(OfflineEarnings.OldLoginTimeKey) : null;
    public bool CollectUsable => Earnings.collectButton!.IsInteractable();
    public bool DoubleUsable => Earnings.doubleButton!.IsInteractable();

    /// <summary>Runs the visit's clock check to its end: the two seconds of game time, then the request over the loopback.</summary>
    public void RunCheck()
    {
        Assert.True(Host.RunUntil(() => Earnings.Request is not null, 100));
        // Wait rethrows the exception of a failed task, so this also requires that bad answers and
        // refused connections end the request without a fault.
        Assert.True(Earnings.Request!.Wait(TimeSpan.FromSeconds(10)), "the clock request never ended");
        // The answer is handed to the world's queue by the task's continuation, on the thread that ended it.
        Assert.True(SpinWait.SpinUntil(() => World.PendingCallbacks > 0, TimeSpan.FromSeconds(10)), "the answer never reached the queue");
        // This step runs the queued answer. Taken before the queue had filled, it would leave
        // CheckDone false.
        Host.Step();
        Assert.True(Earnings.CheckDone);
    }
}

public class OfflineEarningsTests
{
    /// <summary>
    /// A fixed instant, so no expected figure depends on the day the tests run.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 5, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Seeds the login time, steps once and applies a time that many minutes later. One step is far
    /// short of the two seconds before the panel's own request, so only this Apply decides the
    /// offer.
    /// </summary>
    private static OfflineFixture Visit(double minutesAway, DateTimeOffset? stored = null)
    {
        var f = new OfflineFixture();
        f.World.Settings.SetString(OfflineEarnings.OldLoginTimeKey, OfflineEarnings.Format(stored ?? T0));
        f.Host.Step();
        f.Earnings.Apply((stored ?? T0).AddMinutes(minutesAway));
        return f;
    }

    /// <summary>
    /// The slider is minutes / 1000, capped at 1; coins are 100 times that and gems 5 times, both
    /// cut to whole numbers. So 999 minutes give 99 coins and 4 gems. The rows for 530 and 590
    /// expect 52 and 58, which fits a single-precision fraction: 0.53f lies just under 0.53, and a
    /// hundred times it is cut to 52. Dividing whole minutes by ten would give 53 and break them.
    /// </summary>
    [Theory]
    // minutes away → panel, coins, gems, slider
    [InlineData(9.99, false, 0, 0, 0f)]
    [InlineData(10, true, 1, 0, 0.01f)]
    [InlineData(199, true, 19, 0, 0.199f)]
    [InlineData(200, true, 20, 1, 0.2f)]
    [InlineData(530, true, 52, 2, 0.53f)]
    [InlineData(590, true, 58, 2, 0.59f)]
    [InlineData(999, true, 99, 4, 0.999f)]
    [InlineData(1000, true, 100, 5, 1f)]
    [InlineData(3000, true, 100, 5, 1f)]
    public void TheOfferFollowsTheTimeAwayUpToTheCap(double minutes, bool panel, int coins, int gems, float slider)
    {
        var f = Visit(minutes);
        Assert.Equal((panel, coins, gems), (f.Earnings.PanelShown, f.Earnings.CoinsToAdd, f.Earnings.GemsToAdd));
        if (!panel) return;
        Assert.Equal(slider, f.Earnings.rewardProgressionSlider!.value, 5);
        Assert.Equal(coins.ToString(), f.Earnings.offlineIncomeTextGold!.text);
        // The game keeps no gems: the panel shows only the gold it pays.
        Assert.Null(f.Earnings.offlineIncomeTextGems);
        Assert.DoesNotContain(f.Earnings.offlinePanel!.GetComponentsInChildren<Image>(), i => i.sprite == UiArt.Coin);
        // An offer moves the stored time up to the answer, so the same minutes are not offered
        // again.
        Assert.Equal(OfflineEarnings.Format(T0.AddMinutes(minutes)), f.Stored);
    }

    [Fact]
    public void TheFirstVisitStoresTheTimeAShortVisitKeepsItAndTheOfferCoversTheWholeTimeSinceTheFirst()
    {
        var f = new OfflineFixture();
        f.Host.Step();
        f.Earnings.Apply(T0);
        Assert.False(f.Earnings.PanelShown);
        Assert.Equal("2026-12-24T05:00:00.0000000+00:00", f.Stored);

        // Too short for an offer, so the stored time must stay. Were it moved here, the next call
        // would see 3 minutes instead of 12 and offer nothing.
        f.Earnings.Apply(T0.AddMinutes(9));
        Assert.False(f.Earnings.PanelShown);
        Assert.Equal(OfflineEarnings.Format(T0), f.Stored);

        // The same instant in another offset is the same time: 12 minutes, 1 coin.
        f.Earnings.Apply(T0.AddMinutes(12).ToOffset(TimeSpan.FromHours(-5)));
        Assert.Equal((true, 1), (f.Earnings.PanelShown, f.Earnings.CoinsToAdd));
        // The stored text keeps the offset of the answer: 05:12 UTC is written as 00:12 at -05:00.
        Assert.Equal("2026-12-24T00:12:00.0000000-05:00", f.Stored);
    }

    /// <summary>
    /// The second row is the same instant as the first, since midnight at -05:00 is 05:00 UTC. The
    /// last lies 20 minutes after the answer, which is 06:40 UTC.
    /// </summary>
    [Theory]
    // what is stored → how it reads (minutes before the answer T0 + 100 min), or null when the time away starts afresh
    [InlineData("2026-12-24T05:00:00.0000000+00:00", 100)]
    [InlineData("2026-12-24T00:00:00-05:00", 100)]
    [InlineData("2026-12-24T05:00:00Z", 100)]
    [InlineData("12/24/2026 05:00:00 +00:00", 100)]
    [InlineData("not a time", null)]
    [InlineData("", null)]
    [InlineData("2026-12-24T07:00:00Z", null)]
    public void AStoredTimeReadsInAnyParseableFormAndAnUnreadableOrLaterOneStartsTheCountAfreshWithoutPaying(string stored, int? minutes)
    {
        var f = new OfflineFixture();
        f.World.Settings.SetString(OfflineEarnings.OldLoginTimeKey, stored);
        f.Host.Step();
        var now = T0.AddMinutes(100);
        List<(LogLevel level, string line)> log;
        using (Log.Capture(out log)) f.Earnings.Apply(now);
        // Holds for every row: readable or not, the old text is replaced by the answer, so a bad
        // value cannot block later visits.
        Assert.Equal(OfflineEarnings.Format(now), f.Stored);
        if (minutes is { } m) Assert.Equal(m / 10, f.Earnings.CoinsToAdd);
        else
        {
            Assert.False(f.Earnings.PanelShown);
            Assert.Contains(log, l => l.level == LogLevel.Warning);
        }
    }

    [Fact]
    public void AStoredTimeWithoutAnOffsetFromAnOlderStoreIsReadAsThisMachinesLocalTime()
    {
        // The offset is looked up for that December date, not for today, so daylight saving on the
        // day of the run does not shift the expected time.
        var local = new DateTimeOffset(2026, 12, 24, 5, 0, 0, TimeZoneInfo.Local.GetUtcOffset(new DateTime(2026, 12, 24, 5, 0, 0)));
        Assert.True(OfflineEarnings.TryReadStoredTime("2026-12-24 05:00:00", out var read));
        Assert.Equal(local, read);
    }

    [Fact]
    public void CollectAddsExactlyTheCoinsOnceAndClosesThePanel()
    {
        var f = Visit(450);
        int gold = f.Gold;
        // 450 minutes are worth 45 coins. The second call must find nothing left to pay.
        f.Earnings.CollectReward();
        f.Earnings.CollectReward();
        Assert.Equal(gold + 45, f.Gold);
        Assert.False(f.Earnings.PanelShown);
        Assert.Equal(0, f.Earnings.CoinsToAdd);
    }

    [Fact]
    public void DoubleWatchedToTheEndPaysTwiceTheCoinsOnceAndClosesWhileItRunsNeitherButtonWorks()
    {
        var f = Visit(400);
        f.Host.Step(3);
        int gold = f.Gold;
        // Starts the advertisement and pays nothing yet. Both buttons are locked until it ends, or
        // the 40 coins could be collected as well as doubled.
        f.Earnings.DoubleEarnings();
        Assert.False(f.CollectUsable);
        Assert.False(f.DoubleUsable);
        // Pressing either while the advertisement runs changes nothing.
        f.Earnings.CollectReward();
        f.Earnings.DoubleEarnings();
        Assert.Equal(gold, f.Gold);
        // Payment hangs on the Completed result: 400 minutes give 40 coins, paid as 80.
        Assert.Equal(ShowCompletionState.Completed, AdWatch.Watch(f.Host));
        Assert.Equal(gold + 80, f.Gold);
        Assert.False(f.Earnings.PanelShown);
        f.Earnings.CollectReward();
        // With the offer gone, this must neither pay again nor start another advertisement, which
        // the last assertion checks.
        f.Earnings.DoubleEarnings();
        f.Host.Step(2);
        Assert.Equal(gold + 80, f.Gold);
        Assert.False(AdWatch.Service(f.World).IsShowing);
    }

    [Theory]
    [InlineData(AdServiceMode.Local)]
    [InlineData(AdServiceMode.FailShow)]
    public void DoubleClosedEarlyOrFailedPaysNothingAndBothButtonsComeBack(AdServiceMode mode)
    {
        // Built by hand because Visit offers no choice of advertisement mode.
        var f = new OfflineFixture(ads: mode);
        f.World.Settings.SetString(OfflineEarnings.OldLoginTimeKey, OfflineEarnings.Format(T0));
        f.Host.Step(3);
        f.Earnings.Apply(T0.AddMinutes(400));
        int gold = f.Gold;
        f.Earnings.DoubleEarnings();
        f.Host.Step();
        // Only the Local mode has a running advertisement to close early. In FailShow the show
        // itself fails, so there is nothing to watch.
        if (mode == AdServiceMode.Local) Assert.Equal(ShowCompletionState.Skipped, AdWatch.Watch(f.Host, 2f));
        f.Host.Step();
        Assert.Equal(gold, f.Gold);
        Assert.True(f.Earnings.PanelShown);
        Assert.True(f.CollectUsable && f.DoubleUsable);
        // The offer outlives the failed doubling, so the plain 40 coins can still be collected.
        f.Earnings.CollectReward();
        Assert.Equal(gold + 40, f.Gold);
    }

    [Fact]
    public void TheGemsFigureIsShownAndNeverCredited()
    {
        // Past the cap the offer is 100 coins and 5 gems. Collecting adds just the 100 to the gold
        // and clears the gem figure.
        var f = Visit(3000);
        int gold = f.Gold;
        f.Earnings.CollectReward();
        Assert.Equal(gold + 100, f.Gold);
        Assert.Equal(0, f.Earnings.GemsToAdd);
    }
}

/// <summary>The online clock answering over HTTP, from a server on the loopback address.</summary>
public class OfflineClockTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 5, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// 02:00 at -05:00 is 07:00 UTC, two days and two hours after T0, which reaches the cap of 100
    /// coins. It has no seconds, so the reader must accept that shorter form.
    /// </summary>
    private const string Good = "2026-12-26T02:00-05:00"; // 3000 minutes after T0

    private static byte[] Json(string body) => CannedServer.Http(200, body);

    /// <summary>
    /// Each reply takes the request line and returns the raw bytes to send, or null to send
    /// nothing. Several cases carry the good time in a place where it must not count: under a
    /// differently cased name, inside an array, with status 500, behind a redirect or in an
    /// oversized body. Accepting any of them would show up as an offer of 100 coins.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]?>> BadAnswers => new()
    {
        { "garbage", _ => Json("qwerty ~~~ 42") },
        { "an HTML page", _ => CannedServer.Http(200, "<html><body>Service moved</body></html>") },
        { "an empty body", _ => Json("") },
        { "an empty object", _ => Json("{}") },
        { "no such member", _ => Json("{\"utcOffset\":\"-05:00\"}") },
        { "the member null", _ => Json("{\"currentDateTime\":null}") },
        { "a number instead of text", _ => Json("{\"currentDateTime\":1735200000}") },
        { "the member in other letters", _ => Json($"{{\"CurrentDateTime\":\"{Good}\"}}") },
        { "an array", _ => Json($"[{{\"currentDateTime\":\"{Good}\"}}]") },
        { "the word null", _ => Json("null") },
        { "cut short", _ => Json("{\"currentDateTime\":\"2026-12-") },
        { "an unparseable date", _ => Json("{\"currentDateTime\":\"the day after tomorrow\"}") },
        { "year 1", _ => Json("{\"currentDateTime\":\"0001-01-01T00:00:00Z\"}") },
        { "the far past", _ => Json("{\"currentDateTime\":\"1970-01-01T00:00:00Z\"}") },
        { "the far future", _ => Json("{\"currentDateTime\":\"9999-12-31T23:59:59Z\"}") },
        { "no offset", _ => Json("{\"currentDateTime\":\"2026-12-26T07:00:00\"}") },
        { "a date of ten thousand characters", _ => Json("{\"currentDateTime\":\"" + new string('9', 10_000) + "\"}") },
        { "bytes that are not text", _ => [.. Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 6\r\nConnection: close\r\n\r\n"), 0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x7B] },
        { "a 500", _ => CannedServer.Http(500, $"{{\"currentDateTime\":\"{Good}\"}}") },
        { "a 404", _ => CannedServer.Http(404, "not found") },
        { "a redirect", line => line.Contains("/moved") ? Json($"{{\"currentDateTime\":\"{Good}\"}}") : CannedServer.Http(302, "", "Location: /moved\r\n") },
        { "a 10 MB body", _ => Json($"{{\"currentDateTime\":\"{Good}\",\"padding\":\"{new string('x', 10 * 1024 * 1024)}\"}}") },
        { "no answer within the time-out", _ => null },
        { "not HTTP at all", _ => Encoding.ASCII.GetBytes("SSH-2.0-OpenSSH_9.6\r\n") },
    };

    private static OfflineFixture Fixture(Uri address)
    {
        // The short time-out lets the silent server's case end well within the ten seconds that
        // RunCheck allows.
        var f = new OfflineFixture(http: new HttpTextClient(address, TimeSpan.FromMilliseconds(300)));
        f.World.Settings.SetString(OfflineEarnings.OldLoginTimeKey, OfflineEarnings.Format(T0));
        return f;
    }

    [Fact]
    public void AGoodAnswerAskedAtTheClocksPathMakesTheOffer()
    {
        string? line = null;
        // Keeps the request line for the assertion below. The reply carries members besides
        // currentDateTime, which must not disturb the reading.
        using var server = new CannedServer(l => { line = l; return Json($"{{\"$id\":\"1\",\"currentDateTime\":\"{Good}\",\"utcOffset\":\"-05:00:00\",\"isDayLightSavingsTime\":false}}"); });
        var f = Fixture(server.BaseAddress);
        f.RunCheck();
        Assert.Equal("GET /api/json/est/now HTTP/1.1", line);
        Assert.Equal((true, 100, 5), (f.Earnings.PanelShown, f.Earnings.CoinsToAdd, f.Earnings.GemsToAdd));
        Assert.Equal("2026-12-26T02:00:00.0000000-05:00", f.Stored);
    }

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadAnswerEndsTheCheckQuietlyWithoutGoldAndWithTheStoredTimeUntouched(string kind, Func<string, byte[]?> reply)
    {
        using var server = new CannedServer(reply);
        var f = Fixture(server.BaseAddress);
        // Taken before the check, so a payment made while the answer is handled would be noticed.
        int gold = f.Gold;
        f.RunCheck();
        Assert.False(f.Earnings.PanelShown, kind);
        Assert.Equal(0, f.Earnings.CoinsToAdd);
        Assert.Equal(gold, f.Gold);
        // The old time stays, so the time away still counts when a later check gets a usable
        // answer.
        Assert.Equal(OfflineEarnings.Format(T0), f.Stored);
    }

    [Fact]
    public void ARefusedConnectionEndsTheCheckQuietlyToo()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing answers there
        // and the connection is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var f = Fixture(new Uri($"http://127.0.0.1:{port}"));
        f.RunCheck();
        Assert.False(f.Earnings.PanelShown);
        Assert.Equal(OfflineEarnings.Format(T0), f.Stored);
    }

    [Fact]
    public void AClockThatWentBackReplacesTheStoredTimeWithAWarningAndPaysNothing()
    {
        // A well-formed answer exactly one day before T0: midnight at -05:00 is 05:00 UTC on the
        // 23rd. Unlike the bad answers, it is believed and replaces the stored time.
        using var server = new CannedServer(_ => Json("{\"currentDateTime\":\"2026-12-23T00:00-05:00\"}"));
        var f = Fixture(server.BaseAddress);
        int gold = f.Gold;
        List<(LogLevel level, string line)> log;
        using (Log.Capture(out log)) f.RunCheck();
        Assert.Contains(log, l => l.level == LogLevel.Warning && l.line.Contains("later than the clock"));
        Assert.False(f.Earnings.PanelShown);
        Assert.Equal(gold, f.Gold);
        // The next count runs from this earlier time. Keeping T0 would leave the stored time ahead
        // of the clock.
        Assert.Equal("2026-12-23T00:00:00.0000000-05:00", f.Stored);
    }
}
