using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Spells;

namespace Velmora.Ads;

/// <summary>
/// The rewarded advertisements: a step toward a skin, a spell without its price, the revive after a defeat and
/// doubled offline earnings. One showing runs at a time, and its reward is bound to the request that started it,
/// so one skin's advertisement can never pay another, and a revive pays only while its own defeat panel is up.
/// The requesting control hears how it went; a failure or an early close tells the player so.
/// </summary>
public sealed class RewardedAds : Component, IAdsShowListener
{
    public const string SkinPlacement = "RewardedUnit";
    public const string SpellPlacement = "RewardedSpell";
    public const string RevivePlacement = "Revive_Android";
    public const string OfflinePlacement = "Offline_Android";
    public const string AdsCountInfix = "ADS";
    public const string SkinEvent = "rewardedSkin";
    public const string NoAdMessage = "No advertisement available right now.";
    public const string ClosedEarlyMessage = "Closed before the end: nothing granted.";
    public const string BusyMessage = "An advertisement is already running.";

    public string rewardedSkinAdId = SkinPlacement;
    public string rewardedSpellAdId = SpellPlacement;
    public string rewardedReviveAdId = RevivePlacement;
    public string rewardedOfflineAdId = OfflinePlacement;
    public SkinBase? selectedSkin;
    public Spell? selectedSpell;
    private int _coinsToAdd;

    /// <summary>The showing on screen: its placement, what it pays, and whom to tell how it ended.</summary>
    private sealed record Request(string Placement, Action Reward, Action<bool>? Done);
    private Request? pending;

    /// <summary>True while a rewarded advertisement asked for here has not ended.</summary>
    public bool Busy => pending is not null;
    public string? PendingPlacement => pending?.Placement;
    public int CoinsToAdd => _coinsToAdd;

    protected override void OnStart()
    {
        rewardedSkinAdId = SkinPlacement;
        rewardedSpellAdId = SpellPlacement;
        rewardedReviveAdId = RevivePlacement;
        rewardedOfflineAdId = OfflinePlacement;
    }

    public void LoadAds()
    {
        World.Ads.Load(rewardedSkinAdId);
        World.Ads.Load(rewardedSpellAdId);
        World.Ads.Load(rewardedReviveAdId);
        World.Ads.Load(rewardedOfflineAdId);
    }

    /// <summary>One watched advertisement toward <paramref name="skin"/>.</summary>
    public bool UnlockSkin(SkinBase skin, Action<bool>? done = null)
    {
        if (!skin.IsAlive()) return false;
        var prefix = skin.GetPurchasedKeyPrefix();
        int id = skin.id;
        // The skin is bound now: a later request for another skin cannot redirect this reward.
        if (!Begin(rewardedSkinAdId, () => OnSkinRewardedSuccessfulCallback(skin, prefix, id), done)) return false;
        selectedSkin = skin;
        return true;
    }

    /// <summary>The spell advertisement: once watched to the end, the spell is cast without its price.</summary>
    public bool UseSpell(Spell spell, Action<bool>? done = null)
    {
        if (!spell.IsAlive()) return false;
        if (!Begin(rewardedSpellAdId, () => OnSpellRewardedSuccessfulCallback(spell), done)) return false;
        selectedSpell = spell;
        return true;
    }

    /// <summary>The revive advertisement, from the defeat panel of the running match.</summary>
    public bool Revive(Action<bool>? done = null)
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return false;
        return Begin(rewardedReviveAdId, () => OnReviveRewardedSuccessfulCallback(gm), done);
    }

    /// <summary>Doubled offline earnings: <paramref name="coins"/> is the doubled amount, paid when the advertisement completes.</summary>
    public bool OfflineDouble(int coins, Action<bool>? done = null)
    {
        if (!Begin(rewardedOfflineAdId, () => OnOfflineRewardedSuccessfulCallback(coins), done)) return false;
        _coinsToAdd = coins;
        return true;
    }

    private bool Begin(string placement, Action reward, Action<bool>? done)
    {
        var manager = AdsManager.Instance;
        if (manager.IsAlive() && !manager.Available)
        {
            AdsManager.Tell(AdsManager.NotAvailableMessage);
            return false;
        }
        if (pending is not null)
        {
            Log.Info($"{placement} asked for while {pending.Placement} is running; not shown.");
            AdsManager.Tell(BusyMessage);
            return false;
        }
        pending = new Request(placement, reward, done);
        World.Ads.Show(placement, this);
        return true;
    }

    /// <summary>Takes the request this callback answers, or null when it answers none of ours.</summary>
    private Request? Take(string placementId)
    {
        if (pending is null || pending.Placement != placementId)
        {
            Log.Info($"{placementId} ended, but no request of ours was waiting for it.");
            return null;
        }
        var request = pending;
        pending = null;
        return request;
    }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        Log.Info(placementId + " " + state);
        var request = Take(placementId);
        bool granted = false;
        if (state == ShowCompletionState.Completed && request is not null)
        {
            GameSounds.Play(SoundTable.AdFinished);
            request.Reward();
            granted = true;
            var manager = AdsManager.Instance;
            if (manager.IsAlive()) manager.Interstitials.DelayTimedInterstitial();
        }
        else if (request is not null) AdsManager.Tell(ClosedEarlyMessage);
        LoadAds();
        request?.Done?.Invoke(granted);
    }

    public void OnShowFailure(string placementId, AdsShowError error, string message)
    {
        Log.Info(message);
        var request = Take(placementId);
        World.Ads.Load(placementId);
        if (request is null) return;
        AdsManager.Tell(NoAdMessage);
        request.Done?.Invoke(false);
    }

    public void OnShowStart(string placementId) => Log.Info(placementId);
    public void OnShowClick(string placementId) => Log.Info("Ad clicked");

    private void OnSkinRewardedSuccessfulCallback(SkinBase skin, string prefix, int id)
    {
        if (!skin.IsAlive()) return;
        var key = prefix + AdsCountInfix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int n = World.Settings.GetInt(key, 0);
        SendSkinEvent(prefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        World.Settings.SetInt(key, n + 1);
        // The advertisement that completes the count owns the skin at once: no further press is owed.
        if (skin.AllAdsWatched()) World.Settings.SetInt(skin.OwnedKey, 1);
        var shop = SkinManager.Instance;
        if (shop.IsAlive()) shop.Refresh();
    }

    private void SendSkinEvent(string skin)
    {
        // The result is not ours to wait for; an analytics service that fails must not cost the reward.
        try
        {
            World.Analytics.CustomEvent(SkinEvent, new Dictionary<string, object?> { ["skin"] = skin });
        }
        catch (Exception e)
        {
            Log.Warning($"The {SkinEvent} event was not sent: {e.Message}");
        }
    }

    private static void OnSpellRewardedSuccessfulCallback(Spell spell)
    {
        if (spell.IsAlive()) spell.ActivateSpell();
    }

    private static void OnReviveRewardedSuccessfulCallback(GameManager gm)
    {
        // Only the match that asked, and only while its defeat still offers the revive.
        if (!gm.IsAlive() || GameManager.Instance != gm || !gm.ReviveOffered) return;
        gm.Revive();
    }

    private static void OnOfflineRewardedSuccessfulCallback(int coins)
    {
        var currencies = CurrencyManager.Instance;
        if (currencies.IsAlive()) currencies.GoldCurrency.AddCurrencyValue(coins);
        GameSounds.Play(SoundTable.OfflineCollected);
    }
}
