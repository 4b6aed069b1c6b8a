using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The HUD hears the match: it is made when the match starts, its upgrade panel is set up for the human once the
/// players stand, and it follows the human's coins and experience and shows the defeat and victory panels.
/// </summary>
public static class HudListener
{
    public static void Listen(MatchEvents events)
    {
        events.MatchStarting.Listen(static (in MatchStarting e) =>
        {
            var gm = e.Manager;
            gm.gameUi = gm.gameUiTemplate?.Instantiate(gm.World);
            // The world boards have no campaign level to show.
            if (e.MapType != MapType.Adventure) gm.gameUi?.Init(0, true);
            else gm.gameUi?.Init(e.Level, false);
        });
        events.MatchStarted.Listen(static (in MatchStarted e) =>
        {
            var gm = e.Manager;
            if (gm.Players is not { Count: > 0 } players) return;
            var panel = gm.gameUi?.GetPlayerUpgradesUi() ?? (PlayerUpgrades.Instance.IsAlive() ? PlayerUpgrades.Instance : null);
            panel?.Init(players[0]);
        });
        events.CoinsChanged.Listen(static (in CoinsChanged e) =>
        {
            if (!e.Player.isAi) Hud()?.SetPlayerCoins(e.After);
        });
        events.ExperienceChanged.Listen(static (in ExperienceChanged e) => Hud()?.SetLevelProgressionUi(e.Xp / (float)e.Need));
        events.MatchLost.Listen(static (in MatchLost e) => Hud()?.ActivateDefeatPanel(e.ReviveOffered));
        events.MatchResumed.Listen(static (in MatchResumed _) => Hud()?.DeactivateDefeatPanel());
        events.MatchWon.Listen(static (in MatchWon _) => Hud()?.ActivateVictoryPanel());
    }

    private static GameUi? Hud()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return null;
        var ui = gm.GetGameUi();
        return ui.IsAlive() ? ui : null;
    }
}
