/*
 * Checks where the human stands in the HUD ranking. Both tests build a match with eleven castle
 * spots, use Hold to give the players fixed cube counts, then call SetRankingWindow once so the
 * rows are filled from those counts. The human is players[0] throughout, and the computer players
 * follow in falling order of cubes.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;

namespace Velmora.Game.Tests.Hud;

public class RankingRowTests
{
    private static MatchFixture Eleven() => new(MatchFixture.Rows(44, 12,
        (1, 1), (5, 1), (9, 1), (13, 1), (17, 1), (21, 1), (25, 1), (29, 1), (33, 1), (37, 1), (41, 1)), castles: 11);

    /// <summary>
    /// Tops a player up to count cubes, including those it already holds. It takes just unowned,
    /// non-special cubes, so a later call can't shrink an earlier player's holding. If the board
    /// runs out, the player ends up short without an error.
    /// </summary>
    private static void Hold(MatchFixture m, PlayerBase p, int count)
    {
        foreach (var c in m.Board.CubeList)
        {
            if (p.ConqueredCubes.Count >= count) break;
            if (c.Owner is null && !c.IsSpecialCube()) c.Conquer(p, null);
        }
    }

    [Theory]
    [InlineData(9)]
    [InlineData(6)]
    [InlineData(0)]   // last
    public void TheHumansOwnRowShowsItsTrueRankWhenItIsBelowTheRows(int rank)
    {
        var m = Eleven();
        var players = m.Manager.Players.ToArray();
        Assert.True(players.Length >= 10);
        // The number of players is known only after the match is built, so 0 becomes the last rank
        // here.
        if (rank == 0) rank = players.Length;
        // Computer players hold 60, 58, ... cubes; the human sits between them at the wanted place.
        for (int i = 1; i < players.Length; i++) Hold(m, players[i], 62 - 2 * i);
        // An odd count can't tie with the computers' even ones: rank 9 gives 45, between 46 and
        // 44.
        Hold(m, players[0], 63 - 2 * rank);
        m.Hud.SetRankingWindow();

        var own = m.Hud.humanRankingPanel!;
        Assert.True(own.SceneObject.ActiveSelf);
        Assert.StartsWith($"{rank}. Tester   (", own.nameText!.text);
        Assert.Equal(players[0].PlayerColors.unitColor, own.nameText.color);
        // The five rows keep the top five.
        Assert.StartsWith($"1. {players[1].PlayerName}   (", m.Hud.rankingPanels[0].nameText!.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void AHumanAmongTheRowsHasNoSecondRow(int rank)
    {
        var m = Eleven();
        var players = m.Manager.Players.ToArray();
        for (int i = 1; i < players.Length; i++) Hold(m, players[i], 62 - 2 * i);
        Hold(m, players[0], 63 - 2 * rank);
        m.Hud.SetRankingWindow();
        Assert.False(m.Hud.humanRankingPanel!.SceneObject.ActiveSelf);
        Assert.StartsWith($"{rank}. Tester   (", m.Hud.rankingPanels[rank - 1].nameText!.text);
    }
}
