using Velmora.Engine;
using Velmora.Scripts.Menu.Currencies;

namespace Velmora;

public sealed partial class SkinManager
{
    /// <summary>Buys the current skin, in gold or in advertisements.</summary>
    public PurchaseButton? buyButton;
    /// <summary>Shows the current skin's name over the preview.</summary>
    public Text? currentNameText;
    /// <summary>Shown instead of both buttons when the current skin is the one in use.</summary>
    public SceneObject? inUseMarker;
    /// <summary>Face colours of the buy button for a price in gold and one in advertisements.</summary>
    public Rgba buyGoldColor = Rgba.white, buyAdsColor = Rgba.white;

    private void SetupBuyButton(bool owned)
    {
        var skin = _skinBase!;
        if (currentNameText is not null) currentNameText.text = skin.skinName;
        inUseMarker?.SetActive(owned && skin.IsSkinActive());
        if (buyButton is null) return;
        buyButton.SceneObject.SetActive(!owned);
        buyButton.Setup(skin.GetPrice(), skin.GetCurrency(), OnSuccessfulPurchase, skin.GetBuyButtonText());
        buyButton.SetReadyFace(skin.GetCurrency() == Scripts.Menu.CurrencyType.ADS ? buyAdsColor : buyGoldColor);
    }
}
