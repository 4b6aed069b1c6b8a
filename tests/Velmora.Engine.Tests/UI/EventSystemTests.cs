/*
 * Checks how the EventSystem finds the element under a pointer and turns presses into button
 * states and clicks. Some tests ask it directly with RaycastAll or IsPointerOverUI, which take
 * screen pixels, so (640, 360) is the middle of the fixture's screen. The others place a mouse or
 * finger, step the host and read the button afterwards. MouseAt and Click take canvas units from
 * the centre instead, and mixing up the two kinds of point would miss the elements.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void RaycastListsHitElementsTopmostFirstWithTheirLayers()
    {
        var ui = new UiFixture();
        var back = ui.Element("back", null, Vec2.Zero, new Vec2(400, 400)).SceneObject.AddComponent<Image>();
        var label = ui.Element("label", back.Transform, Vec2.Zero, new Vec2(100, 40)).SceneObject.AddComponent<Text>();
        // Both this and "off" cover the centre and come later than "back", so they would head the
        // list if raycastTarget or the active state were ignored.
        var deco = ui.Element("deco", null, Vec2.Zero, new Vec2(400, 400)).SceneObject.AddComponent<Image>(i => i.raycastTarget = false);
        var off = ui.Element("off", null, Vec2.Zero, new Vec2(400, 400));
        off.SceneObject.AddComponent<Image>();
        off.SceneObject.SetActive(false);
        var elsewhere = ui.Element("elsewhere", null, new Vec2(500, 0), new Vec2(50, 50)).SceneObject.AddComponent<Image>();
        var plain = ui.World.CreateObject("board cube");

        var hits = new List<UiRaycastResult>();
        EventSystem.For(ui.World).RaycastAll(new Vec2(640, 360), hits);
        // A child lies over its parent, so the label comes before the panel that holds it.
        Assert.Equal(new Graphic[] { label, back }, hits.Select(h => h.graphic));
        Assert.All(hits, h => Assert.Equal(Canvas.UiLayer, h.layer));
        Assert.Equal(0, plain.Layer);

        var es = EventSystem.For(ui.World);
        Assert.True(es.IsPointerOverUI(new Vec2(640, 360)));
        // 640 + 500 = 1140 is the middle of "elsewhere". The point (100, 100) below is outside
        // "back", which spans 440 to 840 across and 160 to 560 up.
        Assert.True(es.IsPointerOverUI(new Vec2(1140, 360)));
        Assert.False(es.IsPointerOverUI(new Vec2(100, 100)));
        // The elements here are on Canvas.UiLayer, so asking for layer 0 alone finds nothing at
        // the same point.
        Assert.False(es.IsPointerOverUI(new Vec2(640, 360), layer: 0));

        // Over a finger, not the mouse.
        ui.Input.MousePosition = new Vec2(10, 10);
        Assert.False(es.IsPointerOverUI());
        // The mouse stays at (10, 10), over nothing, so a true answer can only come from the
        // finger.
        ui.Input.SetTouches(new Touch(3, new Vec2(640, 360), Vec2.Zero, TouchPhase.Stationary));
        Assert.True(es.IsPointerOverUI());
    }

    [Fact]
    public void HigherCanvasIsHitFirst()
    {
        var ui = new UiFixture();
        var overlay = ui.World.CreateObject("Overlay").AddComponent<Canvas>(c => c.sortingOrder = 1);
        var front = RectTransform.Create("front", overlay.Transform).SceneObject.AddComponent<Image>();
        // This image is created after "front", so creation order alone would put it on top; the
        // sorting order has to decide.
        var back = ui.Element("back", null, Vec2.Zero, new Vec2(100, 100)).SceneObject.AddComponent<Image>();
        var hits = new List<UiRaycastResult>();
        EventSystem.For(ui.World).RaycastAll(new Vec2(640, 360), hits);
        Assert.Equal(new Graphic[] { front, back }, hits.Select(h => h.graphic));
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOverAnInteractableButton()
    {
        var ui = new UiFixture();
        var (button, image) = ui.MakeButton("buy", Vec2.Zero, new Vec2(100, 50));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.MouseAt(Vec2.Zero);
        ui.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        // Press and release get a step each, so the Pressed state can be seen and the count shown
        // to be still 0 before the release.
        ui.Input.PressMouse(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.colors.pressedColor, image.DrawColor);
        Assert.Equal(0, clicks);
        ui.Input.ReleaseMouse(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(1, clicks);

        // Pressed on it, released elsewhere: no click.
        ui.Input.PressMouse(MouseButton.Left);
        ui.Host.Step();
        // The button ends at x = 50, so 300 is well off it; the press is dropped and the state
        // falls back to Normal.
        ui.MouseAt(new Vec2(300, 0));
        ui.Input.ReleaseMouse(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        // Not interactable: no click, disabled tint, and Click() from code does nothing either.
        button.interactable = false;
        ui.Click(Vec2.Zero);
        button.Click();
        Assert.Equal(1, clicks);
        Assert.Equal(button.colors.disabledColor, image.DrawColor);
    }

    /// <summary>
    /// "below" reaches 100 units each way from the centre and the disabled "cover" 50. The panel
    /// spans x from 70 to 90, so a click at x = 80 meets the panel with "below" under it but misses
    /// "cover". Neither blocker may let the click through.
    /// </summary>
    [Fact]
    public void TopmostElementTakesThePointerEvenWhenItCannotAct()
    {
        var ui = new UiFixture();
        var (below, _) = ui.MakeButton("below", Vec2.Zero, new Vec2(200, 200));
        var (cover, _) = ui.MakeButton("cover", Vec2.Zero, new Vec2(100, 100));
        cover.interactable = false;
        var panel = ui.Element("panel", null, new Vec2(80, 0), new Vec2(20, 200)).SceneObject.AddComponent<Image>();
        int belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);

        ui.Click(Vec2.Zero);          // on the disabled cover
        ui.Click(new Vec2(80, 0));     // on a plain panel over the button
        Assert.Equal(0, belowClicks);
        ui.Click(new Vec2(-80, -80));  // on the button's own uncovered corner
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void TouchTapClicksAndLeavesNothingHovered()
    {
        var ui = new UiFixture();
        var (button, _) = ui.MakeButton("b", Vec2.Zero, new Vec2(100, 50));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var at = new Vec2(640, 360);
        // The tap goes through its phases one step at a time. Taking both the finger and the mouse
        // pointer away afterwards leaves nothing that could keep the button highlighted.
        ui.Input.SetTouches(new Touch(0, at, Vec2.Zero, TouchPhase.Began));
        ui.Host.Step();
        ui.Input.SetTouches(new Touch(0, at, Vec2.Zero, TouchPhase.Stationary));
        ui.Host.Step();
        ui.Input.SetTouches(new Touch(0, at, Vec2.Zero, TouchPhase.Ended));
        ui.Host.Step();
        ui.Input.SetTouches();
        ui.Input.PointerInWindow = false;
        ui.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void ListenerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var ui = new UiFixture();
        var (button, _) = ui.MakeButton("b", Vec2.Zero, new Vec2(100, 50));
        int ran = 0;
        // The throwing listener is added first on purpose: were it last, the counter would reach 1
        // even if an exception stopped the remaining listeners.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => ran++);
        using (Log.Capture(out var lines))
        {
            // Click() from code runs the listeners at once, so no host step is needed before the
            // log is read.
            button.Click();
            Assert.Contains(lines, l => l.level == LogLevel.Error && l.line.Contains("boom"));
        }
        Assert.Equal(1, ran);
    }
}
