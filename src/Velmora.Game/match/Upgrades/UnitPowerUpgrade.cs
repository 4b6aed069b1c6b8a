namespace Velmora;

/// <summary>Id 3: shown in the upgrade panel; nothing else in the match reads it.</summary>
public sealed class UnitPowerUpgrade(PlayerBase player) : UpgradeBase(player)
{
    public static int GetId() => 3;
    public override float Value => Level * 0.25f + 1.5f;
    public override string GetName() => "Unit Power";
    public override string GetValueString() => Format(Value);

    // 3^(L+2) leaves the 32-bit range from level 18 on; the base class caps the price instead of wrapping.
    protected override double RawCost(int l) => TruncPow(3, l + 2) + 10 + (l / 5) * 5000L;
}
