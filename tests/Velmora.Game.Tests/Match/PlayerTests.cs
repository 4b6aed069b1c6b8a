/*
 * Covers the state a player owns: starting holdings, income per cube, experience, the ordered list
 * of conquered cubes and the steering of units. Conquer is the usual way in; its second argument
 * is the unit that took the cube, and null means that no unit did. The human and the computer
 * player go through the same calls but differ in income rounding, experience and control.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class PlayerTests
{
    private static MatchFixture Match() => new(MatchFixture.Rows(10, 10, (1, 1), (7, 7)));

    [Fact]
    public void ANewPlayerHoldsItsCastleCubeACastleAndAUnit()
    {
        var m = Match();
        Assert.Equal(2, m.Human.Coins);
        Assert.Equal(1, m.Ai().Coins);
        foreach (var p in m.Manager.Players)
        {
            var castle = Assert.Single(p.Castles);
            Assert.Same(castle, Assert.Single(p.ConqueredCubes));
            Assert.Same(p, castle.Owner);
            Assert.Single(p.Units);
            Assert.Equal(1, p.CubePierceNum);
            Assert.All(p.upgrades.upgradesDictionary.Values, u => Assert.Equal(0, u.Level));
        }
    }

    /// <summary>
    /// Income is one coin plus one per bonus level, times 1.5, with halves rounded up: level 2
    /// gives 3 x 1.5 = 4.5, so 5.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(4, 8)]
    public void TheHumanEarnsTheCoinBonusAndAHalfPerCube(int level, int income)
    {
        var m = Match();
        m.Human.upgrades.upgradesDictionary[CoinBonusUpgrade.GetId()].Level = level;
        int before = m.Human.Coins;
        m.Board.At(4, 4).Conquer(m.Human, null);
        Assert.Equal(before + income, m.Human.Coins);
    }

    /// <summary>
    /// Here the product is cut down, not rounded: 1.55 x 3 = 4.65 pays 4, and 1.55 x 5 = 7.75 pays
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 1)]
    [InlineData(1.55f, 0, 1)]
    [InlineData(1.55f, 1, 3)]
    [InlineData(1.55f, 2, 4)]
    [InlineData(1.55f, 4, 7)]
    [InlineData(1.3f, 3, 5)]
    public void AComputerPlayerEarnsTheCoinBonusTimesItsFactor(float factor, int level, int income)
    {
        var m = Match();
        var ai = m.Ai();
        ai.CoinMultiplier = factor;
        ai.upgrades.upgradesDictionary[CoinBonusUpgrade.GetId()].Level = level;
        int before = ai.Coins;
        m.Board.At(4, 4).Conquer(ai, null);
        Assert.Equal(before + income, ai.Coins);
    }

    [Fact]
    public void OnlyCubesTakenByTheHumansOwnUnitsGiveExperience()
    {
        var m = Match();
        var level = LevelManager.Instance;
        m.Board.At(4, 4).Conquer(m.Human, m.Human.Units[0]);
        Assert.Equal(1, level.XpValue);
        // Neither a conquest without a unit nor one by the other player's unit adds to the
        // experience.
        m.Board.At(4, 5).Conquer(m.Human, null);
        m.Board.At(4, 6).Conquer(m.Ai(), m.Ai().Units[0]);
        Assert.Equal(1, level.XpValue);
    }

    [Fact]
    public void TerritoryStaysInTakingOrderAndIgnoresCubesItDoesNotHold()
    {
        var m = Match();
        // Forty cubes from rows 2 to 5, clear of both castles at (1, 1) and (7, 7).
        var cubes = Enumerable.Range(0, 40).Select(i => m.Board.At(i % 10, 2 + i / 10)).ToList();
        foreach (var c in cubes) c.Conquer(m.Human, null);
        // Two of every three are lost again, leaving gaps all through the list: 14 cubes and the
        // castle remain, still in the order they were taken.
        foreach (var c in cubes.Where((_, i) => i % 3 != 0)) c.Conquer(m.Ai(), null);
        // This cube was never the human's, so removing it must leave the list and its count alone.
        m.Human.RemoveCube(m.Board.At(9, 9));
        var kept = new[] { m.Human.Castles[0] }.Concat(cubes.Where((_, i) => i % 3 == 0)).ToList();
        Assert.Equal(kept, m.Human.ConqueredCubes);
        Assert.Equal(kept.Count, m.Human.ConqueredCubes.Count);
        // Access by index has to skip the gaps: entry 0 is the castle, so entry 5 is the cube
        // taken with i = 12.
        Assert.Equal(kept[5], m.Human.ConqueredCubes[5]);
        // Owner and territory must agree for the whole board; an unowned cube compares false with
        // false.
        Assert.All(m.Board.CubeList, c => Assert.Equal(c.Owner is not null, c.Owner?.ConqueredCubes.Contains(c) ?? false));
    }

    [Fact]
    public void ControlUnitsTurnsOnlyTheHumansUnits()
    {
        var m = Match();
        var target = m.Board.At(9, 1);
        var aiHeading = m.Ai().Units[0].Transform.EulerAngles;
        m.Ai().ControlUnits(target);
        // A null target is accepted and turns nothing.
        m.Human.ControlUnits(null);
        Assert.Equal(aiHeading, m.Ai().Units[0].Transform.EulerAngles);

        m.Human.ControlUnits(target);
        var u = m.Human.Units[0].Transform;
        var d = Vec3.Normalize(target.Transform.Position - u.Position);
        // The height difference is dropped because units turn on the level; 0.999 allows an error
        // of about 2.5 degrees.
        Assert.True(Vec3.Dot(u.Forward, Vec3.Normalize(new Vec3(d.X, 0, d.Z))) > 0.999f);
    }
}
