namespace Velmora;

/// <summary>Id 1: the speed of the owner's units in world units per second, also their strength when units meet.</summary>
public sealed class UnitSpeedUpgrade(PlayerBase player) : UpgradeBase(player)
{
    public static int GetId() => 1;
    public override float Value => Level * 0.22f + 1.3f;
    public override string GetName() => "Unit Speed";
    public override string GetValueString() => Format(Value) + " m/s";

    protected override double RawCost(int l) => 15L * l + (l / 4) * TruncPow(l, 2.75f) + 10;
}
