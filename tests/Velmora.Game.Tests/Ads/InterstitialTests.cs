/*
 * Tests when an interstitial falls due and when it is put up. The manager's Interstitials object
 * counts real time in timer and raises ShouldShow during a frame once the threshold is passed;
 * CheckInterstitial, called directly or reached through a check point, then shows it. Tests that
 * need one due write timer themselves and step a frame before reading ShouldShow. Results are read
 * from timer and ShouldShow and from the recorded "show" and "load" calls of the service.
 */
using Velmora.Ads;
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using static Velmora.Game.Tests.Ads.AdsFixture;

namespace Velmora.Game.Tests.Ads;

public class InterstitialTests
{
    [Fact]
    public void AnInterstitialFallsDueOnlyPastTheThresholdOfRealTimeEvenWhilePausedAndShowsOnlyAtACheckPoint()
    {
        // Half a second is exact in binary, so 360 additions land on 180 without rounding and the
        // strict comparison with the threshold can be tested right at its boundary.
        var host = new HeadlessHost(new WorldOptions(), 0.5f);
        var ads = Install(host.World);
        var manager = Velmora.Scenes.Templates.AdsTemplate.Ensure(host.World);
        var inter = manager.Interstitials;
        host.World.Clock.TimeScale = 0f;
        // 360 frames of 0.5 s: exactly 180 s, not more.
        host.Step(360);
        Assert.Equal(180f, inter.timer);
        Assert.False(inter.ShouldShow);
        inter.CheckInterstitial();
        Assert.Equal(0, ads.Count("show Interstitial_Android"));

        host.Step();
        Assert.True(inter.ShouldShow);
        host.Step(20);
        // The timer alone never shows it.
        Assert.Equal(0, ads.Count("show Interstitial_Android"));
        Assert.Equal(190.5f, inter.timer);

        inter.CheckInterstitial();
        Assert.Equal((1, 0f, false), (ads.Count("show Interstitial_Android"), inter.timer, inter.ShouldShow));
        Assert.True(ads.Inner.IsShowing);
        Assert.Equal(AdKind.Interstitial, ads.Inner.Showing!.kind);
    }

    /// <summary>
    /// A completed advertisement takes 30 s off without going below zero: 100 becomes 70 and 20
    /// becomes 0. The 200 row ends at 150, which is 30 below the 180 s threshold, and not at 170.
    /// </summary>
    [Theory]
    // timer, due → timer after a completed rewarded advertisement, due after
    [InlineData(100f, false, 70f, false)]
    [InlineData(20f, false, 0f, false)]
    [InlineData(200f, true, 150f, false)]
    [InlineData(30f, false, 0f, false)]
    public void ACompletedRewardedAdvertisementPutsTheInterstitialOff(float timer, bool due, float after, bool dueAfter)
    {
        var (m, _, manager) = AdMatch();
        var inter = manager.Interstitials;
        inter.timer = timer;
        if (due) m.Step(); // timer past the threshold: due on this frame
        // The step added its own frame time, so the starting value is written back; the due flag
        // raised by that step stays.
        inter.timer = timer;
        Assert.Equal(due, inter.ShouldShow);
        // The advertisement runs on real time; the interstitial timer runs with it, so read it just before the end.
        manager.RewardedAds.OfflineDouble(10);
        m.Step();
        var view = AdWatch.Service(m.World).Showing!;
        m.Host.RunSeconds(view.duration + 0.04f);
        // Drops the seconds gained while the advertisement ran, leaving just the closing frame to
        // add to the expected value.
        inter.timer = timer;
        view.Close();
        m.Step();
        // The callback comes at the start of the frame; the frame's own real time is added after it.
        Assert.Equal(after + MatchFixture.FrameTime, inter.timer, 4);
        Assert.Equal(dueAfter, inter.ShouldShow);
    }

    [Fact]
    public void ASkippedRewardedAdvertisementLeavesTheTimerAsItIs()
    {
        var (m, _, manager) = AdMatch();
        var inter = manager.Interstitials;
        manager.RewardedAds.OfflineDouble(10);
        m.Step();
        m.Seconds(1f);
        float before = inter.timer;
        AdWatch.Service(m.World).Showing!.Close();
        m.Step();
        Assert.Equal(before + MatchFixture.FrameTime, inter.timer, 4);
    }

    [Fact]
    public void TheCheckPointsAreTheHumansPurchasesAndTheHudRestartNeverAComputerPurchase()
    {
        var (m, ads, manager) = AdMatch();
        var inter = manager.Interstitials;
        inter.timer = 500f;
        m.Step();
        Assert.True(inter.ShouldShow);
        // Enough coins for the purchase to succeed, so the count of 0 below comes from who is
        // buying and not from a refusal.
        m.Ai().Coins = 1000;
        Assert.True(m.Ai().upgrades.upgradesDictionary[0].Upgrade());
        Assert.Equal(0, ads.Count("show Interstitial_Android"));
        // A refused purchase is no check point either.
        m.Human.Coins = 0;
        Assert.False(m.Human.upgrades.upgradesDictionary[0].Upgrade());
        Assert.Equal(0, ads.Count("show Interstitial_Android"));
        m.Human.Coins = 1000;
        Assert.True(m.Human.upgrades.upgradesDictionary[0].Upgrade());
        Assert.Equal(1, ads.Count("show Interstitial_Android"));

        AdWatch.Watch(m.Host);
        inter.timer = 500f;
        m.Step();
        m.Hud.ResetScene();
        Assert.Equal(2, ads.Count("show Interstitial_Android"));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void WhileTheAutopilotPlaysNoInterstitialFallsDueAndItsPurchasesShowNone(bool autopilot, int shown)
    {
        var (m, ads, manager) = AdMatch();
        var inter = manager.Interstitials;
        if (autopilot) m.Human.SceneObject.AddComponent<Autopilot>(_ => { }).Init(m.Human, AiPlayer.DefaultTimeToActRange);
        inter.timer = Interstitials.DefaultThreshold - 1f;
        m.Seconds(2f);
        Assert.Equal(!autopilot, inter.ShouldShow);
        m.Human.Coins = 100_000;
        Assert.True(m.Human.upgrades.upgradesDictionary[0].Upgrade());
        // Without the autopilot the purchase above has already shown the interstitial and reset
        // the timer, so this call adds nothing and the count stays 1.
        inter.CheckInterstitial();
        Assert.Equal(shown, ads.Count("show Interstitial_Android"));
        m.Step(2);
        Assert.Equal(shown == 1, m.World.Ads.IsShowing);
        // The demo plays on: the match's time runs.
        if (autopilot) Assert.NotEqual(0f, m.World.Clock.TimeScale);
    }

    [Fact]
    public void AFailedShowingLeavesTheInterstitialDueForTheNextCheckPointAndLoadsItAgain()
    {
        var (m, ads, manager) = AdMatch(AdServiceMode.FailShow);
        var inter = manager.Interstitials;
        inter.timer = 500f;
        m.Step();
        int loads = ads.Count("load Interstitial_Android");
        inter.CheckInterstitial();
        // The flag drops as soon as the showing is asked for; the failure arrives in the next
        // frame, which raises it again.
        Assert.False(inter.ShouldShow);
        m.Step();
        Assert.True(inter.ShouldShow);
        Assert.Equal(loads + 1, ads.Count("load Interstitial_Android"));
    }

    [Fact]
    public void AFailedLoadIsTriedAgainAfterAPauseThatDoublesUpToAMinuteOnRealTime()
    {
        var host = new HeadlessHost(new WorldOptions(), 0.25f);
        var ads = Install(host.World, AdServiceMode.FailLoad);
        Velmora.Scenes.Templates.AdsTemplate.Ensure(host.World);
        host.World.Clock.TimeScale = 0f;
        var times = new List<float>();
        int seen = 0;
        // 1600 frames of 0.25 s make 400 s; the ten loads needed for nine gaps span 245.25 s.
        for (int i = 0; i < 4 * 400; i++)
        {
            host.Step();
            int n = ads.Count("load Interstitial_Android");
            if (n > seen) { times.Add(host.World.Clock.UnscaledTime); seen = n; }
        }
        // Waits of 1, 2, 4 … 32 s, then a minute each time; every failure is heard a frame (0.25 s) after its load.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).Take(9).ToArray();
        // Doubling 32 s would give 64 s, so the seventh wait is the first one held to 60 s.
        // Quarter seconds are exact in float, hence no tolerance.
        Assert.Equal([1.25f, 2.25f, 4.25f, 8.25f, 16.25f, 32.25f, 60.25f, 60.25f, 60.25f], gaps);
    }
}
