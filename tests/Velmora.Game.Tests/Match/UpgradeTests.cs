/*
 * Checks the four upgrades a player can buy: their prices by level, the rules of a purchase and
 * the texts shown for them. Every test starts a new match and works on the human's upgrade
 * dictionary, whose keys 0 to 3 stand for units, speed, coins per cube and power. Tests set Level
 * and Coins directly to reach a state, then call Upgrade, which pays the price and raises the
 * level or refuses and returns false.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class UpgradeTests
{
    private static MatchFixture Match() => new(MatchFixture.Rows(8, 8, (1, 1), (5, 5)));

    [Theory]
    [InlineData(0, 17, 10, 24, 19)]
    [InlineData(1, 54, 25, 53, 37)]
    [InlineData(3, 206, 55, 121, 253)]
    [InlineData(4, 333, 115, 159, 739)]
    [InlineData(5, 502, 168, 201, 7197)]
    [InlineData(6, 719, 238, 246, 11571)]
    [InlineData(7, 2768, 325, 295, 24693)]
    [InlineData(8, 3744, 738, 347, 64059)]
    [InlineData(10, 6358, 1284, 462, 541451)]
    public void CostsFollowTheTableAtEveryLevel(int level, int units, int speed, int coins, int power)
    {
        var m = Match();
        var u = m.Human.upgrades.upgradesDictionary;
        // The order must follow the upgrade ids, since the loop uses the id as the index.
        int[] expected = [units, speed, coins, power];
        for (int id = 0; id < 4; id++)
        {
            u[id].Level = level;
            Assert.Equal(expected[id], u[id].GetUpgradeCost());
        }
    }

    [Theory]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(40)]
    [InlineData(100000)]
    public void PricesBeyondTheCoinRangeStayAtTheLargestCoinCount(int level)
    {
        var m = Match();
        foreach (var (_, u) in m.Human.upgrades.upgradesDictionary)
        {
            u.Level = level;
            // A price that overflowed the integer range could turn negative and would fail here.
            Assert.True(u.GetUpgradeCost() > 0);
        }
        var power = m.Human.upgrades.upgradesDictionary[3];
        // The power price reaches the cap by level 18; at level 17 only a positive price is
        // required.
        if (level >= 18) Assert.Equal(int.MaxValue, power.GetUpgradeCost());

        // Even the richest purse cannot be driven below zero by a capped price: it pays exactly the price,
        // and at the cap that is all of it.
        int price = power.GetUpgradeCost();
        m.Human.Coins = int.MaxValue;
        Assert.True(power.Upgrade());
        Assert.Equal(int.MaxValue - price, m.Human.Coins);
        Assert.Equal(level + 1, power.Level);
    }

    [Fact]
    public void ThePriceExactlyIsEnoughAndLeavesNothing()
    {
        var m = Match();
        var speed = m.Human.upgrades.upgradesDictionary[UnitSpeedUpgrade.GetId()];
        m.Human.Coins = 10;
        Assert.True(speed.Upgrade());
        Assert.Equal(0, m.Human.Coins);
        Assert.Equal(1, speed.Level);
        // With no coins left, every upgrade must refuse, the one just bought included.
        Assert.All(m.Human.upgrades.upgradesDictionary.Values, u => Assert.False(u.Upgrade()));
    }

    [Fact]
    public void ARefusedPurchaseChangesNothingAndSpawnsNoUnit()
    {
        var m = Match();
        var units = m.Human.upgrades.upgradesDictionary[SpawnBallUpgrade.GetId()];
        // One coin short of the first unit price of 17.
        m.Human.Coins = 16;
        Assert.False(units.Upgrade());
        Assert.Equal(16, m.Human.Coins);
        Assert.Equal(0, units.Level);
        // The single unit is the one the match starts with.
        Assert.Single(m.Human.Units);

        m.Human.Coins = 17;
        Assert.True(units.Upgrade());
        Assert.Equal(2, m.Human.Units.Count);
        Assert.Equal(54, units.GetUpgradeCost());
    }

    [Fact]
    public void LabelsAndNamesReadAsShown()
    {
        var u = Match().Human.upgrades.upgradesDictionary;
        Assert.Equal(["Spawn Unit", "Unit Speed", "Coins Per Cube", "Unit Power"], u.Values.Select(x => x.GetName()));
        Assert.Equal(["x1", "1.3 m/s", "+1", "1.5"], u.Values.Select(x => x.GetValueString()));
        foreach (var x in u.Values) x.Level = 3;
        // Three levels add 3 to the unit count, 0.66 to the speed, 3 to the coins and 0.75 to the
        // power.
        Assert.Equal(["x4", "1.96 m/s", "+4", "2.25"], u.Values.Select(x => x.GetValueString()));
        Assert.Equal([0, 1, 2, 3], u.Keys);
    }
}
