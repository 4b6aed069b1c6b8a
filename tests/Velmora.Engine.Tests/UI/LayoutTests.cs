/*
 * Checks how canvas scale, anchors, pivots and transforms become screen rectangles, and in what
 * order elements are drawn. Rectangles are in screen pixels with the origin at the bottom left and
 * y going up. Tests set properties or the screen size and read GetScreenRect without stepping the
 * host, so the result must follow the current values; only the press test needs a step, to have
 * its input handled. The expected numbers assume the 1280 x 720 reference size, where one canvas
 * unit is one pixel.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is 2 to the mean of log2(w / 1280) and log2(h / 720), the same as the square root
    /// of the two ratios multiplied. For 2560 x 720 that is the root of 2 * 1, and for 1280 x 2880
    /// the root of 1 * 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.41421356f)] // twice as wide, same height: halfway in log space
    [InlineData(1280, 2880, 2f)]         // four times as tall: 2^(0.5*2)
    public void CanvasScalesWithScreenMatchingWidthAndHeightEqually(int w, int h, float expected)
    {
        var ui = new UiFixture(w, h);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vec2(w, h) / expected, ui.Canvas.Size);
        Assert.Equal(expected, ui.Canvas.Transform.LocalScale.X, 4); // pixels per canvas unit, from the start
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios. At 800 x 600 they are 0.625 and 0.833, so 0.625
    /// wins and the canvas becomes 1280 x 960 units; at 1920 x 600 it becomes 2304 x 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(800, 600, 0.625f)]      // a squarer window: the width decides, the layout gains height
    [InlineData(1920, 600, 0.8333333f)] // a wide, short one: the height decides
    public void ExpandingCanvasKeepsAtLeastTheReferenceRoomBothWays(int w, int h, float expected)
    {
        var ui = new UiFixture(w, h);
        ui.Canvas.screenMatchMode = ScreenMatchMode.Expand;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var size = ui.Canvas.Size;
        // The small allowance is for rounding when the screen size is divided by the scale.
        Assert.True(size.X >= 1280f - 0.01f && size.Y >= 720f - 0.01f, $"canvas {size}");
    }

    /// <summary>
    /// The size is the span between the anchors plus sizeDelta, and the pivot sits at the anchor
    /// point plus the position. Second row: anchor (0, 720) plus (10, -20) puts the top left corner
    /// at (10, 700), and 40 of height brings the bottom to 660. Last row: 1280 - 100 = 1180 wide,
    /// with 50 left free on each side.
    /// </summary>
    public static TheoryData<Vec2, Vec2, Vec2, Vec2, Vec2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect on 1280x720
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vec2.Zero, new(100, 50), new Rect(590, 335, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(200, 40), new Rect(10, 660, 200, 40) },
        { new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(30, 30), new Rect(1245, 5, 30, 30) },
        { Vec2.Zero, Vec2.One, new(0.5f, 0.5f), Vec2.Zero, new(-20, -20), new Rect(10, 10, 1260, 700) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(-100, 64), new Rect(50, 8, 1180, 64) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsPlaceTheElement(Vec2 aMin, Vec2 aMax, Vec2 pivot, Vec2 pos, Vec2 size, Rect expected)
    {
        var ui = new UiFixture();
        var rt = RectTransform.Create("e", ui.Canvas.Transform).SetAnchors(aMin, aMax).SetPivot(pivot).SetPosition(pos).SetSize(size);
        Assert.Equal(expected, rt.GetScreenRect());
    }

    [Fact]
    public void NestedElementsFollowTheirParentAndTheScreenSize()
    {
        var ui = new UiFixture();
        // A top-right panel with a child filling its lower half.
        var panel = RectTransform.Create("panel", ui.Canvas.Transform).SetAnchor(Vec2.One).SetPivot(Vec2.One).SetPosition(-10, -10).SetSize(200, 100);
        // With a size of 0 the child is exactly its anchor span: the panel's full width and half
        // its height, measured from the bottom.
        var child = RectTransform.Create("half", panel.Transform).SetAnchors(Vec2.Zero, new Vec2(1, 0.5f)).SetPivot(Vec2.Zero).SetSize(0, 0);
        Assert.Equal(new Rect(1070, 610, 200, 100), panel.GetScreenRect());
        Assert.Equal(new Rect(1070, 610, 200, 50), child.GetScreenRect());

        // Double the screen: everything doubles and stays pinned to the corner.
        ui.Input.ScreenWidth = 2560;
        ui.Input.ScreenHeight = 1440;
        // The 10 unit margin doubles along with the panel: 2560 - 20 - 400 = 2140.
        Assert.Equal(new Rect(2140, 1220, 400, 200), panel.GetScreenRect());
        Assert.Equal(new Rect(2140, 1220, 400, 100), child.GetScreenRect());

        // Only the width grows: scale √2, the panel keeps to the right edge.
        ui.Input.ScreenWidth = 2560;
        ui.Input.ScreenHeight = 720;
        var r = panel.GetScreenRect();
        Assert.Equal(2560 - 10 * MathF.Sqrt(2), r.xMax, 2);
        Assert.Equal(200 * MathF.Sqrt(2), r.width, 2);
    }

    [Fact]
    public void WritingTheLocalPositionMovesTheElementAndSurvivesRelayout()
    {
        var ui = new UiFixture();
        // Anchor and pivot are both at the middle of the left edge, so the pivot starts 640 units
        // left of the canvas centre.
        var row = RectTransform.Create("row", ui.Canvas.Transform).SetAnchor(new Vec2(0, 0.5f)).SetPivot(new Vec2(0, 0.5f)).SetSize(100, 20);
        var before = row.GetScreenRect();
        Assert.Equal(new Vec3(-640, 0, 0), row.Transform.LocalPosition); // the pivot, from the canvas centre

        row.Transform.LocalPosition = new Vec3(-600, 30, 0);
        var moved = row.GetScreenRect();
        Assert.Equal(before.x + 40, moved.x, 3);
        Assert.Equal(before.y + 30, moved.y, 3);
        // The write is kept as an offset from the anchor, -600 - (-640) = 40 across and 30 up,
        // which is why it outlives a change of screen size.
        Assert.Equal(new Vec2(40, 30), row.anchoredPosition);

        // A new screen size re-anchors it without losing the move.
        ui.Input.ScreenWidth = 2560;
        ui.Input.ScreenHeight = 1440;
        // At scale 2 the offset becomes 80 and 60 pixels. The middle of the screen is at 720, and
        // half the row's height, 20, comes off to reach its bottom edge.
        Assert.Equal(new Rect(80, 720 - 20 + 60, 200, 40), row.GetScreenRect());
    }

    [Fact]
    public void LocalScaleAndPressShrinkScaleAboutThePivot()
    {
        var ui = new UiFixture();
        var (button, _) = ui.MakeButton("b", Vec2.Zero, new Vec2(100, 100));
        button.Transform.LocalScale = new Vec3(2, 2, 1);
        // Twice the size about a central pivot spreads 100 pixels each way from (640, 360), hence
        // the corner at (540, 260).
        Assert.Equal(new Rect(540, 260, 200, 200), button.GetComponent<RectTransform>()!.GetScreenRect());

        button.transition = Transition.ColorTint;
        ui.MouseAt(Vec2.Zero);
        ui.Input.PressMouse(MouseButton.Left);
        ui.Host.Step();
        var pressed = button.GetComponent<RectTransform>()!.GetScreenRect();
        // The press shrink multiplies the transform's own scale rather than replacing it, so it
        // starts from 200 and not 100.
        Assert.Equal(200 * button.pressedScale, pressed.width, 3);
        Assert.Equal(new Vec2(640, 360), pressed.center);
    }

    [Fact]
    public void DrawOrderFollowsCanvasSortingThenHierarchy()
    {
        var ui = new UiFixture();
        // The overlay is created before the other elements yet must come last, so its sorting
        // order outweighs creation order.
        var overlay = ui.World.CreateObject("Overlay").AddComponent<Canvas>(c => c.sortingOrder = 10);
        var top = RectTransform.Create("top", overlay.Transform).SceneObject.AddComponent<Image>();
        var a = ui.Element("a", null, Vec2.Zero, new Vec2(10, 10)).SceneObject.AddComponent<Image>();
        var aChild = ui.Element("a1", a.Transform, Vec2.Zero, new Vec2(10, 10)).SceneObject.AddComponent<Text>();
        var b = ui.Element("b", null, Vec2.Zero, new Vec2(10, 10)).SceneObject.AddComponent<Image>();
        var hidden = ui.Element("h", null, Vec2.Zero, new Vec2(10, 10));
        hidden.SceneObject.AddComponent<Image>();
        hidden.SceneObject.SetActive(false);

        var items = new List<UiItem>();
        UiLayout.Build(ui.World, 1280, 720, items);
        // The list runs from back to front, the reverse of a raycast's hits: a parent, then its
        // children, then the next sibling. The inactive element is left out altogether.
        Assert.Equal(new Graphic[] { a, aChild, b, top }, items.Select(i => i.graphic));
    }
}
