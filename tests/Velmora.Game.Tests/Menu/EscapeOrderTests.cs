/*
 * Loads the menu scene through MenuFixture, sends Escape as simulated key events and checks which
 * panels remain shown. The first test walks a first run, where the welcome lies over the tutorial.
 * The second runs once per panel on a returning player's menu, opening that panel, closing it with
 * Escape and then expecting the quit question from the next press.
 */
using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Shell;

namespace Velmora.Game.Tests.Menu;

/// <summary>Escape in the menu closes the panel on top first and asks about quitting only over a clear menu.</summary>
public class EscapeOrderTests
{
    /// <summary>
    /// Press and release both go in before a single step, so each call counts as one key press.
    /// </summary>
    private static void Escape(MenuFixture f)
    {
        var input = (SimulatedInput)f.World.Input;
        input.PressKey(Key.Escape);
        input.ReleaseKey(Key.Escape);
        f.Host.Step();
    }

    private static bool QuitAsked(MenuFixture f) => f.Find("Menu").GetComponent<QuitQuestion>()!.IsOpen;

    [Fact]
    public void OnAFirstRunEscapeClosesTheWelcomeThenTheTutorialUnderItAndOnlyThenAsksAboutQuitting()
    {
        var f = new MenuFixture().StartMenu();
        // The tutorial opens half a second into the menu, so 0.6 seconds has both panels up.
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Shown("First Run Panel"));
        Assert.True(f.Shown("Tutorial Panel"));

        Escape(f);
        Assert.False(f.Shown("First Run Panel"));
        Assert.True(f.Shown("Tutorial Panel"));
        Assert.False(QuitAsked(f));

        Escape(f);
        Assert.False(f.Shown("Tutorial Panel"));
        Assert.False(QuitAsked(f));
        // Skipping the tutorial by Escape lets the menu's time run again, as its Skip button does.
        Assert.Equal(1f, f.World.Clock.TimeScale);

        Escape(f);
        Assert.True(QuitAsked(f));
        Escape(f);
        Assert.False(QuitAsked(f));
    }

    public enum Panel { ResetQuestion, Offer, Book }

    [Theory]
    [InlineData(Panel.ResetQuestion, "Reset Confirm")]
    [InlineData(Panel.Offer, "Offline Panel")]
    [InlineData(Panel.Book, "Missions")]
    public void EscapeClosesAnOpenPanelBeforeTheQuitQuestion(Panel panel, string name)
    {
        var f = new MenuFixture();
        // Both keys must be stored before the menu loads, or the welcome and tutorial would take
        // the Escapes meant for the panel under test.
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        f.StartMenu();
        // The tabs refuse a switch during their first second.
        f.Host.RunSeconds(1.2f);
        int gold = CurrencyManager.Instance.GoldCurrency.Value;
        switch (panel)
        {
            case Panel.ResetQuestion:
                Assert.True(f.Click("tab-settings"));
                f.Find("page-settings").GetComponentInChildren<SettingsView>()!.AskReset();
                break;
            case Panel.Offer:
                var earnings = f.Find("Menu").GetComponent<OfflineEarnings>()!;
                // The absence runs from 10:00 to the 13:20 passed in below, independent of the
                // real date.
                f.Store.SetString(OfflineEarnings.OldLoginTimeKey, "2026-01-01T10:00:00+00:00");
                earnings.Apply(new DateTimeOffset(2026, 1, 1, 13, 20, 0, TimeSpan.Zero));
                break;
            case Panel.Book:
                Assert.True(f.Click("tab-book"));
                f.Host.RunSeconds(1.1f);
                Assert.True(f.Click("book-open"));
                // The stage list appears half a second after the opening click, and the book
                // ignores a close within a second of it; 1.1 seconds covers both.
                f.Host.RunSeconds(1.1f);
                break;
        }
        Assert.True(f.Shown(name));

        Escape(f);
        // The stage list fades out, so it needs time before it counts as hidden.
        f.Host.RunSeconds(0.6f);
        Assert.False(f.Shown(name));
        Assert.False(QuitAsked(f));
        // The offer is taken, not thrown away: 200 minutes away pay 20 coins.
        if (panel == Panel.Offer) Assert.Equal(gold + 20, CurrencyManager.Instance.GoldCurrency.Value);

        Escape(f);
        Assert.True(QuitAsked(f));
    }
}
