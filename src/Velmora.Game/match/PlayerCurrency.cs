namespace Velmora.Scripts.Game.Players;

/// <summary>A player's coins for one match; never stored.</summary>
public sealed class PlayerCurrency
{
    private int _value;

    public PlayerCurrency(int initialValue) => _value = initialValue;

    /// <summary>Called with the new amount after every change.</summary>
    public event Action<int>? CurrencyChanged;

    public int Value
    {
        get => _value;
        private set
        {
            _value = value;
            CurrencyChanged?.Invoke(value);
        }
    }

    public void SetCurrencyValue(int n) => Value = n;

    /// <summary>Spends <paramref name="n"/> when the purse stays above zero afterwards; a negative price is refused.</summary>
    public bool TryToSpendCurrencyValue(int n)
    {
        if (n < 0 || (long)_value - n <= 0) return false;
        Value = (int)((long)_value - n);
        return true;
    }
}
