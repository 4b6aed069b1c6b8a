using Velmora.Engine;

namespace Velmora.Ads;

/// <summary>A level the human buys is one of the moments an interstitial may come (when one is due).</summary>
public static class UpgradeInterstitial
{
    public static void Listen(MatchEvents events) => events.UpgradeBought.Listen(static (in UpgradeBought e) =>
    {
        if (e.Player.isAi) return;
        var ads = AdsManager.Instance;
        if (ads.IsAlive()) ads.Interstitials.CheckInterstitial();
    });
}
