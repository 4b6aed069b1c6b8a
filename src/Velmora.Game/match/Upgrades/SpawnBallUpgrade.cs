namespace Velmora;

/// <summary>Id 0: every level adds one unit.</summary>
public sealed class SpawnBallUpgrade(PlayerBase player) : UpgradeBase(player)
{
    public static int GetId() => 0;
    public override int Id => 0;
    /// <summary>Every this many levels the price climbs by a steeper term.</summary>
    public const int PriceStepLevels = 7;

    public override float Value => Level + 1;
    public override string GetName() => "Spawn Unit";
    public override string GetValueString() => "x" + Format(Value);

    protected override double RawCost(int l) => TruncPow(l + 3, 3) - 10 + (l / PriceStepLevels) * TruncPow(l + 3, 3.25f);

    protected override void OnBought() => player.SpawnUnit();
}
