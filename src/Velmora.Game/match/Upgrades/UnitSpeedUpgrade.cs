namespace Velmora;

/// <summary>Id 1: the speed of the owner's units in world units per second, also their strength when units meet.</summary>
public sealed class UnitSpeedUpgrade(PlayerBase player) : UpgradeBase(player)
{
    public static int GetId() => 1;
    public override int Id => 1;
    /// <summary>Unit speed at level 0, metres per second.</summary>
    public const float BaseSpeed = 1.3f;
    /// <summary>Speed each level adds, metres per second.</summary>
    public const float SpeedPerLevel = 0.22f;
    /// <summary>Every this many levels the price climbs by a steeper term.</summary>
    public const int PriceStepLevels = 4;

    public override float Value => Level * SpeedPerLevel + BaseSpeed;
    public override string GetName() => "Unit Speed";
    public override string GetValueString() => Format(Value) + " m/s";

    protected override double RawCost(int l) => 15L * l + (l / PriceStepLevels) * TruncPow(l, 2.75f) + 10;
}
