using Velmora.Ads;
using Velmora.Engine;

namespace Velmora;

/// <summary>The skin shop's way to the rewarded advertisements: one more advertisement toward a skin.</summary>
internal static class SkinAds
{
    /// <summary>The shop's buy: while advertisements are still owed, one more is asked for (or the player is told none can be shown); otherwise the skin becomes owned.</summary>
    public static void Purchase(SkinBase skin)
    {
        if (!skin.AdsStillOwed)
        {
            skin.Purchase();
            return;
        }
        if (!Request(skin)) ShowUnavailable();
    }

    /// <summary>Asks the rewarded-advertisement component for a skin advertisement; false when there is none to ask.</summary>
    public static bool Request(SkinBase skin)
    {
        var ads = AdsManager.Instance;
        if (!ads.IsAlive() || !ads.RewardedAds.IsAlive()) return false;
        // The rewarded component tells the player itself when it cannot show one (busy, none loaded, switched off).
        ads.RewardedAds.UnlockSkin(skin);
        return true;
    }

    /// <summary>Says so when no advertisement can be asked for, rather than leaving the button dead.</summary>
    public static void ShowUnavailable()
    {
        var messages = MessageHandler._instance;
        if (messages.IsAlive()) messages.ShowMessage(SkinBase.AdsUnavailableMessage, 1.5f, new Rgba(1f, 0f, 0f, 1f));
        else Log.Warning(SkinBase.AdsUnavailableMessage);
    }
}
