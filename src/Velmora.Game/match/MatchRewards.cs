using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;

namespace Velmora;

/// <summary>
/// What the end of a match pays: on a win 33 gold and, on the campaign board, the stars and the next campaign
/// level; on a defeat for good 1 gold for the fight. Heard before the end panels, so they show the new balance.
/// </summary>
public static class MatchRewards
{
    public static void Listen(MatchEvents events)
    {
        events.MatchLost.Listen(static (in MatchLost e) =>
        {
            if (!e.ReviveOffered) GoldCurrency().AddCurrencyValue(GameManager.DefeatGold);
        });
        events.MatchWon.Listen(static (in MatchWon e) =>
        {
            var gm = GameManager.Instance;
            if (!gm.IsAlive()) return;
            if (e.MapType == MapType.Adventure)
            {
                int level = e.Level;
                // A castle that fell (and was revived past) is ground lost, whatever the land's share said.
                float held = gm.reviveCount > 0 ? 0f : gm.Players is { Count: > 0 } ? gm.Players[0].Stats.LowestOfBest : 0f;
                var stars = StarRules.Evaluate(true, gm.Statistics.IsAlive() ? gm.Statistics.Elapsed : 0, level, held);
                gm.Stars = stars;
                if (gm.countsForCampaign)
                {
                    LevelStars.Record(gm.World.Settings, level, stars.Stars, gm.Difficulty);
                    StageProgress.RecordWin(gm.World.Settings, MenuBookPage.Spans(), level, GameManager.AdventureLevelKey);
                }
            }
            GoldCurrency().AddCurrencyValue(GameManager.VictoryGold);
        });
    }

    private static Currency GoldCurrency()
    {
        var currencies = CurrencyManager.Instance;
        // Without the meta-game in the scene the gold still lands in the store, under the same key.
        return currencies.IsAlive() ? currencies.GoldCurrency : new Currency(CurrencyManager.StartingGold, CurrencyType.COINS);
    }
}
