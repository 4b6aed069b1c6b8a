using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>A label that follows a balance in full digits (123456, not 123K).</summary>
public sealed class CurrencyText : Component
{
    public CurrencyType type = CurrencyType.COINS;
    public Text? text;

    private Currency? _currency;

    protected override void OnStart()
    {
        var manager = CurrencyManager.Instance;
        if (!manager.IsAlive()) return;
        if (type != CurrencyType.COINS)
        {
            // Only gold has a balance; a label set to another type stays empty rather than failing.
            Log.Warning($"{SceneObject.Name}: a balance label can only follow gold, not {type}; it shows nothing.");
            if (text is not null) text.text = "";
            return;
        }
        _currency = manager.GetCurrencyByType(type);
        _currency.CurrencyChanged += OnCurrencyChanged;
        OnCurrencyChanged(_currency.Value);
    }

    private void OnCurrencyChanged(int value)
    {
        if (text is not null) text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        if (_currency is not null) _currency.CurrencyChanged -= OnCurrencyChanged;
        _currency = null;
    }
}
