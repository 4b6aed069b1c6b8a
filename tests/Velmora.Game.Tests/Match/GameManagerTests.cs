/*
 * Covers how GameManager sets up a match and reports on it: board size and castle count from the
 * campaign level, player order and colours, share of the board, and the coin label. Settings have
 * to be written before InitGame runs, either directly on a World or through the fixture's before
 * callback. In the resulting player list the human comes first and the computer players follow.
 */
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Match;

public class GameManagerTests
{
    /// <summary>
    /// Both values are limited at each end. Level -5 gives the same as level 0; castles stop at 11
    /// by level 30, while the width goes on growing until it reaches 60 by level 50.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 23)]
    [InlineData(3, 2, 25)]
    [InlineData(4, 3, 25)]
    [InlineData(7, 4, 28)]
    [InlineData(10, 5, 30)]
    [InlineData(15, 6, 34)]
    [InlineData(20, 8, 37)]
    [InlineData(30, 11, 45)]
    [InlineData(50, 11, 60)]
    [InlineData(60, 11, 60)]
    [InlineData(90, 11, 60)]
    [InlineData(-5, 2, 23)]
    public void TheCampaignLevelSizesTheBoardAndItsCastles(int level, int castles, int width)
    {
        Assert.Equal(castles, GameManager.AdventureCastleCount(level));
        Assert.Equal(width, GameManager.AdventureWidth(level));
    }

    /// <summary>
    /// Builds the match by hand instead of through the fixture, because the real Adventure
    /// generator is needed to see the width it was given. The generator must be assigned before
    /// InitGame, which uses it.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void ACampaignMatchSizesItsGeneratorAndShowsTheLevel(int level)
    {
        var world = new World(new WorldOptions { Seed = 5 });
        world.Settings.SetInt("ADVENTURE_LEVEL", level);
        var manager = Scenes.Templates.GameManagerTemplate.Manager.Instantiate(world);
        var generator = (AdventureMapGenerator)BoardTemplates.Adventure(BoardTemplates.Cells.Create()).Instantiate(world);
        manager.mapGenerator = generator;
        manager.InitGame("Tester", MapType.Adventure);

        Assert.Equal(GameManager.AdventureWidth(level), generator.width);
        Assert.Equal(level, manager.levelNum);
        Assert.Equal("Level " + level, manager.gameUi!.levelText!.text);
        Assert.True(manager.gameUi.levelText.SceneObject.ActiveSelf);
        // The castle count is an upper limit: the generated board may have room for fewer players,
        // but there are at least two.
        Assert.InRange(manager.Players.Count, 2, GameManager.AdventureCastleCount(level));
        Assert.IsType<Player>(manager.Players[0]);
        Assert.All(manager.Players.Skip(1), p => Assert.IsType<AiPlayer>(p));
    }

    [Fact]
    public void TheHumanTakesTheChosenColourAndTheComputersTheRestInOrder()
    {
        var m = new MatchFixture(MatchFixture.Rows(30, 10, (1, 1), (8, 6), (15, 1), (22, 6)), castles: 10, before: w =>
        {
            w.Settings.SetInt("COLOR_IDX", 2);
            // The selector has to exist before the match is set up, since the colour pairs are
            // read from its instance.
            w.CreateObject("colours").AddComponent<ColorSelector>(_ => { });
        });
        var pairs = ColorSelector.Instance.PlayerColorsArray;
        // Ten castles asked for, four on the board: three computer players, no colour spent on the missing ones.
        Assert.Equal(4, m.Manager.Players.Count);
        Assert.Equal(pairs[2], m.Human.PlayerColors);
        // The human's choice of pair 2 is skipped, so the computers get 0, 1 and 3.
        Assert.Equal([pairs[0], pairs[1], pairs[3]], m.Manager.Players.Skip(1).Select(p => p.PlayerColors));
        Assert.Equal("Tester", m.Human.PlayerName);
        Assert.False(m.Hud.levelText!.SceneObject.ActiveSelf);
        Assert.Same(m.Human, PlayerUpgrades.Instance.player);
    }

    [Fact]
    public void WithoutAComputerPlayerNoVictoryIsEverDeclared()
    {
        var m = new MatchFixture(MatchFixture.Rows(10, 10, (1, 1)), castles: 10);
        Assert.Single(m.Manager.Players);
        // Long enough for a victory check to run many times with no opponent on the board.
        m.Seconds(20f);
        Assert.False(m.Hud.victoryShown);
        // The lone player's conquest raised its level within the 20 seconds: the card choice is what paused
        // the match, not a victory.
        Assert.True(Velmora.Scripts.Game.Player.UpgradeCards.CardSelectionManager.Instance.IsOpen);
        Assert.Equal(0f, m.World.Clock.TimeScale);
    }

    [Fact]
    public void TheConquerShareCountsEveryCubeOfTheBoard()
    {
        var m = new MatchFixture(["#T######", "#C######", "########", "######C#", "########"]);
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        foreach (var c in m.Board.CubeList.Take(9)) c.Conquer(m.Human, null);
        // The board has 8 x 5 = 40 cubes, chest and castles included. The expected value uses the
        // real holding rather than 9, since the castle may or may not be among the cubes just
        // taken.
        Assert.Equal(m.Human.ConqueredCubes.Count / 40f * 100f, m.Manager.GetConquerPercentage(m.Human));
        // The computer player holds its castle alone: 1 / 40 is 2.5 percent.
        Assert.Equal(2.5f, m.Manager.GetConquerPercentage(m.Ai()));
    }

    [Fact]
    public void TheHumansCoinLabelFollowsEveryWrite()
    {
        var m = new MatchFixture(MatchFixture.Rows(10, 10, (1, 1), (7, 7)));
        Assert.Equal("2", m.Hud.coinsText!.text);
        m.Human.Coins = 12345;
        Assert.Equal("12.3K", m.Hud.coinsText.text);
        // A computer player's coins must not reach the label, which belongs to the human.
        m.Ai().Coins = 7;
        Assert.Equal("12.3K", m.Hud.coinsText.text);
    }
}
