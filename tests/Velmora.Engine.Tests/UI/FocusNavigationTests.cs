/*
 * Checks how focus moves between controls by keyboard and gamepad. The first two tests call the
 * geometry directly with rectangles written as text: Nearest for a move in a direction,
 * ReadingOrder for the sequence Tab follows. The others build a small screen with Menu, send whole
 * key or button taps through the simulated input, and then compare the name of the focused control
 * and the list of clicks. They cover scopes that choose the first control, trap focus or leave
 * keys to the game, and the controls that use keys themselves.
 */
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>Rectangles as "x y w h" separated by '|', screen pixels with y up.</summary>
    private static Rect[] Layout(string text) => text.Split('|').Select(part =>
    {
        // The invariant culture keeps a decimal point readable on machines whose own culture uses
        // a comma.
        var n = part.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Rect(n[0], n[1], n[2], n[3]);
    }).ToArray();

    /// <summary>
    /// The number after the layout is the index of the rectangle the move starts from, and the last
    /// number is the index it should reach, or -1 when nothing lies that way.
    /// </summary>
    [Theory]
    // A row of three: left and right go to the neighbours, nothing beyond the ends.
    [InlineData("0 0 100 50|150 0 100 50|300 0 100 50", 1, NavDirection.Left, 0)]
    [InlineData("0 0 100 50|150 0 100 50|300 0 100 50", 1, NavDirection.Right, 2)]
    [InlineData("0 0 100 50|150 0 100 50|300 0 100 50", 2, NavDirection.Right, -1)]
    [InlineData("0 0 100 50|150 0 100 50|300 0 100 50", 0, NavDirection.Up, -1)]
    // A 2×2 grid (y up: row at 100 is the top one).
    [InlineData("0 100 100 50|200 100 100 50|0 0 100 50|200 0 100 50", 0, NavDirection.Down, 2)]
    [InlineData("0 100 100 50|200 100 100 50|0 0 100 50|200 0 100 50", 0, NavDirection.Right, 1)]
    [InlineData("0 100 100 50|200 100 100 50|0 0 100 50|200 0 100 50", 3, NavDirection.Up, 1)]
    [InlineData("0 100 100 50|200 100 100 50|0 0 100 50|200 0 100 50", 3, NavDirection.Left, 2)]
    // Straight ahead beats a nearer control off to the side.
    [InlineData("0 0 100 50|130 300 100 50|500 0 100 50", 0, NavDirection.Right, 2)]
    // ... but a control only a little off the row and much nearer is the one a player means.
    [InlineData("0 0 100 50|130 60 100 50|500 0 100 50", 0, NavDirection.Right, 1)]
    // A tall control beside two stacked ones: both overlap it, the one whose centre is nearer wins.
    [InlineData("0 -100 100 200|200 30 100 50|200 -80 100 50", 0, NavDirection.Right, 1)]
    [InlineData("0 -100 100 200|200 30 100 50|200 -80 100 50", 2, NavDirection.Left, 0)]
    // A wide control under a row of three: down from any of them reaches it, up from it the nearest above.
    [InlineData("0 100 100 50|150 100 100 50|300 100 100 50|0 0 400 50", 2, NavDirection.Down, 3)]
    [InlineData("0 100 100 50|150 100 100 50|300 100 100 50|0 0 400 50", 3, NavDirection.Up, 1)]
    // Far up and only a little to the right is not "right": nothing there.
    [InlineData("0 0 100 50|150 400 100 50", 0, NavDirection.Right, -1)]
    // ... but a control overlapping across counts however far ahead it is.
    [InlineData("0 0 100 50|900 20 100 50", 0, NavDirection.Right, 1)]
    // Overlapping controls whose centres do not lie that way are never picked.
    [InlineData("0 0 200 50|50 0 100 50", 0, NavDirection.Left, -1)]
    public void SpatialMovesPickTheNearestControlThatWay(string layout, int from, NavDirection direction, int expected)
    {
        var rects = Layout(layout);
        // The list still holds the starting rectangle, so its index is passed too. No row expects
        // a move to end where it began.
        Assert.Equal(expected, FocusNavigation.Nearest(rects[from], rects, direction, from));
    }

    /// <summary>
    /// Rows are not told apart by exact height. In the first layout the centres lie at 125, 125, 25
    /// and 124, so rectangle 3 belongs to the top row and comes between 1 and 0 by its x; rectangle
    /// 2 follows alone. With y up, the larger y is read first.
    /// </summary>
    [Theory]
    [InlineData("300 100 100 50|0 100 100 50|0 0 100 50|150 104 100 40", new[] { 1, 3, 0, 2 })]
    [InlineData("0 0 50 50|0 200 50 50|0 100 50 50", new[] { 1, 2, 0 })]
    public void ReadingOrderGoesByRowsFromTheTopThenLeftToRight(string layout, int[] expected) =>
        Assert.Equal(expected, FocusNavigation.ReadingOrder(Layout(layout)));

    /// <summary>
    /// A screen with buttons that write their names to Clicks when pressed, and methods that tap a
    /// key or pad button. Names must differ within a test, because assertions tell controls apart
    /// by name alone.
    /// </summary>
    private sealed class Menu
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Clicks = new();
        public FocusNavigation Nav => EventSystem.For(Ui.World).Navigation;

        public Button Button(string name, Vec2 at, Transform? parent = null)
        {
            var (b, _) = Ui.MakeButton(name, at, new Vec2(120, 50), parent);
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        /// <summary>
        /// A full tap: one frame with the key down and one with it up. Without the second frame, a
        /// repeated tap of the same key would not be seen as a new press. Shift goes down before
        /// the key, so both are held in the same frame.
        /// </summary>
        public void Key(Key k, bool shift = false)
        {
            // Inside this class the plain name Key means the method, so the enum has to be reached
            // through its namespace.
            if (shift) Ui.Input.PressKey(Engine.Key.LeftShift);
            Ui.Input.PressKey(k);
            Ui.Host.Step();
            Ui.Input.ReleaseKey(k);
            if (shift) Ui.Input.ReleaseKey(Engine.Key.LeftShift);
            Ui.Host.Step();
        }

        /// <summary>
        /// The same two frames as for a key, so that a later tap counts as a new press.
        /// </summary>
        public void Pad(PadButton b)
        {
            Ui.Input.PressPad(b);
            Ui.Host.Step();
            Ui.Input.ReleasePad(b);
            Ui.Host.Step();
        }

        /// <summary>
        /// Null when nothing holds focus.
        /// </summary>
        public string? FocusName => Nav.Focused?.SceneObject.Name;
    }

    [Fact]
    public void ArrowsTabAndEnterWorkTheControlsFromWhereThePageStarts()
    {
        var m = new Menu();
        var page = m.Ui.Element("page", null, Vec2.Zero, new Vec2(1280, 720));
        var a = m.Button("a", new Vec2(-200, 0), page.Transform);
        var b = m.Button("b", new Vec2(0, 0), page.Transform);
        var c = m.Button("c", new Vec2(200, 0), page.Transform);
        var below = m.Button("below", new Vec2(0, -150), page.Transform);
        // The scope names b as its first control, so b has focus after one frame without any key,
        // although a comes first in reading order.
        page.SceneObject.AddComponent<FocusScope>(s => s.first = b);
        m.Ui.Host.Step();
        Assert.Equal("b", m.FocusName);

        m.Key(Key.Right);
        Assert.Equal("c", m.FocusName);
        m.Key(Key.Right); // nothing further right: focus stays
        Assert.Equal("c", m.FocusName);
        m.Key(Key.Down);
        Assert.Equal("below", m.FocusName);
        m.Key(Key.Tab); // "below" is last in reading order: Tab wraps to the first
        Assert.Equal("a", m.FocusName);
        // Goes backwards past the first control, so it wraps to the last.
        m.Key(Key.Tab, shift: true);
        Assert.Equal("below", m.FocusName);

        // Enter and Space each click "below". The pad then moves up to b, which stands straight
        // above at the same x, and A clicks it, giving three clicks in that order.
        m.Key(Key.Enter);
        m.Key(Key.Space);
        m.Pad(PadButton.DpadUp);
        m.Pad(PadButton.A);
        Assert.Equal(new[] { "below", "below", "b" }, m.Clicks);
        _ = a; _ = c;
    }

    [Fact]
    public void AHeldDirectionRepeatsAfterADelay()
    {
        var m = new Menu();
        // The buttons stand in a row at -500, -300 and so on up to 500, so there is a next one to
        // the right for every move made here.
        for (int i = 0; i < 6; i++) m.Button("b" + i, new Vec2(-500 + i * 200, 0));
        m.Ui.Host.Step();
        m.Key(Key.Tab); // nothing held focus: Tab starts at the first in reading order
        Assert.Equal("b0", m.FocusName);
        // The stick is not a tap: it stays at 0.9 until the axis is set again below.
        m.Ui.Input.SetPadAxis(PadAxis.LeftX, 0.9f);
        m.Ui.Host.Step(); // the lean moves at once
        Assert.Equal("b1", m.FocusName);
        // Half the delay has passed since the first move, so no repeat is due yet.
        m.Ui.Host.RunSeconds(FocusNavigation.RepeatDelay * 0.5f);
        Assert.Equal("b1", m.FocusName);
        // The time since the lean is now the delay plus one and a half intervals. Repeats fall due
        // at the delay and one interval later, which takes b1 to b2 to b3. The spare half interval
        // keeps the check away from the moment of a repeat.
        m.Ui.Host.RunSeconds(FocusNavigation.RepeatDelay * 0.5f + FocusNavigation.RepeatInterval * 1.5f);
        Assert.Equal("b3", m.FocusName);
        m.Ui.Input.SetPadAxis(PadAxis.LeftX, 0.1f); // back inside the dead zone: it stops
        m.Ui.Host.RunSeconds(1f);
        Assert.Equal("b3", m.FocusName);
    }

    [Fact]
    public void CoveredHiddenAndDisplayOnlyControlsAreSkipped()
    {
        var m = new Menu();
        m.Button("left", new Vec2(-300, 0));
        var hidden = m.Button("hidden", new Vec2(-150, 0));
        hidden.SceneObject.SetActive(false);
        m.Button("covered", new Vec2(0, 0));
        // Added after the button and larger than it (200 by 100 against 120 by 50), so this image
        // lies over it completely.
        m.Ui.Element("cover", null, new Vec2(0, 0), new Vec2(200, 100)).SceneObject.AddComponent<Image>();
        var bar = m.Ui.Element("bar", null, new Vec2(150, 0), new Vec2(100, 20));
        bar.SceneObject.AddComponent<Image>();
        bar.SceneObject.AddComponent<Slider>(); // a progress bar: not for pressing
        var dear = m.Button("dear", new Vec2(300, 0));
        // A button that is not interactable can still take focus, unlike the progress bar.
        // Pressing it raises Refused in place of a click.
        dear.interactable = false;
        var refused = new List<string>();
        EventSystem.For(m.Ui.World).Refused += s => refused.Add(s.SceneObject.Name);
        m.Ui.Host.Step();

        m.Key(Key.Tab);
        Assert.Equal("left", m.FocusName);
        // One move passes over the hidden button, the covered one and the bar, from x = -300 to x
        // = 300.
        m.Key(Key.Right);
        Assert.Equal("dear", m.FocusName);
        m.Key(Key.Enter);
        Assert.Empty(m.Clicks);
        Assert.Equal(new[] { "dear" }, refused);
    }

    [Fact]
    public void APanelTrapsFocusAndGivesItBackWhenItCloses()
    {
        var m = new Menu();
        m.Button("play", new Vec2(-200, 0));
        var opener = m.Button("settings", new Vec2(200, 0));
        var panel = m.Ui.Element("panel", null, Vec2.Zero, new Vec2(1280, 720));
        panel.SceneObject.AddComponent<Image>();
        var close = m.Button("close", new Vec2(0, -100), panel.Transform);
        var ok = m.Button("ok", new Vec2(0, 100), panel.Transform);
        // With trap set, focus cannot leave the panel while it is open, and opening it starts at
        // ok. The panel is switched off next, so this has no effect until the settings button
        // turns it on.
        panel.SceneObject.AddComponent<FocusScope>(s => { s.trap = true; s.first = ok; });
        panel.SceneObject.SetActive(false);
        close.onClick.AddListener(() => panel.SceneObject.SetActive(false));
        opener.onClick.AddListener(() => panel.SceneObject.SetActive(true));
        m.Ui.Host.Step();

        // Nothing has focus at first: one Tab reaches "play", the second "settings".
        m.Key(Key.Tab);
        m.Key(Key.Tab);
        Assert.Equal("settings", m.FocusName);
        // The click opens the panel within the frames of this tap, and focus is already on ok when
        // the tap is over.
        m.Key(Key.Enter);
        Assert.Equal("ok", m.FocusName);
        // Inside the panel only: Tab cycles its two controls, the arrows find nothing outside it.
        m.Key(Key.Left);
        m.Key(Key.Right);
        Assert.Equal("ok", m.FocusName);
        // In reading order ok, at y = 100, comes before close, at y = -100, so one Tab reaches
        // close and the next wraps round to ok.
        m.Key(Key.Tab);
        Assert.Equal("close", m.FocusName);
        m.Key(Key.Tab);
        Assert.Equal("ok", m.FocusName);
        // Down moves to close and Enter clicks it. With the panel gone, focus returns to
        // "settings", the button that opened it, and not to "play".
        m.Key(Key.Down);
        m.Key(Key.Enter);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("settings", m.FocusName);
    }

    [Fact]
    public void APanelThatReplacedAnotherGivesFocusBackToThatOnesControl()
    {
        var m = new Menu();
        var pause = m.Ui.Element("pause", null, Vec2.Zero, new Vec2(1280, 720));
        pause.SceneObject.AddComponent<Image>();
        var resume = m.Button("resume", new Vec2(0, 100), pause.Transform);
        var toSettings = m.Button("to-settings", new Vec2(0, 0), pause.Transform);
        pause.SceneObject.AddComponent<FocusScope>(s => { s.trap = true; s.first = resume; });
        var settings = m.Ui.Element("settings", null, Vec2.Zero, new Vec2(1280, 720));
        settings.SceneObject.AddComponent<Image>();
        var back = m.Button("back", new Vec2(0, -200), settings.Transform);
        // This scope names no first control; the panel's one button gets focus all the same.
        settings.SceneObject.AddComponent<FocusScope>(s => s.trap = true);
        settings.SceneObject.SetActive(false);
        // One panel is hidden and the other shown in the same click, so no frame runs with both
        // closed. The back button does the reverse.
        toSettings.onClick.AddListener(() => { pause.SceneObject.SetActive(false); settings.SceneObject.SetActive(true); });
        back.onClick.AddListener(() => { settings.SceneObject.SetActive(false); pause.SceneObject.SetActive(true); });
        m.Ui.Host.Step();
        Assert.Equal("resume", m.FocusName);

        m.Key(Key.Down);
        m.Key(Key.Enter);
        Assert.Equal("back", m.FocusName);
        // Going back must return to the button that was used to leave, even though the pause scope
        // names resume as its first.
        m.Key(Key.Enter);
        Assert.Equal("to-settings", m.FocusName);

        // Closed and opened again from outside, the panel starts at its first control.
        pause.SceneObject.SetActive(false);
        // Unlike in the button handlers, a frame runs here while both panels are closed. That
        // makes the next opening a fresh one, and the control remembered from before is not used.
        m.Ui.Host.Step();
        pause.SceneObject.SetActive(true);
        m.Ui.Host.Step();
        Assert.Equal("resume", m.FocusName);
    }

    [Fact]
    public void TheMouseHidesTheRingAndTheNextKeyOnlyBringsItBackOnTheHoveredControl()
    {
        var m = new Menu();
        var first = m.Button("first", new Vec2(-200, 0));
        m.Button("second", new Vec2(200, 0));
        m.Ui.Canvas.SceneObject.AddComponent<FocusScope>(s => s.first = first);
        m.Ui.Host.Step();
        Assert.True(m.Nav.RingVisible);
        // The ring is an object of its own at the root of the world, active while it is shown, so
        // its object and RingVisible are checked together.
        Assert.NotNull(m.Ui.World.Roots.FirstOrDefault(r => r.Name == "Focus Ring" && r.ActiveSelf));

        // Both positions lie within the second button, which spans 140 to 260 across. The mouse
        // moves while on it, and that hides the ring.
        m.Ui.MouseAt(new Vec2(190, 10));
        m.Ui.Host.Step();
        m.Ui.MouseAt(new Vec2(200, 0));
        m.Ui.Host.Step();
        Assert.False(m.Nav.RingVisible);
        Assert.Null(m.Ui.World.Roots.FirstOrDefault(r => r.Name == "Focus Ring" && r.ActiveSelf));

        // The first press only shows the ring, on the hovered button. Had it also moved, focus
        // would be on "first" already; the second press makes that move.
        m.Key(Key.Left);
        Assert.True(m.Nav.RingVisible);
        Assert.Equal("second", m.FocusName);
        m.Key(Key.Left);
        Assert.Equal("first", m.FocusName);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void UnderAGameScopeTheArrowsSpaceAndPadBelongToTheGameButTabAndEnterStillWork()
    {
        var m = new Menu();
        m.Button("buy", new Vec2(-200, 0));
        m.Button("cast", new Vec2(200, 0));
        // With gameKeys set and no first control named, nothing has focus at the start.
        m.Ui.Canvas.SceneObject.AddComponent<FocusScope>(s => s.gameKeys = true);
        m.Ui.Host.Step();
        Assert.Null(m.Nav.Focused);

        // Without the scope, the arrows would move focus and Space and A would press a button.
        // Here none of the four gives focus or clicks.
        m.Key(Key.Right);
        m.Key(Key.Space);
        m.Pad(PadButton.DpadRight);
        m.Pad(PadButton.A);
        Assert.Null(m.Nav.Focused);
        Assert.Empty(m.Clicks);
        Assert.True(m.Nav.GameKeys);

        // Tab starts at the leftmost button, and Enter presses it.
        m.Key(Key.Tab);
        m.Key(Key.Enter);
        Assert.Equal(new[] { "buy" }, m.Clicks);

        // Pressed without a release, unlike in Pad, so BackPressed is read in the very frame of
        // the press.
        m.Ui.Input.PressPad(PadButton.B);
        m.Ui.Host.Step();
        Assert.False(m.Nav.BackPressed); // B buys here; only Escape goes back
    }

    [Fact]
    public void EnterOpensAFocusedFieldForTypingWithoutClosingItAgain()
    {
        var m = new Menu();
        var rt = m.Ui.Element("name", null, Vec2.Zero, new Vec2(300, 50));
        rt.SceneObject.AddComponent<Image>();
        var field = rt.SceneObject.AddComponent<InputField>();
        m.Ui.Canvas.SceneObject.AddComponent<FocusScope>(s => s.first = field);
        m.Ui.Host.Step();

        // This Enter starts the edit, and the same key ends one. The field must still be open
        // after both frames of the tap.
        m.Key(Key.Enter);
        Assert.True(field.isFocused);
        // The text is only queued here; the frames of the next key tap deliver it to the field.
        m.Ui.Input.Type("Ann");
        m.Key(Key.Right); // typing: the arrows do not take focus away
        Assert.True(field.isFocused);
        Assert.Equal("Ann", field.text);
        // Ends the typing but leaves the field selected for navigation, so the arrows can go on
        // from it.
        m.Key(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal("name", m.FocusName);
    }

    [Fact]
    public void ArrowsStepAFocusedSliderInsteadOfLeavingIt()
    {
        var m = new Menu();
        var rt = m.Ui.Element("volume", null, Vec2.Zero, new Vec2(300, 30));
        rt.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>(s => { s.interactable = true; s.value = 0.5f; });
        // Stands to the right of the slider, where the arrow would go if the slider did not take
        // it.
        m.Button("other", new Vec2(400, 0));
        m.Ui.Canvas.SceneObject.AddComponent<FocusScope>(s => s.first = slider);
        m.Ui.Host.Step();

        m.Key(Key.Right);
        m.Key(Key.Right);
        // Each press adds 0.1, from 0.5 to 0.7.
        Assert.Equal(0.7f, slider.value, 3);
        Assert.Equal("volume", m.FocusName);
        // There is no control below, so focus stays on the slider.
        m.Key(Key.Down);
        Assert.Equal("volume", m.FocusName);
    }
}
