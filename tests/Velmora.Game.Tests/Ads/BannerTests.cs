/*
 * Covers the menu banner and the configured advertisement lengths. The banner tests send show and
 * hide requests through the manager's banner object and look at what the inner service has on
 * screen. The duration test builds a world straight from a settings store and reads the options
 * its service ended up with.
 */
using Velmora.Engine;
using Velmora.Scenes.Templates;
using static Velmora.Game.Tests.Ads.AdsFixture;

namespace Velmora.Game.Tests.Ads;

public class BannerTests
{
    [Theory]
    // what the menu asks before the banner has loaded → on screen once loaded
    [InlineData(new[] { "show" }, true)]
    [InlineData(new[] { "show", "hide" }, false)]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "show", "hide", "show" }, true)]
    public void TheBannerShowsOnLoadOnlyWhileTheMenuWantsIt(string[] asks, bool shown)
    {
        var host = new HeadlessHost(new WorldOptions());
        var ads = Install(host.World);
        var banners = AdsTemplate.Ensure(host.World).Banners;
        // The requests are made before any frame runs, so the banner cannot have loaded yet. The
        // last request decides: show, hide, show ends with a banner, while show, hide ends without
        // one.
        foreach (var ask in asks)
            if (ask == "show") banners.ShowBannerAd(); else banners.HideBannerAd();
        host.Step(3);
        Assert.True(banners.Loaded);
        Assert.Equal(shown, ads.Inner.Banner is not null);
    }

    [Fact]
    public void TheMatchStartHidesTheBannerAndKeepsItForTheNextVisitToTheMenu()
    {
        var host = new HeadlessHost(new WorldOptions());
        var ads = Install(host.World);
        var banners = AdsTemplate.Ensure(host.World).Banners;
        host.Step(3);
        banners.ShowBannerAd();
        var banner = ads.Inner.Banner!;
        Assert.Equal(BannerPosition.BottomRight, ads.Inner.CurrentBannerPosition);
        banners.HideBannerAd();
        Assert.Null(ads.Inner.Banner);
        // False means hidden without being destroyed, which is why the same banner object can
        // return below.
        Assert.Equal(1, ads.Count("hide banner False"));
        banners.ShowBannerAd();
        Assert.Same(banner, ads.Inner.Banner);
    }
}

public class AdDurationTests
{
    [Theory]
    // stored rewarded, interstitial, close-after (null: not stored) → what the service runs with
    [InlineData(null, null, null, 5f, 5f, 3f)]
    [InlineData(8, 12, 4, 8f, 12f, 4f)]
    [InlineData(0, 1000, -3, 1f, 60f, 0f)]
    public void TheDurationsAreSettingsReadWhenTheRunStartsAndHeldInsideTheirRange(int? rewarded, int? interstitial, int? closeAfter, float r, float i, float c)
    {
        var store = new MemorySettingsStore();
        // A null leaves the key out of the store altogether, so the first row exercises the
        // defaults 5, 5 and 3.
        if (rewarded is { } a) store.SetInt(Velmora.Shell.GameSettings.AdRewardedSeconds.Key, a);
        if (interstitial is { } b) store.SetInt(Velmora.Shell.GameSettings.AdInterstitialSeconds.Key, b);
        if (closeAfter is { } d) store.SetInt(Velmora.Shell.GameSettings.AdInterstitialCloseAfter.Key, d);
        // The store must be filled before this line, because the service takes its durations while
        // the world is built. Out-of-range values are pulled to the nearest limit: 0 becomes 1,
        // 1000 becomes 60 and -3 becomes 0.
        var world = new World(new WorldOptions { Settings = store, Ads = Velmora.Scenes.AdServiceSetup.Create(AdServiceMode.Local) });
        var options = ((LocalAdvertisingService)world.Ads).Options;
        Assert.Equal((r, i, c), (options.RewardedSeconds, options.InterstitialSeconds, options.InterstitialCloseAfterSeconds));
    }
}
