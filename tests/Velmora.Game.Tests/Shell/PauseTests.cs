/*
 * Checks the pause menu against the match clock, the card choice and the end panels. Tests reach
 * the menu through the HUD and either tap keys or call its methods, then read its open state and
 * the world's time scale, where 0 means the match stands still. The card choice, level and speed
 * controls are reached through static instances, so a test must build its match before touching
 * them.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scripts.Game.Player.UpgradeCards;
using Velmora.Shell;
using Velmora.Spells;

namespace Velmora.Game.Tests.Shell;

public class PauseTests
{
    private static MatchFixture Match() => new(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));

    [Theory]
    [InlineData(Key.Escape, 0, 1f)]
    [InlineData(Key.P, 1, 2f)]
    [InlineData(Key.Escape, 2, 3f)]
    public void PausingStopsTheMatchAndResumingRestoresTheChosenSpeed(Key key, int speedClicks, float speed)
    {
        var m = Match();
        // Each click moves the speed up by one here: none leaves 1, one gives 2 and two give 3.
        // Resuming must bring back that speed, not plain 1.
        for (int i = 0; i < speedClicks; i++) TimeScaleManager.Instance.OnClick();
        Assert.Equal(speed, m.World.Clock.TimeScale);
        var pause = m.Hud.GetComponent<PauseMenu>()!;

        m.TapKey(key);
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, m.World.Clock.TimeScale);
        double gameTime = m.World.Clock.TimeAsDouble;
        m.Step(30);
        Assert.Equal(gameTime, m.World.Clock.TimeAsDouble); // nothing moves while paused

        m.TapKey(key);
        Assert.False(pause.IsOpen);
        Assert.Equal(speed, m.World.Clock.TimeScale);
    }

    [Fact]
    public void EscapeStepsBackOutOfTheSettingsFirstAndTheQuestionBeforeThat()
    {
        var m = Match();
        var pause = m.Hud.GetComponent<PauseMenu>()!;
        // Builds three layers, the reset question over the settings over the pause menu. Escape
        // then removes one layer per tap, and the clock runs again once the last is gone.
        pause.Open();
        pause.OpenSettings();
        pause.settings!.AskReset();
        m.TapKey(Key.Escape);
        Assert.Equal((true, false), (pause.SettingsOpen, pause.settings.ConfirmOpen));
        m.TapKey(Key.Escape);
        Assert.Equal((false, true), (pause.SettingsOpen, pause.IsOpen));
        m.TapKey(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, m.World.Clock.TimeScale);
    }

    [Fact]
    public void NoPauseOverTheCardChoiceOrAnEndPanel()
    {
        var m = Match();
        var pause = m.Hud.GetComponent<PauseMenu>()!;
        CardSelectionManager.Instance.OpenCardSelection();
        m.TapKey(Key.Escape);
        Assert.False(pause.IsOpen);

        // Picking a card closes the choice, so from here the victory panel is what keeps Escape
        // from opening the menu.
        CardSelectionManager.Instance.cardUis[0].OnClick();
        m.Manager.GameWin();
        m.TapKey(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.True(m.Hud.victoryShown);
    }

    [Fact]
    public void QuitAsksTheHostToEndTheRun()
    {
        var m = Match();
        var pause = m.Hud.GetComponent<PauseMenu>()!;
        pause.Open();
        pause.Quit();
        Assert.True(m.World.QuitRequested);
        // Step returns the number of frames it ran, so 0 of the 10 asked for shows that the quit
        // request stops the host.
        Assert.Equal(0, m.Host.Step(10)); // the host runs no further frame
    }

    [Theory]
    [InlineData(true, 1f)]    // a won board plays on behind the victory panel
    [InlineData(false, 0f)]   // a lost one stands still behind the defeat panel
    public void ALevelRiseAfterTheMatchEndedOpensNoCardChoice(bool won, float scale)
    {
        var m = Match();
        if (won) m.Manager.GameWin();
        else m.Manager.GameOver();
        var level = LevelManager.Instance;
        int before = level.LevelValue;
        // Adding exactly the missing experience lifts the level by one inside the assignment, so
        // no frame has to run before the checks.
        level.XpValue += level.GetXpNeededForNextLevel();
        Assert.Equal(before + 1, level.LevelValue);
        Assert.False(CardSelectionManager.Instance.IsOpen);
        Assert.Equal(scale, m.World.Clock.TimeScale);
    }

    [Fact]
    public void AfterARevivedDefeatTheCardChoiceComesBack()
    {
        var m = Match();
        m.Manager.GameOver();
        m.Manager.Revive();
        var level = LevelManager.Instance;
        // The same level rise that opens nothing after a defeat must open the choice here, which
        // shows that reviving lifts the block.
        level.XpValue += level.GetXpNeededForNextLevel();
        Assert.True(CardSelectionManager.Instance.IsOpen);
    }
}
