/*
 * Takes a menu with its banner up into a match by four routes and checks that the banner stays
 * away. The two restart routes go through the pause menu of a match already begun. All of them
 * then meet in one wait for the loading screen and one frame-by-frame check.
 */
using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Shell;

namespace Velmora.Game.Tests.Menu;

/// <summary>The menu's banner never shows over a match, whichever way the match started.</summary>
public class BannerTests
{
    /// <summary>BookStage: a level of the campaign book's first stage.</summary>
    public enum Start { PlayButton, BookStage, PauseRestart, PauseRestartOfAStage }

    [Theory]
    [InlineData(Start.PlayButton)]
    [InlineData(Start.BookStage)]
    [InlineData(Start.PauseRestart)]
    [InlineData(Start.PauseRestartOfAStage)]
    public void NoMatchStartLeavesTheBannerUp(Start start)
    {
        var f = new MenuFixture();
        // Both values are stored before Start, so the menu finds them as it comes up.
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        f.Start();
        var ads = Assert.IsType<LocalAdvertisingService>(f.World.Ads);
        f.Host.RunSeconds(1.2f);
        // The banner has to be up first, or its absence later would prove nothing.
        Assert.NotNull(ads.Banner);

        switch (start)
        {
            case Start.PlayButton:
                Assert.True(f.Click("play-ww1"));
                break;
            case Start.BookStage:
                Assert.True(f.Find("Levels 1").GetComponent<StageLevels>()!.Click(0));
                break;
            case Start.PauseRestart:
                Assert.True(f.Click("play-campaign"));
                // This restart comes after only two frames, the one for a stage after a full
                // second.
                f.Host.Step(2);
                GameManager.Instance.gameUi!.GetComponent<PauseMenu>()!.Restart();
                break;
            case Start.PauseRestartOfAStage:
                Assert.True(f.Find("Levels 1").GetComponent<StageLevels>()!.Click(0));
                f.Host.RunSeconds(1f);
                GameManager.Instance.gameUi!.GetComponent<PauseMenu>()!.Restart();
                break;
        }
        // Past the loading screen and the menu's own one-second ask for the banner.
        Assert.True(f.Host.RunUntil(() => GameManager.Instance.IsAlive() && !Scripts.Util.LoadingScreen.Instance.IsShowing, 400));
        // Looks after every frame, so a banner that shows briefly and goes again also fails.
        for (int i = 0; i < 150; i++)
        {
            f.Host.Step();
            Assert.Null(ads.Banner);
        }
        // The match is still alive, so the frames checked were not spent back in the menu.
        Assert.True(GameManager.Instance.IsAlive());
    }
}
