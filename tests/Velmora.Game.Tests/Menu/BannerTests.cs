using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Shell;

namespace Velmora.Game.Tests.Menu;

/// <summary>The menu's banner never shows over a match, whichever way the match started.</summary>
public class BannerTests
{
    public enum Start { PlayButton, BookStage, PauseRestart, PauseRestartOfAStage }

    [Theory]
    [InlineData(Start.PlayButton)]
    [InlineData(Start.BookStage)]
    [InlineData(Start.PauseRestart)]
    [InlineData(Start.PauseRestartOfAStage)]
    public void NoMatchStartLeavesTheBannerUp(Start start)
    {
        var f = new MenuFixture();
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        f.Start();
        var ads = Assert.IsType<LocalAdvertisingService>(f.World.Ads);
        f.Host.RunSeconds(1.2f);
        Assert.NotNull(ads.Banner);

        switch (start)
        {
            case Start.PlayButton:
                Assert.True(f.Click("play-ww1"));
                break;
            case Start.BookStage:
                f.Find("stage-1").GetComponent<Stage>()!.OnClick();
                break;
            case Start.PauseRestart:
                Assert.True(f.Click("play-campaign"));
                f.Host.Step(2);
                GameManager.Instance.gameUi!.GetComponent<PauseMenu>()!.Restart();
                break;
            case Start.PauseRestartOfAStage:
                f.Find("stage-1").GetComponent<Stage>()!.OnClick();
                f.Host.RunSeconds(1f);
                GameManager.Instance.gameUi!.GetComponent<PauseMenu>()!.Restart();
                break;
        }
        // Past the loading screen and the menu's own one-second ask for the banner.
        Assert.True(f.Host.RunUntil(() => GameManager.Instance.IsAlive() && !Scripts.Util.LoadingScreen.Instance.IsShowing, 400));
        for (int i = 0; i < 150; i++)
        {
            f.Host.Step();
            Assert.Null(ads.Banner);
        }
        Assert.True(GameManager.Instance.IsAlive());
    }
}
