using Velmora.Ads;
using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>The ad manager's object: the manager and its interstitial, banner and rewarded components.</summary>
public static class AdsTemplate
{
    /// <summary>Seconds of real time after which an interstitial falls due.</summary>
    public const float InterstitialThreshold = Interstitials.DefaultThreshold;
    /// <summary>
    /// Where the menu's banner sits: the bottom right corner, because the menu's tab bar holds the bottom centre
    /// and a banner there would cover the tabs.
    /// </summary>
    public const BannerPosition BannerAt = BannerPosition.BottomRight;

    public static readonly Template<AdsManager> Manager = new("Ads Manager", root =>
    {
        // The three components first, so the manager finds them when it registers.
        root.AddComponent<Interstitials>(i => i.timeToShowInterstitial = InterstitialThreshold);
        root.AddComponent<BannerAds>(b => b.bannerPosition = BannerAt);
        root.AddComponent<RewardedAds>(_ => { });
        return root.AddComponent<AdsManager>(m => m.iosId = AdsManager.DefaultIosId);
    });

    /// <summary>The ad manager, unless an earlier scene left one alive.</summary>
    public static AdsManager Ensure(World world) => AdsManager.HasInstance ? AdsManager.Instance : Manager.Instantiate(world);
}
