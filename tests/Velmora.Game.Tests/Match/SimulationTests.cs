/*
 * Plays whole matches through MatchSimulator with no scene of its own, and checks the result and
 * what the match leaves in its settings store. The generators are built once and shared by the
 * tests, while each run gets its own store and a fixed seed.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class SimulationTests
{
    private static readonly Template<MapGenerator>[] Generators = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create(), []);

    [Fact]
    public void ASimulatedCampaignMatchPlaysToAnEndTheSameWayForTheSameSeed()
    {
        var first = new MemorySettingsStore();
        var a = MatchSimulator.Play(Generators, first, MapType.Adventure, level: 0, seed: 3, maxGameMinutes: 30f);
        // A fresh store keeps the gold and level written by the first run from influencing the
        // second.
        var b = MatchSimulator.Play(Generators, new MemorySettingsStore(), MapType.Adventure, level: 0, seed: 3, maxGameMinutes: 30f);

        Assert.NotEqual(MatchOutcome.Timeout, a.Outcome);
        Assert.Equal(a, b);
        Assert.Equal(1, a.Opponents);
        Assert.Equal(a.Outcome == MatchOutcome.Victory ? 1 : 0, a.Eliminated);
        // The match wrote only to the store it was given: gold, and the campaign level on a victory.
        Assert.Equal(a.Outcome == MatchOutcome.Victory ? 1 : 0, first.GetInt("ADVENTURE_LEVEL"));
        Assert.Equal(a.Outcome == MatchOutcome.Victory ? 25 + 33 : 25, first.GetInt("COINS", 25));
    }

    [Fact]
    public void AMatchThatRunsPastItsLimitIsATimeout()
    {
        var r = MatchSimulator.Play(Generators, new MemorySettingsStore(), MapType.Adventure, level: 10, seed: 1, maxGameMinutes: 0.5f);
        Assert.Equal(MatchOutcome.Timeout, r.Outcome);
        Assert.Equal(30.0, r.GameSeconds, 1);
        // Half a minute is 30 seconds, and at 0.02 seconds a frame that makes 1500 frames.
        Assert.Equal(1500, r.Frames);
    }
}
