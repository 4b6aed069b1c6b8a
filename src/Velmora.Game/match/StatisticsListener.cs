using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The statistics hear the match: each player's counts as things happen, and the match's record (shares over
/// time, castle falls) from the moment every player stands on the board until the end.
/// </summary>
public static class StatisticsListener
{
    public static void Listen(MatchEvents events)
    {
        events.MatchStarted.Listen(static (in MatchStarted e) =>
        {
            var gm = e.Manager;
            if (!gm.mapGenerator.IsAlive()) return;
            gm.Shares = new BoardShares(gm.Players, gm.mapGenerator.CubeList.Count);
            var record = gm.SceneObject.AddComponent<MatchStatistics>(_ => { });
            gm.Statistics = record;
            record.Begin(gm.Players, gm.mapGenerator.CubeList.Count, gm.mapType, gm.levelNum, gm.Difficulty, gm.BoardSeed, boardShare: gm.Shares);
        });
        events.CoinsChanged.Listen(static (in CoinsChanged e) => e.Player.Stats.CoinsChanged(e.Before, e.After));
        events.CubeTaken.Listen(static (in CubeTaken e) => e.To.Stats.CubeGained(e.To.ConqueredCubes.Count));
        events.CubeLeft.Listen(static (in CubeLeft e) => e.From.Stats.CubeLost(e.From.ConqueredCubes.Count));
        events.UpgradeBought.Listen(static (in UpgradeBought e) => e.Player.Stats.UpgradesBought++);
        events.SpellCast.Listen(static (in SpellCast _) =>
        {
            if (GameManager.Human is { } human) human.Stats.SpellsCast++;
        });
        // A computer player's castle is its end; the human's fall is told with the defeat, which knows whether it is final.
        events.CastleFell.Listen(static (in CastleFell e) =>
        {
            if (e.Victim.isAi) Record()?.CastleFell(e.Victim, e.Conqueror, final: true);
        });
        events.MatchLost.Listen(static (in MatchLost e) =>
        {
            var record = Record();
            var gm = GameManager.Instance;
            if (record is null || gm.Players is not { Count: > 0 } players) return;
            record.CastleFell(players[0], e.Conqueror, final: !e.ReviveOffered);
            if (e.ReviveOffered) record.Sample();
            else record.Finish();
        });
        events.MatchWon.Listen(static (in MatchWon _) => Record()?.Finish());
    }

    private static MatchStatistics? Record()
    {
        var gm = GameManager.Instance;
        return gm.IsAlive() && gm.Statistics.IsAlive() ? gm.Statistics : null;
    }
}
