using System.Globalization;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The purchase rule the four upgrades share. Prices are worked out in doubles and capped at the largest
/// coin count, so a price far beyond what a match reaches stays a price nobody can pay instead of wrapping
/// into a negative number that would pay the buyer.
/// </summary>
public abstract class UpgradeBase : IUpgradeable
{
    protected readonly PlayerBase player;

    protected UpgradeBase(PlayerBase player) => this.player = player;

    public int Level { get; set; }
    /// <summary>The upgrade's id: 0 unit count, 1 unit speed, 2 coin bonus, 3 unit power.</summary>
    public abstract int Id { get; }
    public abstract float Value { get; }
    public abstract string GetName();
    public abstract string GetValueString();

    /// <summary>The price of the next level, before capping.</summary>
    protected abstract double RawCost(int level);

    public int GetUpgradeCost() => ClampToCoins(RawCost(Level));

    /// <summary>Buys the next level when the owner has at least its price (exactly the price is enough).</summary>
    public bool Upgrade()
    {
        int cost = GetUpgradeCost();
        if (player.Coins < cost) return false;
        player.Coins -= cost;
        Level += 1;
        player.Events?.UpgradeBought.Raise(new UpgradeBought(player, Id, Level, cost));
        OnBought();
        return true;
    }

    protected virtual void OnBought() { }

    internal static int ClampToCoins(double v) => v > int.MaxValue ? int.MaxValue : v < 0 ? 0 : (int)v;

    /// <summary>Labels print the single-precision value with at most 7 significant digits: 1.96, not 1.9600001.</summary>
    protected static string Format(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Truncated power in single precision; sums of these stay exact in doubles while within the coin range.</summary>
    protected static double TruncPow(float x, float y) => MathF.Truncate(StableMath.Pow(x, y));
}
