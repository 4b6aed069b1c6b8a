using Velmora.Engine;

namespace Velmora.Ads;

/// <summary>
/// The banner at the bottom centre of the menu. It shows only while the menu wants it: a banner that finishes
/// loading after a match has started stays hidden until the menu asks for it again. A match never shows it, however
/// it started (a stage of the book loads a scene of its own, a restart brings the menu back with a match in it):
/// while a match is alive the banner is kept hidden, so it can never sit over the match's buttons.
/// </summary>
public sealed class BannerAds : Component, Scripts.Menu.IBannerAd
{
    public const string Placement = "Banner_Android";

    public string adUnitId = Placement;
    public BannerPosition bannerPosition = BannerPosition.BottomCenter;
    private bool wanted;
    private bool steppedDown;

    /// <summary>The menu has asked for the banner and not hidden it since.</summary>
    public bool Wanted => wanted;
    public bool Loaded { get; private set; }

    protected override void OnStart() => adUnitId = Placement;

    public void LoadAds()
    {
        World.Ads.SetBannerPosition(bannerPosition);
        World.Ads.LoadBanner(adUnitId, OnAdLoaded, OnFailedToLoad);
    }

    public void OnAdLoaded()
    {
        Loaded = true;
        Log.Info("Banner loaded");
        if (wanted) ShowBannerAd();
    }

    public void OnFailedToLoad(string message) => Log.Info("Banner Error: " + message);

    public void ShowBannerAd()
    {
        if (MatchRunning)
        {
            HideBannerAd();
            return;
        }
        wanted = true;
        if (Loaded) World.Ads.ShowBanner(adUnitId);
    }

    // A match that started while the banner was up (a scene of its own, a restart) takes it down on its first frame.
    protected override void OnUpdate()
    {
        if (wanted && MatchRunning) HideBannerAd();
        // A dialog dims the menu; the banner over it would be the one bright thing left. It comes back after.
        bool dimmed = Shell.EscapeCloses.Dimmed(World);
        if (wanted && Loaded && dimmed && !steppedDown)
        {
            World.Ads.HideBanner(false);
            steppedDown = true;
        }
        else if (steppedDown && (!dimmed || !wanted))
        {
            steppedDown = false;
            if (wanted && Loaded) World.Ads.ShowBanner(adUnitId);
        }
    }

    private static bool MatchRunning => GameManager.Instance.IsAlive();

    public void HideBannerAd()
    {
        wanted = false;
        World.Ads.HideBanner(false);
    }
}
