/*
 * Tests PressEdges, which collects press and release events that arrive between frames and shows
 * them as edges for exactly one frame. Record notes an event, and BeginFrame makes the noted
 * events readable and drops those of the frame before, so the order is Record, BeginFrame, then
 * Down and Up. The last test puts it behind an input device and checks that a real button click
 * and a key press survive being pressed and released between two frames.
 */
using Velmora.Engine;
using Velmora.Engine.Tests.UI;

namespace Velmora.Engine.Tests.Input;

public class PressEdgesTests
{
    [Theory]
    // events between two frames (true: press), then what the next frame reads: down, up
    [InlineData(new[] { true, false }, true, true)]          // a tap inside one frame: both edges
    [InlineData(new[] { true }, true, false)]
    [InlineData(new[] { false }, false, true)]
    [InlineData(new[] { false, true }, true, true)]          // let go and pressed again
    [InlineData(new bool[0], false, false)]
    public void EveryEventBetweenFramesLeavesItsEdge(bool[] events, bool down, bool up)
    {
        var edges = new PressEdges(4);
        foreach (var e in events) edges.Record(1, e);
        // Events recorded so far become visible here; the order of press and release within the
        // frame is not kept, so both mixed rows read the same.
        edges.BeginFrame();
        Assert.Equal((down, up), (edges.Down(1), edges.Up(1)));
        // Code 0 had no event, which shows that the codes are kept apart.
        Assert.Equal((false, false), (edges.Down(0), edges.Up(0)));
        edges.BeginFrame(); // a frame with no events has no edges
        Assert.Equal((false, false), (edges.Down(1), edges.Up(1)));
    }

    [Fact]
    public void CodesOutsideTheRangeAreIgnored()
    {
        // Size 2 covers codes 0 and 1. Others are dropped by Record and read as false, without an
        // exception, so a device may pass on codes it does not know.
        var edges = new PressEdges(2);
        edges.Record(-1, true);
        edges.Record(7, true);
        edges.BeginFrame();
        Assert.False(edges.Down(-1));
        Assert.False(edges.Down(7));
    }

    /// <summary>A device that reports the mouse the way the window does: held state polled, edges from events.</summary>
    private sealed class EventDevice : IInput
    {
        public readonly PressEdges Mouse = new(3);
        /// <summary>
        /// Sized by the number of Key members but indexed by their values, so the values must lie
        /// below that count; a larger one would be ignored as out of range.
        /// </summary>
        public readonly PressEdges Keys = new(Enum.GetValues<Key>().Length);
        /// <summary>
        /// Both stay false throughout the test, as polling finds them after a quick tap, so the
        /// click and the key can be noticed only through their edges.
        /// </summary>
        public bool MouseHeld, SpaceHeld;
        public int TouchCount => 0;
        public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));
        public Vec2 MousePosition { get; set; }
        public float MouseScroll => 0f;
        public bool GetMouseButton(MouseButton b) => b == MouseButton.Left && MouseHeld;
        public bool GetMouseButtonDown(MouseButton b) => Mouse.Down((int)b);
        public bool GetMouseButtonUp(MouseButton b) => Mouse.Up((int)b);
        public bool GetKey(Key k) => k == Key.Space && SpaceHeld;
        public bool GetKeyDown(Key k) => Keys.Down((int)k);
        public bool GetKeyUp(Key k) => Keys.Up((int)k);
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool PointerInWindow => true;
        /// <summary>
        /// Moves both sets on together. The test calls it before each step that should see fresh
        /// edges; left out, the old edges would be read a second time.
        /// </summary>
        public void BeginFrame() { Mouse.BeginFrame(); Keys.BeginFrame(); }
    }

    [Fact]
    public void AClickPressedAndReleasedInsideOneFrameStillClicks()
    {
        var device = new EventDevice();
        var host = new HeadlessHost(new WorldOptions { Input = device });
        var canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
        var rt = RectTransform.Create("buy", canvas.Transform).SetSize(new Vec2(200, 100));
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        int clicks = 0, spaces = 0;
        button.onClick.AddListener(() => clicks++);
        host.World.CreateObject("keys").AddComponent<SpaceCounter>(c => c.OnSpace = () => spaces++);
        // The middle of the 1280 x 720 screen, where the button lies.
        device.MousePosition = new Vec2(640, 360);
        // One frame without events puts the pointer over the button before the press arrives.
        host.Step();

        // Press and release arrive together between two frames; by the next frame nothing is held.
        device.Mouse.Record(0, true);
        device.Mouse.Record(0, false);
        device.Keys.Record((int)Key.Space, true);
        device.Keys.Record((int)Key.Space, false);
        device.BeginFrame();
        host.Step();
        // Clears the edges before another step, so the counts of 1 below also prove that the tap
        // is not taken twice.
        device.BeginFrame();
        host.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(1, spaces);
    }

    private sealed class SpaceCounter : Component
    {
        /// <summary>
        /// Set by the callback given to AddComponent, before the first update calls it.
        /// </summary>
        public Action OnSpace = null!;
        protected internal override void OnUpdate()
        {
            if (World.Input.GetKeyDown(Key.Space)) OnSpace();
        }
    }
}
