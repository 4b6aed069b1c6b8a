/*
 * Wins a match with the stored level at 7 and reads the victory panel's gold line: the Adventure
 * map puts the step from 7 to 8 ahead of the gold sentence, while WorldWar1 starts with that
 * sentence directly.
 */
using Velmora.Game.Tests.Match;

namespace Velmora.Game.Tests.Hud;

public class EndPanelLevelTests
{
    [Theory]
    [InlineData(MapType.Adventure, "Level 7 \u2192 8   \u2022   You now have ")]
    [InlineData(MapType.WorldWar1, "You now have ")]
    public void AWonCampaignLevelShowsTheStepToTheNextAheadOfTheGold(MapType map, string start)
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)), 2, map, before: w => w.Settings.SetInt("ADVENTURE_LEVEL", 7));
        m.Manager.GameWin();
        Assert.StartsWith(start, m.Hud.victoryGoldText!.text);
        Assert.EndsWith($"{m.Gold} gold", m.Hud.victoryGoldText.text);
    }
}
