using Velmora.Engine;
using Velmora.Spells;

namespace Velmora.Scripts.Menu.Currencies;

/// <summary>
/// A price button: shows the price and the icon of what it is paid in, and on a click takes the gold (or,
/// for prices in advertisements, leaves paying to the callback) before calling back. A gold price the purse
/// cannot pay reads so at a glance, as a spell's does: a slate face and the price in red; a click on it still
/// says why nothing happens. With no purse at all a gold price is refused: nothing is ever given for free.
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
    private CurrencyType _type;
    private Currency? _currency;
    private Rgba? _readyFace, _readyPrice;

    public int Price => _price;

    /// <summary>The click would go through: a price in advertisements, or gold the purse can spend and keep some.</summary>
    public bool CanPay => _type == CurrencyType.ADS || (_currency is not null && (long)_currency.Value - _price > 0);

    protected override void OnStart() => _button = GetComponent<Button>();

    public void Setup(int price, CurrencyType type, Action? onClick, string text)
    {
        _price = price;
        _type = type;
        var manager = CurrencyManager.Instance;
        _currency = type == CurrencyType.ADS || !manager.IsAlive() ? null : manager.GetCurrencyByType(type);
        if (currencyTypeImage is not null && manager.IsAlive()) currencyTypeImage.sprite = manager.GetIconByType(type);
        _onClick = onClick;
        if (priceText is not null) priceText.text = text;
        ShowPayable();
    }

    /// <summary>The face colour of a price that can be paid; the slate one replaces it while the purse is short.</summary>
    public void SetReadyFace(Rgba face)
    {
        _readyFace = face;
        ShowPayable();
    }

    // The purse moves on its own (a reward, an offline collection), so the look follows it every frame.
    protected override void OnUpdate() => ShowPayable();

    private void ShowPayable()
    {
        bool payable = CanPay;
        if (GetComponent<Image>() is { } face && _readyFace is { } ready)
        {
            var c = payable ? ready : SpellButtonLook.UnpayableFrame;
            face.color = c;
            face.outlineColor = new Rgba(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f, 1f);
        }
        if (priceText is not null)
        {
            _readyPrice ??= priceText.color;
            priceText.color = payable ? _readyPrice.Value : SpellButtonLook.UnpayablePrice;
        }
    }

    public void OnClick()
    {
        if (_type != CurrencyType.ADS && (_currency is null || !_currency.TryToSpendCurrencyValue(_price)))
        {
            var messages = MessageHandler._instance;
            if (messages.IsAlive()) messages.ShowMessage(RefusalMessage, RefusalSeconds, new Rgba(1f, 0f, 0f, 1f));
            else Log.Warning(RefusalMessage);
            return;
        }
        _onClick?.Invoke();
    }
}
