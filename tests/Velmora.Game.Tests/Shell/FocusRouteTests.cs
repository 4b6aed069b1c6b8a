/*
 * Drives the menu and the match panels through simulated key and pad presses and compares the name
 * of the focused control after each move. Press turns a text such as "Enter" or "pad:A" into input
 * and steps the host, and Focus reads the result from the world's EventSystem. Because presses are
 * plain strings, one theory can run the same route for keyboard and pad. The routes are sequences:
 * a press acts on whatever the one before left focused, so a changed button order breaks the later
 * steps too.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Game.Tests.Menu;
using Velmora.Shell;

namespace Velmora.Game.Tests.Shell;

/// <summary>The menu and the match's panels worked with keys or a pad alone: where focus starts, where it goes back to.</summary>
public class FocusRouteTests
{
    private static MatchFixture Match() => new(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));

    /// <summary>
    /// Gives null when nothing has focus, which is the expected state in a match with no panel
    /// open.
    /// </summary>
    private static string? Focus(World w) => EventSystem.For(w).Navigation.Focused?.SceneObject.Name;

    /// <summary>One press of a key (a name from the key list) or a pad button ("pad:A"), then a frame with it released.</summary>
    private static void Press(World w, HeadlessHost host, string what)
    {
        var input = (SimulatedInput)w.Input;
        if (what.StartsWith("pad:", StringComparison.Ordinal))
        {
            // Cuts off the four characters of "pad:", so "pad:DpadDown" parses as DpadDown.
            // Enum.Parse throws on an unknown name, so a misspelt press fails the test instead of
            // doing nothing.
            var b = Enum.Parse<PadButton>(what[4..]);
            input.PressPad(b);
            host.Step();
            input.ReleasePad(b);
        }
        else
        {
            var k = Enum.Parse<Key>(what);
            input.PressKey(k);
            host.Step();
            input.ReleaseKey(k);
        }
        // The frame with the button up separates two presses in a row; the pause test relies on it
        // when it sends Down twice.
        host.Step();
    }

    [Fact]
    public void AFirstRunGoesFromTheWelcomeToTheCampaignsPlayButtonAndIntoAMatchWithEnter()
    {
        var f = new MenuFixture().StartMenu();
        f.Host.Step(2);
        Assert.Equal("first-run-close", Focus(f.World));
        Press(f.World, f.Host, "Enter");
        Assert.False(f.Shown("First Run Panel"));
        // The tutorial comes up half a second in; it holds focus until it ends, then the page starts on Play.
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Shown("Tutorial Panel"));
        Assert.Equal("tutorial-next", Focus(f.World));
        // Focus starts on the next button, and Left moves it to the one that ends the tutorial, so
        // Enter leaves without going through its pages.
        Press(f.World, f.Host, "Left");
        Assert.Equal("tutorial-end", Focus(f.World));
        Press(f.World, f.Host, "Enter");
        Assert.False(f.Shown("Tutorial Panel"));
        Assert.Equal("play-campaign", Focus(f.World));

        Press(f.World, f.Host, "Enter");
        Assert.True(GameManager.Instance.IsAlive());
        Assert.False(f.Find("Menu").ActiveSelf);
    }

    [Theory]
    [InlineData("Escape", "Down", "Enter", "Escape")]
    [InlineData("pad:Start", "pad:DpadDown", "pad:A", "pad:B")]
    public void ThePausePanelStartsOnResumeAndComesBackFromSettingsToItsSettingsButton(string open, string down, string press, string back)
    {
        var m = Match();
        var pause = m.Hud.GetComponent<PauseMenu>()!;
        Press(m.World, m.Host, open);
        Assert.True(pause.IsOpen);
        Assert.Equal("pause-resume", Focus(m.World));
        // Two moves down lead from Resume to Settings, so one other button lies between them.
        Press(m.World, m.Host, down);
        Press(m.World, m.Host, down);
        Assert.Equal("pause-settings", Focus(m.World));
        Press(m.World, m.Host, press);
        Assert.True(pause.SettingsOpen);
        // Asks only that focus lies somewhere inside the settings panel, so its first control can
        // change without breaking this.
        Assert.True(pause.settingsPanel!.GetComponent<FocusScope>()!.Holds(EventSystem.For(m.World).Navigation.Focused!.SceneObject));

        // Back closes one level at a time: the first press leaves settings and returns focus to
        // the button that opened them, the second closes the pause panel and lets time run at 1
        // again.
        Press(m.World, m.Host, back);
        Assert.False(pause.SettingsOpen);
        Assert.Equal("pause-settings", Focus(m.World));
        Press(m.World, m.Host, back);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, m.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true, "hud-continue")]
    [InlineData(false, "hud-revive")]
    public void TheEndPanelsStartOnTheirFirstButton(bool win, string first)
    {
        var m = Match();
        if (win) m.Manager.GameWin();
        else m.Manager.GameOver();
        // Gives the end panel frames to appear and take focus before it is read.
        m.Step(2);
        Assert.Equal(first, Focus(m.World));
    }

    [Fact]
    public void InTheRunningMatchTheArrowsPanAndBuyNothingWhileTabReachesTheHudButtons()
    {
        var m = Match();
        m.Step(2);
        Assert.Null(EventSystem.For(m.World).Navigation.Focused);
        // An arrow must leave focus empty here, although in an open panel it moves between
        // buttons. Tab is the way in to the HUD.
        Press(m.World, m.Host, "Right");
        Assert.Null(EventSystem.For(m.World).Navigation.Focused);
        Press(m.World, m.Host, "Tab");
        Assert.NotNull(EventSystem.For(m.World).Navigation.Focused);
    }

    [Theory]
    [InlineData("Enter", "Right")]
    [InlineData("pad:A", "pad:DpadRight")]
    public void TheLevelUpCardsAreChosenWithKeysOrAPad(string press, string right)
    {
        var m = Match();
        var cards = Scripts.Game.Player.UpgradeCards.CardSelectionManager.Instance;
        // Opens the cards directly, so the test needs no level gained in play.
        cards.OpenCardSelection();
        m.Step(2);
        Assert.Equal("card-0", Focus(m.World));
        Press(m.World, m.Host, right);
        Assert.Equal("card-1", Focus(m.World));
        // The listener goes on the button focused at this moment, card-1, so the flag proves that
        // the press reached this card and not the first.
        bool second = false;
        ((Button)EventSystem.For(m.World).Navigation.Focused!).onClick.AddListener(() => second = true);
        Press(m.World, m.Host, press);
        Assert.True(second);
        // The cards do not have to close in the frame of the press; thirty steps leave time for
        // that. Afterwards the clock only has to be running, at whatever speed.
        m.Step(30);
        Assert.False(cards.IsOpen);
        Assert.NotEqual(0f, m.World.Clock.TimeScale);
    }
}
