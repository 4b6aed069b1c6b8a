namespace Velmora;

/// <summary>Id 2: the factor of the income every cube pays.</summary>
public sealed class CoinBonusUpgrade(PlayerBase player) : UpgradeBase(player)
{
    public static int GetId() => 2;
    public override int Id => 2;
    public override float Value => Level + 1;
    public override string GetName() => "Coins Per Cube";
    public override string GetValueString() => "+" + Format(Value);

    protected override double RawCost(int l) => TruncPow(l + 3, 2.15f) + 14 + 20L * l;
}
