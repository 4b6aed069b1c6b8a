using Velmora.Engine;
using Velmora.Game.Tests.Match;

namespace Velmora.Game.Tests.Statistics;

public class MatchStatisticsTests
{
    /// <summary>A 20 by 10 board (200 cubes) with three castles and no units, so only the test moves cubes.</summary>
    private static MatchFixture Match(int castles = 3, MapType map = MapType.WorldWar1)
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (17, 7), (1, 7)), castles, map);
        // ToArray copies each unit list first, so destroying units cannot disturb the loop that
        // walks them.
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        return m;
    }

    private static void Give(MatchFixture m, PlayerBase p, int count)
    {
        // Takes the first unowned cubes in board order, or fewer if the board runs out. ToList
        // fixes the choice before the first Conquer, because the filter reads the owner that
        // Conquer changes.
        foreach (var c in m.Board.CubeList.Where(c => c.Owner is null).Take(count).ToList()) c.Conquer(p, null);
    }

    [Fact]
    public void EveryPlayersShareIsSampledOnceASecondOfGameTimeAndNotWhilePaused()
    {
        var m = Match();
        var s = m.Manager.Statistics!;
        // The record opens with a sample at time zero, before any step has been run here.
        Assert.Equal(1, s.SampleCount);
        Assert.Equal(0.0, s.SampleTime(0));

        // Stopping halfway between two samples makes it certain which one sees the gift first: the
        // sample at 3 s, with (1 + 19) / 200 = 10 percent.
        m.Seconds(2.5f);
        Give(m, m.Human, 19);
        m.Seconds(0.5f);

        Assert.Equal(4, s.SampleCount);
        for (int k = 0; k < 4; k++) Assert.Equal(k, s.SampleTime(k), 2);
        // One cube of 200 each until the human took 19 more between the samples at 2 s and 3 s.
        Assert.Equal([0.5f, 0.5f, 0.5f, 10f], Enumerable.Range(0, 4).Select(k => s.Share(0, k)));
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(0.5f, s.Share(1, k)));

        // Steps go on while game time stands still, so neither the sample count nor Elapsed may
        // move.
        Time.timeScale = 0f;
        m.Step(200);
        Assert.Equal(4, s.SampleCount);
        Assert.Equal(3.0, s.Elapsed, 2);
        Time.timeScale = 1f;
    }

    [Theory]
    // room at the start, limit, game seconds played → samples held, first second held, room at the end
    [InlineData(4, 4, 10f, 4, 7.0, 4)]
    [InlineData(4, 16, 10f, 11, 0.0, 16)]
    [InlineData(4, 16, 20f, 16, 5.0, 16)]
    [InlineData(3, 10, 12f, 10, 3.0, 10)]
    public void TheRingsGrowToTheirLimitBeforeTheOldestSecondsAreDropped(int room, int limit, float seconds, int held, double first, int roomAfter)
    {
        var m = Match();
        var s = m.Manager.Statistics!;
        s.Begin(m.Manager.Players, m.Board.CubeList.Count, MapType.WorldWar1, 0, Difficulty.Normal, 1, capacity: room, limit: limit);
        Give(m, m.Human, 1);

        m.Seconds(seconds);

        Assert.Equal(held, s.SampleCount);
        Assert.Equal(roomAfter, s.Capacity);
        var times = Enumerable.Range(0, held).Select(k => Math.Round(s.SampleTime(k), 2)).ToArray();
        Assert.Equal(Enumerable.Range(0, held).Select(k => first + k), times);
        // Every sample kept its own player's share through the moves: the human's two cubes from the first second.
        Assert.All(Enumerable.Range(0, held), k => Assert.Equal(times[k] >= 1.0 ? 1f : 0.5f, s.Share(0, k)));
    }

    [Fact]
    public void AMatchOfNinetyMinutesKeepsItsFirstSecondAndSamplingAtFullRoomAllocatesNothing()
    {
        var m = Match();
        var s = m.Manager.Statistics!;
        for (int i = 0; i < 90 * 60; i++) s.Sample();
        Assert.Equal(90 * 60 + 1, s.SampleCount);
        Assert.Equal(0.0, s.SampleTime(0));

        s.Begin(m.Manager.Players, m.Board.CubeList.Count, MapType.WorldWar1, 0, Difficulty.Normal, 1, capacity: 4, limit: 4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) s.Sample();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(4, s.SampleCount);
    }

    [Fact]
    public void AnEliminatedPlayerIsMarkedStopsSurvivingAndKeepsItsLineDownToNothing()
    {
        var m = Match();
        var ai = m.Ai(1);
        var s = m.Manager.Statistics!;
        Give(m, ai, 30);
        m.Seconds(4f);

        // Losing its only castle eliminates the opponent at 4 s, and its remaining cubes pass to
        // the conqueror.
        ai.Castles[0].Conquer(m.Human, null);
        m.Seconds(3f);

        var mark = Assert.Single(s.Marks);
        // The seconds are taken from the stats themselves, so this line ties the mark to
        // EliminatedAt; the next one pins the value to 4 s.
        Assert.Equal(new MatchStatistics.Mark(s.Stats(1).EliminatedAt, 1, 0, true), mark);
        Assert.Equal(4.0, mark.Seconds, 2);
        Assert.Equal(0, s.Stats(1).EliminatedBy);
        Assert.Equal(1, s.Stats(0).CastlesTaken);
        Assert.Equal(4.0, s.SurvivedSeconds(1), 2);
        Assert.Equal(7.0, s.SurvivedSeconds(0), 2);
        Assert.Equal(7.0, s.SurvivedSeconds(2), 2);
        // 31 cubes of 200 before the fall; all passed to the human within frames, so the last sample shows none.
        Assert.Equal(15.5f, s.Share(1, 4));
        Assert.Equal(0f, s.Share(1, s.SampleCount - 1));
        Assert.Equal(15.5f, s.PeakShare(1));
        // The human ends with its own cube plus the 31 taken over: 32 / 200 = 16 percent.
        Assert.Equal(16f, s.Share(0, s.SampleCount - 1));
    }

    [Fact]
    public void TheHumansFallenCastleIsMarkedAndTheSecondFallEndsTheRecord()
    {
        var m = Match(castles: 2);
        var s = m.Manager.Statistics!;
        m.Seconds(2f);

        // A first defeat can still be revived, so its mark is not final and the record stays open,
        // yet the opponent is credited with the castle at once.
        m.Manager.GameOver(m.Ai(1));
        Assert.Equal(new MatchStatistics.Mark(2.0, 0, 1, false), s.Marks[0] with { Seconds = Math.Round(s.Marks[0].Seconds, 2) });
        Assert.False(s.IsFinished);
        Assert.Equal(1, s.Stats(1).CastlesTaken);

        m.Manager.Revive();
        m.Seconds(1f);
        m.Manager.GameOver(m.Ai(1));

        Assert.True(s.IsFinished);
        Assert.True(s.Marks[1].Final);
        Assert.Equal(3.0, s.Stats(0).EliminatedAt, 2);
        int samples = s.SampleCount;
        // With the clock running again, an unchanged count can only mean that the finished record
        // refuses samples.
        Time.timeScale = 1f;
        m.Seconds(3f);
        Assert.Equal(samples, s.SampleCount);
    }

    [Fact]
    public void TheTableCountsCubesCoinsUpgradesAndSpellsAsTheyHappen()
    {
        var m = Match();
        var human = m.Human;
        var ai = m.Ai(1);
        Give(m, human, 40);
        Give(m, ai, 5);
        // Read after the cubes were handed out, so coins that came with them are part of the
        // expected total.
        long income = human.Coins;
        human.Coins += 100;
        Assert.True(human.upgrades.upgradesDictionary[0].Upgrade());
        human.Coins -= 1;

        var st = human.Stats;
        Assert.Equal(41, st.CubesTaken);
        Assert.Equal(41, st.PeakCubes);
        // What came in counts; the upgrade's price and the coin taken away do not lower it.
        Assert.Equal(income + 100, st.CoinsEarned);
        Assert.Equal(1, st.UpgradesBought);
        Assert.Equal(6, ai.Stats.CubesTaken);
        Assert.Equal(0, ai.Stats.UpgradesBought);

        // A spell bought with coins counts for the human, whoever else is in the match.
        var spell = SpellsAndCards.SpellFixtures.MakeSpell(m.World, new SpellsAndCards.CountingEffect(1f, 1f), coinCost: 10);
        m.Step();
        spell.OnClick();
        Assert.Equal(1, st.SpellsCast);
        Assert.Equal(0, ai.Stats.SpellsCast);

        // The human loses 30 of its 41 cubes: the least it held is 11/41 of its best.
        foreach (var c in human.ConqueredCubes.ToList().Where(c => c is not CastleCube).Take(30)) c.Conquer(ai, null);
        Assert.Equal(11f / 41f, st.LowestOfBest, 4);
        Assert.Equal(41, st.PeakCubes);
    }

    [Fact]
    public void TheFirstFewCubesChangingHandsDoNotCountAsLostGround()
    {
        var m = Match();
        // With its castle cube the human holds one cube less than the threshold, so losing five
        // leaves the lowest share at its starting value of 1.
        Give(m, m.Human, PlayerStats.HeldGroundFromCubes - 2);
        foreach (var c in m.Human.ConqueredCubes.ToList().Where(c => c is not CastleCube).Take(5)) c.Conquer(m.Ai(1), null);
        Assert.Equal(1f, m.Human.Stats.LowestOfBest);
    }
}
