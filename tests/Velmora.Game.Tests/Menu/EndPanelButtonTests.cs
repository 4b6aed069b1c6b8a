using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Util.Constants;

namespace Velmora.Game.Tests.Menu;

/// <summary>The end panels' ways on: Menu and Continue back to a fresh menu; Restart straight into a new match of the same kind.</summary>
public class EndPanelButtonTests
{
    [Theory]
    // won, button → a match runs afterwards
    [InlineData(false, "hud-menu", false)]
    [InlineData(true, "hud-continue", false)]
    [InlineData(false, "hud-restart", true)]
    public void EachEndPanelLeadsBackToTheMenuOrIntoTheNextMatch(bool won, string button, bool playing)
    {
        var f = new MenuFixture();
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        f.Store.SetInt(GameManager.AdventureLevelKey, 3);
        f.Start();
        Assert.True(f.Click("play-campaign"));
        f.Host.Step(2);
        var first = GameManager.Instance;
        if (won) first.GameWin();
        else first.GameOver();
        f.Host.Step();
        var panel = f.Find(won ? "Victory Panel" : "Defeat Panel");
        Assert.True(panel.ActiveInHierarchy);
        // Both panels have a Menu button: the one of the panel on screen.
        var press = panel.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == button);
        Assert.True(press.IsInteractable());
        press.Click();
        Assert.True(f.Host.RunUntil(() => !first.IsAlive() && !Scripts.Util.LoadingScreen.Instance.IsShowing, 400));
        f.Host.Step(2);

        Assert.Equal(SceneConstants.MenuScene, f.World.Scenes.ActiveSceneName);
        Assert.Equal(playing, GameManager.Instance.IsAlive());
        Assert.Equal(!playing, f.Menu.SceneObject.ActiveSelf);
        if (!playing) return;
        Assert.Equal(MapType.Adventure, GameManager.Instance.mapType);
        Assert.Equal(3, GameManager.Instance.levelNum);
        Assert.False(GameManager.Instance.IsOver);
    }
}
