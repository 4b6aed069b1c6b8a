/*
 * Runs the real menu over a prepared store and checks the campaign book against it. Player writes
 * a returning player's progress before the menu starts, Open brings up the book, and the tests
 * then read its labels and buttons or go on into a match and win it with GameWin. Levels count
 * from 0 and stages from 1, ten levels to a stage, so stage 2 holds levels 10 to 19. The level
 * number saved is the next one to play, which is also the number of levels won.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Menu;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Util;
using Velmora.Scripts.Util.Constants;

namespace Velmora.Game.Tests.Campaign;

/// <summary>The campaign book in the real menu: what it shows of a player's progress, its level buttons, and what a win leaves behind.</summary>
public class CampaignBookTests
{
    /// <summary>A returning player at campaign level <paramref name="level"/> with stars on every level below it (1, 2, 3, 1, ...).</summary>
    private static MenuFixture Player(int level)
    {
        var f = new MenuFixture();
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        f.Store.SetInt(GameManager.AdventureLevelKey, level);
        // Level l gets l % 3 + 1 stars: level 0 one, level 1 two, level 2 three, level 3 one
        // again. The star totals expected below rest on this pattern.
        for (int l = 0; l < level; l++) LevelStars.Record(f.Store, l, l % 3 + 1, Difficulty.Normal);
        return f.Start();
    }

    /// <summary>Opens the book and waits for its stage list to come up.</summary>
    private static PlayBook Open(MenuFixture f)
    {
        Assert.True(f.Click("tab-book"));
        var book = f.Find("Menu").GetComponent<PlayBook>()!;
        Assert.True(book.OnClickPlay());
        f.Host.RunSeconds(1.1f);
        return book;
    }

    private static Stage StageOf(MenuFixture f, int id) => f.Find("stage-" + id).GetComponent<Stage>()!;

    [Fact]
    public void APlayerOfFourteenWinsSeesStageOneFullStageTwoAtFourAndStageThreeWithItsRule()
    {
        var f = Player(14);
        var book = Open(f);
        var (one, two, three) = (StageOf(f, 1), StageOf(f, 2), StageOf(f, 3));
        // Fourteen wins are levels 0 to 13: ten fill stage 1 and four fall in stage 2, so its
        // slider stands at 4 / 10.
        Assert.Equal(("10/10", 1f), (one.levelText!.text, one.slider!.value));
        Assert.Equal(("4/10", 0.4f), (two.levelText!.text, two.slider!.value));
        // Stars 1+2+3+1+2+3+1+2+3+1 over stage 1, 2+3+1+2 over levels 10 to 13.
        Assert.Equal("19/30", one.GetComponent<StageStars>()!.total!.text);
        Assert.Equal("8/30", two.GetComponent<StageStars>()!.total!.text);
        Assert.False(three.IsUnlocked());
        Assert.True(three.lockedObject!.ActiveSelf);
        // Stage 3 starts at level 20, so the win that opens it is that of level 19, the last of
        // stage 2.
        Assert.Equal("Win level 19 to open stage 3", three.lockText!.text);
        Assert.False(f.Click("stage-3"));

        // The book opens on the stage of the next level, 14.
        Assert.Same(two, book.Shown);
        Assert.Equal("Win level 19 to open stage 3.", book.ruleText!.text);
        // Level 14 is the next to play and may be clicked; level 15 has to wait for its win.
        Assert.True(f.Find("level-14").GetComponent<Button>()!.interactable);
        Assert.False(f.Find("level-15").GetComponent<Button>()!.interactable);

        Assert.True(f.Click("stage-1"));
        Assert.Same(one, book.Shown);
        Assert.True(f.Shown("level-3"));
        Assert.False(f.Shown("level-14"));
        // The stars lie in one row, three to a level, so level 3 of this stage has indexes 9, 10
        // and 11; the range's end, 12, is left out.
        var three3 = f.Find("Levels 1").GetComponent<StageLevels>()!;
        // Level 3 earned one star: one gold, two hollow.
        Assert.Equal([Content.UiArt.Star, Content.UiArt.StarSocket, Content.UiArt.StarSocket], three3.stars[9..12].Select(i => i.sprite));
    }

    [Fact]
    public void ALevelWonBeforeIsPlayedFromTheBookAndItsWinNeverLowersTheCampaign()
    {
        var f = Player(14);
        Open(f);
        Assert.True(f.Click("stage-1"));
        Assert.True(f.Click("level-3"));
        f.Host.Step(2);
        var gm = GameManager.Instance;
        Assert.Equal((MapType.Adventure, 3), (gm.mapType, gm.levelNum));
        Assert.Equal(GameManager.AdventureCastleCount(3), gm.Players.Count);

        gm.GameWin();
        // Storing the level after the one just won would set the player back from 14 to 4.
        Assert.Equal(14, f.Store.GetInt(GameManager.AdventureLevelKey));
        Assert.StartsWith("Level 3 won again", gm.gameUi!.victoryGoldText!.text);
        // The counts still add up to the 14 levels won, 10 and 4; winning level 3 a second time
        // adds nothing.
        Assert.Equal((10, 4), (f.Store.GetInt("Stage1"), f.Store.GetInt("Stage2")));
    }

    [Fact]
    public void AfterAWinTheBookShowsTheNewLevelAndStarsWithoutARestart()
    {
        // Levels 0 to 18 are won, so a single win, of level 19, both fills stage 2 and opens stage
        // 3.
        var f = Player(19);
        Assert.True(f.Click("play-campaign"));
        f.Host.Step(2);
        var gm = GameManager.Instance;
        Assert.Equal(19, gm.levelNum);
        gm.GameWin();
        // Kept before leaving the match, to be compared with the stars the book draws at the end.
        int stars = gm.Stars!.Value.Stars;
        Assert.True(f.Click("hud-continue"));
        Assert.True(f.Host.RunUntil(() => f.FindOrNull("Menu") is { } m && !LoadingScreen.Instance.IsShowing && m.ActiveSelf, 600), "the menu never came back");

        Assert.Equal(SceneConstants.MenuScene, f.World.Scenes.ActiveSceneName);
        Assert.Equal("10/10", StageOf(f, 2).levelText!.text);
        Assert.True(StageOf(f, 3).IsUnlocked());
        Assert.Equal("0/10", StageOf(f, 3).levelText!.text);
        var book = Open(f);
        // The next level is now 20, so the book must open on stage 3, whose own last level, 29,
        // opens stage 4.
        Assert.Same(StageOf(f, 3), book.Shown);
        Assert.Equal("Win level 29 to open stage 4.", book.ruleText!.text);
        Assert.True(f.Click("stage-2"));
        var level19 = f.Find("Levels 2").GetComponent<StageLevels>()!;
        // Level 19 is the tenth of its stage, index 9, so its stars are at 27 to 29. Counting the
        // gold ones gives the stars the match awarded.
        Assert.Equal(stars, level19.stars[27..30].Count(s => s.sprite == Content.UiArt.Star));
    }
}
