using Velmora.Ads;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Scenes;
using Velmora.Scenes.Templates;

namespace Velmora.Window.Tests;

/// <summary>
/// The in-window advertising service in the real window: the banner in its corner, then a rewarded
/// advertisement over everything. Set VELMORA_SHOTS to a folder to keep the screenshots.
/// </summary>
public class AdWindowTests
{
    private static string? KeepDir => Environment.GetEnvironmentVariable("VELMORA_SHOTS");

    private static bool Near((int r, int g, int b) c, Rgba want, int slack = 24) =>
        Math.Abs(c.r - want.R8) <= slack && Math.Abs(c.g - want.G8) <= slack && Math.Abs(c.b - want.B8) <= slack;

    [DisplayFact]
    public void TheBannerSitsInItsCornerAndARewardedAdvertisementCoversTheScreen()
    {
        var dir = KeepDir ?? Directory.CreateTempSubdirectory("velmora-ads-").FullName;
        Directory.CreateDirectory(dir);
        var bannerShot = Path.Combine(dir, "ads-banner.png");
        var adShot = Path.Combine(dir, "ads-rewarded.png");
        using var window = new WindowHost(new WindowHostOptions { VSync = false, MaxFrames = 60, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f, ScreenshotPath = adShot });
        Assert.True(window.Open());
        var world = new World(new WorldOptions { Seed = 1, Input = window.Input, Audio = window.Audio, Ads = AdServiceSetup.Create(AdServiceMode.Local) });
        world.CreateObject("Camera").AddComponent<Camera>(c => c.backgroundColor = new Rgba(0.5f, 0.5f, 0.5f));
        world.CreateObject("Currencies").AddComponent<global::CurrencyManager>(_ => { });
        var ads = AdsTemplate.Ensure(world);
        world.CreateObject("Director").AddComponent<AtFrame>(a => { a.frame = 5; a.action = ads.Banners.ShowBannerAd; });
        world.CreateObject("Director").AddComponent<AtFrame>(a => { a.frame = 25; a.action = () => ads.RewardedAds.OfflineDouble(10); });
        window.FrameDrawn += n => { if (n == 20) Assert.True(window.SaveScreenshot(bannerShot)); };
        Assert.True(window.Run(world));

        var first = Content.Ads.AdCreatives.All[0].Background;
        var second = Content.Ads.AdCreatives.All[1].Background;
        // The banner: the first advertisement's colour in the bottom right corner and nowhere at the bottom centre.
        Assert.True(Near(Screenshots.PixelAt(bannerShot, 1280 - 110, 720 - 8), first), $"banner pixel {Screenshots.PixelAt(bannerShot, 1280 - 110, 720 - 8)}");
        Assert.False(Near(Screenshots.PixelAt(bannerShot, 640, 712), first));
        // The advertisement: a near-black backdrop to the edges, its card in the second advertisement's colour.
        var corner = Screenshots.PixelAt(adShot, 20, 400);
        Assert.True(corner.r < 30 && corner.g < 30 && corner.b < 40, $"backdrop pixel {corner}");
        Assert.True(Near(Screenshots.PixelAt(adShot, 270, 600), second), $"card pixel {Screenshots.PixelAt(adShot, 270, 600)}");
        Assert.True(((LocalAdvertisingService)world.Ads).IsShowing);
        if (KeepDir is null) Directory.Delete(dir, recursive: true);
    }
}
