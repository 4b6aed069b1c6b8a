using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>A persistent balance, stored under the name of its type ("COINS" for gold).</summary>
public sealed class Currency
{
    private readonly CurrencyType _type;
    private int _value;

    public Currency(int initialValue, CurrencyType type)
    {
        _type = type;
        Value = Store?.GetInt(Key, initialValue) ?? initialValue;
    }

    /// <summary>Called with the new balance after every change.</summary>
    public event Action<int>? CurrencyChanged;

    public CurrencyType Type => _type;

    public int Value
    {
        get => _value;
        private set
        {
            _value = value;
            CurrencyChanged?.Invoke(value);
        }
    }

    private string Key => _type.ToString();

    private static ISettingsStore? Store => World.CurrentOrNull?.Settings;

    /// <summary>Adds a non-negative amount; the balance saturates at the largest coin count instead of wrapping.</summary>
    public void AddCurrencyValue(int n)
    {
        if (n < 0) return;
        Value = (int)Math.Min((long)_value + n, int.MaxValue);
        Store?.SetInt(Key, _value);
    }

    /// <summary>Spends <paramref name="n"/> when the balance stays above zero afterwards. A negative price is refused:
    /// spending must never add gold.</summary>
    public bool TryToSpendCurrencyValue(int n)
    {
        if (n < 0 || (long)_value - n <= 0) return false;
        Value = (int)((long)_value - n);
        Store?.SetInt(Key, _value);
        return true;
    }
}
