namespace Velmora;

/// <summary>A player's four upgrades by id, enumerated in id order (the computer players rely on that order).</summary>
public sealed class Upgrades
{
    private readonly PlayerBase _player;

    public Upgrades(PlayerBase pb)
    {
        _player = pb;
        var map = new SortedList<int, IUpgradeable>(4)
        {
            [SpawnBallUpgrade.GetId()] = new SpawnBallUpgrade(pb),
            [UnitSpeedUpgrade.GetId()] = new UnitSpeedUpgrade(pb),
            [CoinBonusUpgrade.GetId()] = new CoinBonusUpgrade(pb),
            [UnitPowerUpgrade.GetId()] = new UnitPowerUpgrade(pb),
        };
        upgradesDictionary = map;
        Speed = map[UnitSpeedUpgrade.GetId()];
        CoinBonus = map[CoinBonusUpgrade.GetId()];
    }

    public IReadOnlyDictionary<int, IUpgradeable> upgradesDictionary { get; }

    public PlayerBase Player => _player;

    /// <summary>Read every physics step by every unit, so kept at hand rather than looked up.</summary>
    internal IUpgradeable Speed { get; }
    internal IUpgradeable CoinBonus { get; }
    /// <summary>The coin bonus's factor on the cube income (its level + 1).</summary>
    internal float CoinBonusValue => CoinBonus.Value;
}
