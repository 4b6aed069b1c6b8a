namespace Velmora;

/// <summary>Id 3: shown in the upgrade panel; nothing else in the match reads it.</summary>
public sealed class UnitPowerUpgrade(PlayerBase player) : UpgradeBase(player)
{
    public static int GetId() => 3;
    public override int Id => 3;
    /// <summary>Unit power at level 0.</summary>
    public const float BasePower = 1.5f;
    /// <summary>Power each level adds.</summary>
    public const float PowerPerLevel = 0.25f;
    /// <summary>Every this many levels the price jumps by <see cref="PriceStep"/> coins.</summary>
    public const int PriceStepLevels = 5;
    public const long PriceStep = 5000L;

    public override float Value => Level * PowerPerLevel + BasePower;
    public override string GetName() => "Unit Power";
    public override string GetValueString() => Format(Value);

    // 3^(L+2) leaves the 32-bit range from level 18 on; the base class caps the price instead of wrapping.
    protected override double RawCost(int l) => TruncPow(3, l + 2) + 10 + (l / PriceStepLevels) * PriceStep;
}
