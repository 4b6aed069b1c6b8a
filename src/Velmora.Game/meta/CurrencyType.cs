namespace Velmora.Scripts.Menu;

/// <summary>What a price is paid in: gold, or watched rewarded advertisements.</summary>
public enum CurrencyType
{
    COINS = 0,
    ADS = 1,
}
