/*
 * Checks how a won level is rated, how the rating is stored, and that a finished match does both.
 * StarRules turns time, level and lowest land into stars, LevelStars keeps the best result per
 * level in a settings store, and the last test plays a short match to see the two joined through
 * the match manager.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Statistics;

public class StarTests
{
    /// <summary>
    /// The limits lie between neighbouring rows. Time must be strictly under par, so 179.9 earns
    /// the star at level 0 and 180.0 does not; land counts from exactly half, so 0.5 earns it and
    /// 0.49 does not. A lost match gets nothing, however good the other figures.
    /// </summary>
    [Theory]
    // won, game seconds, level, lowest land as a share of the best, stars, rules met
    [InlineData(false, 60.0, 0, 1f, 0, StarRule.None)]
    [InlineData(true, 179.9, 0, 0.5f, 3, StarRule.Won | StarRule.UnderPar | StarRule.HeldGround)]
    [InlineData(true, 180.0, 0, 1f, 2, StarRule.Won | StarRule.HeldGround)]
    [InlineData(true, 100.0, 0, 0.49f, 2, StarRule.Won | StarRule.UnderPar)]
    [InlineData(true, 500.0, 0, 0.2f, 1, StarRule.Won)]
    [InlineData(true, 239.0, 10, 0.1f, 2, StarRule.Won | StarRule.UnderPar)]
    [InlineData(true, 241.0, 10, 0.1f, 1, StarRule.Won)]
    [InlineData(true, 479.0, 50, 0.9f, 3, StarRule.Won | StarRule.UnderPar | StarRule.HeldGround)]
    [InlineData(true, 479.0, 90, 0.9f, 3, StarRule.Won | StarRule.UnderPar | StarRule.HeldGround)]
    [InlineData(true, 481.0, 90, 0.9f, 2, StarRule.Won | StarRule.HeldGround)]
    public void AWonLevelEarnsOneStarPerRuleMet(bool won, double seconds, int level, float lowestOfBest, int stars, StarRule rules)
    {
        var r = StarRules.Evaluate(won, seconds, level, lowestOfBest);
        Assert.Equal(stars, r.Stars);
        Assert.Equal(rules, r.Rules);
    }

    /// <summary>
    /// The rows fit 60 more seconds for every ten levels, from 180 at level 0 up to a cap of 480
    /// reached by level 50. A negative level counts as level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 180f)]
    [InlineData(10, 240f)]
    [InlineData(30, 360f)]
    [InlineData(50, 480f)]
    [InlineData(200, 480f)]
    [InlineData(-3, 180f)]
    public void TheParTimeGrowsWithTheLevelUntilTheBoardStopsGrowing(int level, float par) => Assert.Equal(par, StarRules.ParSeconds(level));

    [Fact]
    public void ALevelKeepsItsBestStarsAndTheHardestDifficultyTheyWereEarnedAt()
    {
        var store = new MemorySettingsStore();
        Assert.Equal(0, LevelStars.Get(store, 4));
        Assert.Null(LevelStars.DifficultyOf(store, 4));

        // Record returns true only when it replaces the stored result: more stars win at any
        // difficulty, and equal stars win only if earned at a harder one. So 2 on Hard replaces 2
        // on Normal, and 3 on Easy then replaces that.
        Assert.True(LevelStars.Record(store, 4, 2, Difficulty.Normal));
        Assert.False(LevelStars.Record(store, 4, 1, Difficulty.Hard));
        Assert.False(LevelStars.Record(store, 4, 2, Difficulty.Easy));
        Assert.Equal((2, Difficulty.Normal), (LevelStars.Get(store, 4), LevelStars.DifficultyOf(store, 4)));
        Assert.True(LevelStars.Record(store, 4, 2, Difficulty.Hard));
        Assert.True(LevelStars.Record(store, 4, 3, Difficulty.Easy));
        Assert.Equal((3, Difficulty.Easy), (LevelStars.Get(store, 4), LevelStars.DifficultyOf(store, 4)));
        // Zero stars are not written at all, so the level keeps no key.
        Assert.False(LevelStars.Record(store, 5, 0, Difficulty.Hard));

        Assert.Equal(3, store.GetInt("LEVEL_STARS_4"));
        Assert.Equal((int)Difficulty.Easy, store.GetInt("LEVEL_STARS_DIFFICULTY_4"));
        Assert.False(store.HasKey("LEVEL_STARS_5"));
        // An out-of-range stored value is read as the maximum of 3. Sum takes a first level and a
        // count, so levels 3 to 6 give 0 + 3 + 0 + 3 = 6.
        store.SetInt("LEVEL_STARS_6", 99);
        Assert.Equal(3, LevelStars.Get(store, 6));
        Assert.Equal(6, LevelStars.Sum(store, 3, 4));
    }

    [Theory]
    [InlineData(MapType.Adventure, 3, true)]
    [InlineData(MapType.WorldWar2, 0, false)]
    public void AWonCampaignMatchStoresItsStarsUnderItsLevelAndAWorldBoardNone(MapType map, int stars, bool stored)
    {
        // The before callback puts level and difficulty into the settings ahead of the match,
        // which reads them for the key and the record.
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (17, 7)), castles: 2, mapType: map, before: w =>
        {
            w.Settings.SetInt(GameManager.AdventureLevelKey, 6);
            w.Settings.SetInt(DifficultyNames.SettingKey, (int)Difficulty.Hard);
        });
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        m.Seconds(30f);

        // Taking the only opponent's castle wins the match. Thirty seconds is far under par and no
        // land was lost, hence three stars on the campaign map.
        m.Ai(1).Castles[0].Conquer(m.Human, null);

        Assert.Equal(stored, m.Manager.Stars is not null);
        Assert.Equal(stars, LevelStars.Get(m.World.Settings, 6));
        Assert.Equal(stored ? Difficulty.Hard : null, LevelStars.DifficultyOf(m.World.Settings, 6));
        if (stored) Assert.Equal(30.0, m.Manager.Statistics!.Elapsed, 2);
    }
}
