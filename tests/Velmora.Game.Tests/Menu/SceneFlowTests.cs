/*
 * Follows the game from the preloader to the menu, into a match and back, then checks the gold a
 * match displays. The flow tests seed a returning player's store through Returning and enter by
 * scene 0, so the loading screen takes part. A match runs inside the menu scene with the menu
 * object switched off, so the active scene's name stays the same throughout; the tests tell the
 * states apart by GameManager being alive and by the menu object itself. MatchGoldTests opens the
 * menu directly instead and starts from a known balance of 40.
 */
using Velmora.Engine;
using Velmora.Scenes;
using Velmora.Scripts.Util;
using Velmora.Scripts.Util.Constants;

namespace Velmora.Game.Tests.Menu;

/// <summary>The way through the game: scene 0, the menu under the loading screen, a match inside the menu, and back.</summary>
public class SceneFlowTests
{
    private static MenuFixture Returning()
    {
        var f = new MenuFixture();
        // A returning player: the welcome and the tutorial were seen on an earlier run.
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        // Without this key the tutorial would open and set the time scale to 0, stopping game
        // time.
        f.Store.SetInt(Tutorial.Key, 1);
        return f;
    }

    [Fact]
    public void SceneZeroIsThePreloaderWhichBringsUpTheMenuUnderTheLoadingScreen()
    {
        var f = Returning();
        Assert.Equal(SceneConstants.PreloaderScene, GameScenes.All[0].name);
        f.World.Scenes.LoadSceneNow(GameScenes.All[0].name);
        Assert.Equal(SceneConstants.PreloaderScene, f.World.Scenes.ActiveSceneName);
        f.Host.Step(2);

        Assert.Equal(SceneConstants.MenuScene, f.World.Scenes.ActiveSceneName);
        var loading = LoadingScreen.Instance;
        Assert.True(loading.IsShowing);
        // The menu reported its one step; the screen stays for its minimum time all the same.
        Assert.Equal(loading.AllProgress, loading.DoneProgress);
        // Nine tenths of the minimum must still show the screen; the remaining tenth plus 1.2
        // seconds must be enough for it to go.
        f.Host.RunSeconds(PreloaderScene.MinLoadingSeconds * 0.9f);
        Assert.True(loading.IsShowing);
        f.Host.RunSeconds(PreloaderScene.MinLoadingSeconds * 0.1f + 1.2f);
        Assert.False(loading.IsShowing);
        Assert.False(GameManager.Instance.IsAlive());
        // Behind the menu the balls have been painting the island all along.
        Assert.True(f.Find("Menu Backdrop").GetComponent<MenuBackdrop>()!.PaintedCubes > 10);
    }

    [Theory]
    [InlineData("play-campaign", MapType.Adventure)]
    [InlineData("play-ww1", MapType.WorldWar1)]
    [InlineData("play-ww2", MapType.WorldWar2)]
    [InlineData("play-ww3", MapType.WorldWar3)]
    public void APlayButtonStartsItsMatchInsideTheMenuAndContinueComesBackToAFreshMenu(string button, MapType map)
    {
        var f = Returning().Start();
        // Kept to compare with the menu found after the return, which must be a different object.
        var menu = f.Menu;
        Assert.True(f.Click(button));
        f.Host.Step(2);

        var gm = GameManager.Instance;
        Assert.True(gm.IsAlive());
        Assert.Equal(map, gm.mapType);
        Assert.Equal(SceneConstants.MenuScene, f.World.Scenes.ActiveSceneName);
        Assert.False(menu.SceneObject.ActiveSelf, "the menu still shows over the match");
        Assert.True(gm.Players.Count > 1);
        Assert.Equal(Scripts.Menu.PlayerNames.Default, gm.Players[0].PlayerName);
        Assert.True(CameraController._instance!.Enabled, "the match camera does not answer the player");

        // Leaves the match by calling the match UI directly, without going through an end panel's
        // button.
        gm.gameUi!.ResetScene();
        f.Host.Step(3);
        Assert.Equal(SceneConstants.MenuScene, f.World.Scenes.ActiveSceneName);
        Assert.False(gm.IsAlive());
        Assert.True(LoadingScreen.Instance.IsShowing, "the way back to the menu is not covered by the loading screen");
        // The scene's name was the same during the match, so only a new menu object proves the
        // scene was loaded again. The lookup by name skips destroyed objects.
        Assert.NotSame(menu, f.Menu);
        Assert.True(f.Menu.SceneObject.ActiveSelf);
        Assert.Single(f.World.Roots, r => r.Name == "Menu" && !r.IsDestroyed);
    }

    [Fact]
    public void TheBooksNextLevelStartsACampaignMatchAtTheStoredLevelInsideTheMenu()
    {
        var f = Returning();
        // The level is stored before the game starts, and it decides the level button clicked
        // below, the match's level number and its player count.
        f.Store.SetInt(GameManager.AdventureLevelKey, 4);
        f.Start();
        Assert.True(f.Click("tab-book"));
        var book = f.Find("Menu").GetComponent<Scripts.Menu.PlayBook>()!;
        Assert.True(book.OnClickPlay());
        // The stage list appears half a second after the book is opened, so its level buttons need
        // this wait.
        f.Host.RunSeconds(1.1f);
        Assert.True(f.Click("level-4"));
        f.Host.Step(2);
        Assert.Equal(SceneConstants.MenuScene, f.World.Scenes.ActiveSceneName);
        var gm = GameManager.Instance;
        Assert.Equal(MapType.Adventure, gm.mapType);
        Assert.Equal(4, gm.levelNum);
        Assert.Equal(GameManager.AdventureCastleCount(4), gm.Players.Count);
    }
}

/// <summary>Gold as the match shows it: beside the coins, and on the end panels with what was just earned.</summary>
public class MatchGoldTests
{
    /// <summary>
    /// Starts a match with 40 gold and returns its manager with the gold text beside the coins.
    /// Checking for "40" here gives both tests a confirmed baseline, so a later change can only
    /// come from the match's end.
    /// </summary>
    private static (GameManager gm, Text hudGold) Match()
    {
        var f = new MenuFixture();
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        f.Store.SetInt("COINS", 40);
        f.StartMenu();
        Assert.True(f.Click("play-ww1"));
        f.Host.Step(2);
        var gm = GameManager.Instance;
        // Looks among the direct children of the match UI, and Single fails the test if "Gold" is
        // missing or appears twice there.
        var hudGold = gm.gameUi!.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "Gold").SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal("40", hudGold.text);
        return (gm, hudGold);
    }

    [Fact]
    public void TheDefeatPanelOffersTheReviveFirstAndAfterAFinalDefeatShowsTheGoldItPaid()
    {
        var (gm, hudGold) = Match();
        gm.GameOver();
        Assert.Equal(GameUi.ReviveOffer, gm.gameUi!.defeatText!.text);
        // The first defeat only offers a revive. Using it up makes the second defeat final, and
        // that one pays 1 gold: 40 + 1 = 41. A payout on the first defeat as well would show a
        // higher balance.
        gm.Revive();
        gm.GameOver();
        Assert.Equal("+1 gold for the fight: you now have 41 gold", gm.gameUi.defeatText.text);
        Assert.Equal("41", hudGold.text);
    }

    [Fact]
    public void TheVictoryPanelShowsTheBalanceWithTheReward()
    {
        var (gm, hudGold) = Match();
        gm.GameWin();
        // The win adds 33 to the 40 gold. No step runs after GameWin, so the panel and the gold
        // text must both be updated within that call.
        Assert.EndsWith("You now have 73 gold", gm.gameUi!.victoryGoldText!.text);
        Assert.Equal("73", hudGold.text);
    }
}
