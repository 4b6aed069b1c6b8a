/*
 * Plays whole matches through MatchSimulator and checks that the same map, level and seed give the
 * same match, with or without its presentation. Every run gets a settings store of its own, so
 * nothing saved by one can change the next, while the generator templates are shared. Results are
 * compared directly, and the Finished callback reads the live match for what the result does not
 * hold.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class SimulationTests
{
    private static readonly Template<MapGenerator>[] Generators = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create(), []);

    [Fact]
    public void ASimulatedCampaignMatchPlaysToAnEndTheSameWayForTheSameSeed()
    {
        // Kept in a variable because the checks at the end read what the match saved.
        var first = new MemorySettingsStore();
        var a = MatchSimulator.Play(Generators, first, MapType.Adventure, level: 0, seed: 3, maxGameMinutes: 30f);
        var b = MatchSimulator.Play(Generators, new MemorySettingsStore(), MapType.Adventure, level: 0, seed: 3, maxGameMinutes: 30f);

        Assert.NotEqual(MatchOutcome.Timeout, a.Outcome);
        Assert.Equal(a, b);
        Assert.Equal(1, a.Opponents);
        Assert.Equal(a.Outcome == MatchOutcome.Victory ? 1 : 0, a.Eliminated);
        // The match wrote only to the store it was given: gold, and the campaign level on a victory.
        Assert.Equal(a.Outcome == MatchOutcome.Victory ? 1 : 0, first.GetInt("ADVENTURE_LEVEL"));
        // A victory leaves 25 + 33 = 58 gold. Otherwise the default of 25 also covers a store
        // where no gold was written.
        Assert.Equal(a.Outcome == MatchOutcome.Victory ? 25 + 33 : 25, first.GetInt("COINS", 25));
    }

    [Fact]
    public void AMatchThatRunsPastItsLimitIsATimeout()
    {
        var r = MatchSimulator.Play(Generators, new MemorySettingsStore(), MapType.Adventure, level: 10, seed: 1, maxGameMinutes: 0.5f);
        Assert.Equal(MatchOutcome.Timeout, r.Outcome);
        // Half a minute is 30 s, and 1500 frames make that 0.02 s each.
        Assert.Equal(30.0, r.GameSeconds, 1);
        Assert.Equal(1500, r.Frames);
    }

    [Theory]
    [InlineData(MapType.Adventure, 10, 5)]
    [InlineData(MapType.Adventure, 25, 2)]
    public void TheHeadlessCorePlaysTheSameMatchAsTheMatchWithItsPresentation(MapType map, int level, int seed)
    {
        string Played(bool presentation, out MatchResult result, out bool hadHud, out (int units, int modelled) seen)
        {
            var shares = new System.Text.StringBuilder();
            // A lambda cannot capture out parameters, so the callback fills these locals and they
            // are copied out after Play returns.
            bool hud = false;
            (int units, int modelled) counted = default;
            result = MatchSimulator.Play(Generators, new MemorySettingsStore(), map, level, seed, maxGameMinutes: 2f,
                new SimulationOptions(WithPresentation: presentation, Finished: s =>
                {
                    hud = GameManager.Instance.gameUi.IsAlive() || Velmora.Feel.MatchFeel.Instance.IsAlive();
                    foreach (var player in GameManager.Instance.Players)
                        foreach (var unit in player.Units)
                            counted = (counted.units + 1, counted.modelled + (unit.skin.IsAlive() && unit.GetComponentInChildren<AnimationPlayer>() is not null ? 1 : 0));
                    // Writes each player's share sample by sample, so equal strings mean the
                    // matches ran alike all the way and not just to the same end.
                    for (int k = 0; k < s.SampleCount; k++)
                        for (int p = 0; p < s.PlayerCount; p++) shares.Append(s.Share(p, k)).Append(';');
                }));
            hadHud = hud;
            seen = counted;
            return shares.ToString();
        }

        string shown = Played(true, out var withHud, out bool hudThere, out var shownUnits);
        string core = Played(false, out var headless, out bool hudInCore, out var coreUnits);

        Assert.True(hudThere);
        Assert.False(hudInCore);
        // On screen every unit wears its model and hops; the core plays the same units without one.
        Assert.True(shownUnits.units > 0);
        Assert.Equal(shownUnits.units, shownUnits.modelled);
        // The same number of units as on screen, with none of them modelled.
        Assert.Equal((shownUnits.units, 0), coreUnits);
        Assert.Equal(withHud, headless);
        Assert.Equal(shown, core);
    }
}
