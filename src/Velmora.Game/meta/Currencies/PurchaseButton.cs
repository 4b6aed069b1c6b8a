using Velmora.Engine;

namespace Velmora.Scripts.Menu.Currencies;

/// <summary>
/// A price button: shows the price and the icon of what it is paid in, and on a click takes the gold (or,
/// for prices in advertisements, leaves paying to the callback) before calling back.
/// </summary>
public sealed class PurchaseButton : Component
{
    public const string RefusalMessage = "You do not have enough currencies.";
    public const float RefusalSeconds = 1f;

    public Text? priceText;
    public Image? currencyTypeImage;
    private Button? _button;
    private Action? _onClick;
    private int _price;
    private Currency? _currency;

    public int Price => _price;

    protected override void OnStart() => _button = GetComponent<Button>();

    public void Setup(int price, CurrencyType type, Action? onClick, string text)
    {
        _price = price;
        var manager = CurrencyManager.Instance;
        _currency = type == CurrencyType.ADS || !manager.IsAlive() ? null : manager.GetCurrencyByType(type);
        if (currencyTypeImage is not null && manager.IsAlive()) currencyTypeImage.sprite = manager.GetIconByType(type);
        _onClick = onClick;
        if (priceText is not null) priceText.text = text;
    }

    public void OnClick()
    {
        if (_currency is not null && !_currency.TryToSpendCurrencyValue(_price))
        {
            var messages = MessageHandler._instance;
            if (messages.IsAlive()) messages.ShowMessage(RefusalMessage, RefusalSeconds, new Rgba(1f, 0f, 0f, 1f));
            return;
        }
        _onClick?.Invoke();
    }
}
