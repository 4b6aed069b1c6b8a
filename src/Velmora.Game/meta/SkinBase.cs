using System.Globalization;
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora;

/// <summary>
/// One entry of the skin shop: a skin's price and identity, and the markers of its entry. Ownership, the
/// advertisement count and the selection live only in the settings store, under the kind's keys:
/// owned = the key prefix + id exists (or, for a skin paid in advertisements, every advertisement is watched),
/// watched = prefix + "ADS" + id, selected = the kind's selected key.
/// </summary>
public abstract class SkinBase : Component
{
    public const string AdsUnavailableMessage = "Advertisements are not available.";

    public int id;
    /// <summary>Price in gold.</summary>
    public int cost;
    /// <summary>Rewarded advertisements that pay for the skin; 0 or less means it is bought with gold.</summary>
    public int unlockWithRewardedAdNumber;
    public string skinName = "";
    public Text? nameText;
    /// <summary>Shown while this is the selected skin of its kind.</summary>
    public SceneObject? isSelected;
    /// <summary>Cover shown while the skin is not owned.</summary>
    public SceneObject? isHidden;
    public SkinManager? skinManager;
    /// <summary>Marker shown when the skin is paid with advertisements.</summary>
    public SceneObject? videoAds;
    /// <summary>The price on the entry's cover, as the buy button would show it.</summary>
    public Text? priceText;

    public abstract string GetSelectedKey();
    public abstract string GetPurchasedKeyPrefix();

    private static ISettingsStore Store => World.Current.Settings;
    private string Id => id.ToString(CultureInfo.InvariantCulture);

    public string OwnedKey => GetPurchasedKeyPrefix() + Id;
    public string AdsCountKey => GetPurchasedKeyPrefix() + "ADS" + Id;

    /// <summary>Refreshes the entry's look from the store.</summary>
    public virtual void Setup(SkinManager? sm)
    {
        if (nameText is not null) nameText.text = skinName;
        bool owned = IsPurchased();
        // The advertisement badge is a price: an owned skin has nothing left to pay.
        videoAds?.SetActive(false);
        if (unlockWithRewardedAdNumber > 0 && !owned) videoAds?.SetActive(true);
        isSelected?.SetActive(IsSkinActive());
        isHidden?.SetActive(!owned);
        if (priceText is not null) priceText.text = GetBuyButtonText();
        if (sm is not null) skinManager = sm;
    }

    /// <summary>Owned: bought, or the last advertisement it asks for watched (profiles left at "2/2" by older
    /// versions, which wanted one more silent press, read as owned too).</summary>
    public bool IsPurchased() => Store.HasKey(OwnedKey) || AllAdsWatched();

    public bool AllAdsWatched() => unlockWithRewardedAdNumber > 0 && WatchedAds() >= unlockWithRewardedAdNumber;
    public bool IsSkinActive() => Store.GetInt(GetSelectedKey(), 0) == id;
    public int WatchedAds() => Store.GetInt(AdsCountKey, 0);
    public int GetId() => id;
    public int GetPrice() => unlockWithRewardedAdNumber > 0 ? unlockWithRewardedAdNumber : cost;
    public CurrencyType GetCurrency() => unlockWithRewardedAdNumber > 0 ? CurrencyType.ADS : CurrencyType.COINS;

    /// <summary>The price in digits, or the advertisements watched and needed, "1/3".</summary>
    public string GetBuyButtonText() => unlockWithRewardedAdNumber <= 0
        ? cost.ToString(CultureInfo.InvariantCulture)
        : WatchedAds().ToString(CultureInfo.InvariantCulture) + "/" + unlockWithRewardedAdNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>Selects this skin of its kind.</summary>
    public void ActivateSkin() => Store.SetInt(GetSelectedKey(), id);

    /// <summary>Advertisements are still owed before the skin is the player's.</summary>
    public bool AdsStillOwed => unlockWithRewardedAdNumber > 0 && WatchedAds() < unlockWithRewardedAdNumber;

    /// <summary>
    /// The skin becomes owned, unless advertisements are still owed (the shop asks for those, see
    /// <see cref="SkinAds.Purchase"/>). A gold price was already taken by the buy button.
    /// </summary>
    public void Purchase()
    {
        if (AdsStillOwed) return;
        Store.SetInt(OwnedKey, 1);
    }

    /// <summary>Bound to the entry's button: the skin becomes the shop's current one.</summary>
    public abstract void OnClick();
}
