using Velmora.Engine;

namespace Velmora.Scripts.Menu.Currencies;

/// <summary>Marks the label of a coin display; it carries no behaviour of its own.</summary>
public sealed class CoinCurrency : Component
{
    public Text? text;
}
