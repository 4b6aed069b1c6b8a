/*
 * Wins a two-castle campaign match by taking the single opponent's castle and checks the level
 * number then stored in the settings, including at the top of the int range.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class CampaignLevelTests
{
    [Theory]
    [InlineData(4, 5)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]   // the last level is played again rather than wrapping round
    public void AWonCampaignMatchStoresTheNextLevel(int level, int next)
    {
        // The level is stored through the before callback, ahead of the match reading it.
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (17, 7)), castles: 2, mapType: MapType.Adventure,
            before: w => w.Settings.SetInt(GameManager.AdventureLevelKey, level));
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);

        m.Ai(1).Castles[0].Conquer(m.Human, null);

        Assert.Equal(next, m.World.Settings.GetInt(GameManager.AdventureLevelKey));
    }
}
