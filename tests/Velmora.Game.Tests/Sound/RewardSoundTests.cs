/*
 * Checks that paid-out offline earnings and advertisements watched to the end make their sounds,
 * in the right order and number. Visit prepares a player who returns after an absence; the tests
 * then collect, double or watch, and compare the recorder's list of effects.
 */
using Velmora.Ads;
using Velmora.Engine;
using Velmora.Game.Tests.Ads;
using Velmora.Game.Tests.Meta;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Sound;

/// <summary>Collected offline earnings and a finished advertisement are heard.</summary>
public class RewardSoundTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 5, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The old login time is stored first, then Apply is given a moment 450 minutes later, which
    /// makes 7.5 hours of absence to be paid for.
    /// </summary>
    private static (OfflineFixture f, RecordingAudio dev) Visit()
    {
        var f = new OfflineFixture();
        var dev = new RecordingAudio();
        f.World.Audio = dev;
        f.World.Settings.SetString(OfflineEarnings.OldLoginTimeKey, OfflineEarnings.Format(T0));
        f.Host.Step();
        f.Earnings.Apply(T0.AddMinutes(450));
        return (f, dev);
    }

    [Fact]
    public void CollectingPlaysTheCoinsOnce()
    {
        var (f, dev) = Visit();
        f.Earnings.CollectReward();
        // The second call finds the reward already taken and must stay silent, so the list below
        // has one entry.
        f.Earnings.CollectReward();
        Assert.Equal(["offline-collected"], dev.Plays.Select(p => p.Effect));
    }

    [Fact]
    public void DoublingPlaysTheAdvertisementsEndThenTheCoins()
    {
        var (f, dev) = Visit();
        f.Host.Step(3);
        f.Earnings.DoubleEarnings();
        Assert.Equal(ShowCompletionState.Completed, AdWatch.Watch(f.Host));
        // Click and hover sounds are filtered out, so the comparison covers just the reward sounds
        // and their order.
        Assert.Equal(["ad-finished", "offline-collected"], dev.Plays.Select(p => p.Effect).Where(e => e != "ui-click" && e != "ui-hover"));
    }

    [Fact]
    public void AnInterstitialWatchedToItsEndChimesAsTheGameComesBack()
    {
        var host = new HeadlessHost(new WorldOptions(), 0.5f);
        var dev = new RecordingAudio();
        host.World.Audio = dev;
        AdsFixture.Install(host.World);
        var manager = Velmora.Scenes.Templates.AdsTemplate.Ensure(host.World);
        // 400 steps of 0.5 seconds let 200 seconds pass before the interstitial is asked for.
        host.Step(400);
        manager.Interstitials.CheckInterstitial();
        Assert.True(AdWatch.Service(host.World).IsShowing);
        Assert.Empty(dev.Plays);
        Assert.Equal(ShowCompletionState.Completed, AdWatch.Watch(host));
        Assert.Equal(["ad-finished"], dev.Plays.Select(p => p.Effect).Where(e => e != "ui-click" && e != "ui-hover"));
    }
}
