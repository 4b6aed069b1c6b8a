/*
 * Checks how experience turns into levels: the need computed from board size and level, the level
 * rise that opens the card choice and stops the clock, and which hits earn a point. The pure
 * formula is tested by table, the rest on a 40 by 25 board through the static LevelManager and
 * CardSelectionManager instances. A match must run its first frame before points are counted,
 * because that frame writes 0 over them.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scripts.Game.Player.UpgradeCards;

namespace Velmora.Game.Tests.SpellsAndCards;

public class LevelTests
{
    /// <summary>
    /// Pairs of rows show the caps: 100 cubes need 25 at level 0 and still 25 at level 8. An empty
    /// board needs 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 25)]
    [InlineData(100, 8, 25)]
    [InlineData(300, 0, 55)]
    [InlineData(300, 3, 60)]
    [InlineData(300, 4, 70)]
    [InlineData(300, 8, 75)]
    [InlineData(600, 2, 100)]
    [InlineData(600, 5, 150)]
    [InlineData(1000, 0, 125)]
    [InlineData(1000, 1, 133)]
    [InlineData(1000, 4, 232)]
    [InlineData(1000, 6, 250)]
    [InlineData(2500, 0, 130)]
    [InlineData(2500, 3, 250)]
    [InlineData(2500, 8, 450)]
    [InlineData(3, 0, 1)]
    [InlineData(0, 0, 1)]
    public void TheNeedGrowsWithTheBoardAndTheLevelWithinItsCaps(int cubes, int level, int need) =>
        Assert.Equal(need, LevelManager.XpNeeded(cubes, level));

    /// <summary>A match on a board of exactly 1000 cubes, after the level's first frame.</summary>
    private static MatchFixture ThousandCubes()
    {
        // 40 × 25 gives the 1000 cubes. The write of 0 comes after the step because the human's
        // unit may already have scored in that frame.
        var m = new MatchFixture(MatchFixture.Rows(40, 25, (1, 1), (38, 23)));
        m.Step();
        Assert.Equal(1000, m.Board.CubeList.Count);
        LevelManager.Instance.XpValue = 0;
        return m;
    }

    [Fact]
    public void The125thPointOnAThousandCubesRaisesTheLevelAndOpensTheCardsAndTheNextRiseTakes133()
    {
        var m = ThousandCubes();
        var level = LevelManager.Instance;
        var cards = CardSelectionManager.Instance;
        var bar = m.Hud.levelProgressionImage!;

        // Points go in one at a time, through the setter that does the level check: 124 of 125
        // must leave the level at 0.
        for (int i = 0; i < 124; i++) level.XpValue += 1;
        Assert.Equal((0, 124), (level.LevelValue, level.XpValue));
        Assert.Equal(124f / 125f, bar.value, 5);
        Assert.False(cards.IsOpen);

        level.XpValue += 1;
        Assert.Equal((1, 0, 0f), (level.LevelValue, level.XpValue, bar.value));
        Assert.True(cards.IsOpen);
        Assert.Equal(0f, m.World.Clock.TimeScale);
        // Picking a card is what sets the clock going again; no frame is stepped in between.
        cards.cardUis[0].OnClick();
        Assert.Equal(1f, m.World.Clock.TimeScale);

        Assert.Equal(133, level.GetXpNeededForNextLevel());
        for (int i = 0; i < 132; i++) level.XpValue += 1;
        Assert.False(cards.IsOpen);
        level.XpValue += 1;
        Assert.Equal((2, 0), (level.LevelValue, level.XpValue));
        Assert.True(cards.IsOpen);
    }

    [Fact]
    public void AWriteGainsAtMostOneLevelAndKeepsTheRest()
    {
        ThousandCubes();
        var level = LevelManager.Instance;
        // 400 - 125 leaves 275, which is more than the next need of 133, yet the level rises only
        // once.
        level.XpValue = 400;
        Assert.Equal((1, 275), (level.LevelValue, level.XpValue));
        // Writing the value back unchanged runs the check again: 275 - 133 = 142.
        level.XpValue = level.XpValue;
        Assert.Equal((2, 142), (level.LevelValue, level.XpValue));
    }

    [Fact]
    public void OnlyTheHumansDirectHitsCountAndTheFirstFrameStartsFromNothing()
    {
        var m = new MatchFixture(MatchFixture.Rows(40, 25, (1, 1), (38, 23)));
        var level = LevelManager.Instance;
        m.Board.At(10, 10).Conquer(m.Human, m.Human.Units[0]);
        m.Step();
        // The first frame wrote 0 over the early point; the human's unit may have hit a cube since.
        Assert.InRange(level.XpValue, 0, 1);
        Assert.Equal(0, level.LevelValue);
        level.XpValue = 0;

        // Of three conquests only the first counts: the second has no unit behind it and the third
        // belongs to the computer. No frame runs before the check, so no other hit can slip in.
        m.Board.At(11, 10).Conquer(m.Human, m.Human.Units[0]);
        m.Board.At(12, 10).Conquer(m.Human, null);
        m.Board.At(13, 10).Conquer(m.Ai(), m.Ai().Units[0]);
        Assert.Equal(1, level.XpValue);
    }
}
