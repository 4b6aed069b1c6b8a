using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scenes.Templates;
using static Velmora.Game.Tests.Camera.CameraRig;

namespace Velmora.Game.Tests.Camera;

public class CameraControllerTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void HoldingAKeyRampsTheSpeedFromMinimumToMaximumAndReleasingResetsIt()
    {
        var rig = new CameraRig();
        rig.Input.PressKey(Key.W);

        // The first frame uses the speed of the frame before, which is none.
        Near(Vec3.Zero, rig.Frame());
        // Then one tenth of the ramp per frame of 0.1 s: 3, 4, ... 12 units a second.
        for (int k = 1; k <= 10; k++)
            Near(new Vec3(0f, 0f, MathUtil.Lerp(MinSpeed, MaxSpeed, k * Dt / RampSeconds) * Dt), rig.Frame());
        for (int k = 0; k < 5; k++) Near(new Vec3(0f, 0f, MaxSpeed * Dt), rig.Frame());

        rig.Input.ReleaseKey(Key.W);
        Near(Vec3.Zero, rig.Frame());
        rig.Input.PressKey(Key.W);
        Near(new Vec3(0f, 0f, MinSpeed * Dt), rig.Frame());

        // Stopping takes the speed to nothing for one frame; the ramp then starts again from its beginning.
        rig.Frame();
        rig.Controller.StopMovement();
        Near(Vec3.Zero, rig.Frame());
        Near(new Vec3(0f, 0f, MathUtil.Lerp(MinSpeed, MaxSpeed, Dt / RampSeconds) * Dt), rig.Frame());
    }

    public static TheoryData<Key[], float, float, bool, Vec3> PanCases => new()
    {
        { [Key.W], 640, 360, true, new Vec3(0, 0, 1) },
        { [Key.S], 640, 360, true, new Vec3(0, 0, -1) },
        { [Key.A], 640, 360, true, new Vec3(-1, 0, 0) },
        { [Key.D], 640, 360, true, new Vec3(1, 0, 0) },
        { [], 640, 700, true, new Vec3(0, 0, 1) },     // top band (720 − 20 and up)
        { [], 640, 20, true, new Vec3(0, 0, -1) },     // bottom band, its inner edge included
        { [], 0, 360, true, new Vec3(-1, 0, 0) },
        { [], 1260, 360, true, new Vec3(1, 0, 0) },
        { [], 5, 715, true, new Vec3(-1, 0, 1) },      // a corner pans diagonally
        { [Key.Up], 640, 360, true, new Vec3(0, 0, 1) },    // the arrow keys pan like W A S D
        { [Key.Left, Key.Down], 640, 360, true, new Vec3(-1, 0, -1) },
        { [Key.W, Key.D], 640, 360, true, new Vec3(1, 0, 1) },
        { [Key.W, Key.S], 640, 360, true, Vec3.Zero }, // opposite directions cancel
        { [Key.W], 640, 10, true, Vec3.Zero },         // a key against the opposite edge cancels too
        { [], 640, 21, true, Vec3.Zero },              // just inside the bottom band's edge is outside it
        { [], 640, 700, false, Vec3.Zero },            // a pointer outside the window rests at no edge
    };

    [Theory]
    [MemberData(nameof(PanCases))]
    public void KeysAndScreenEdgesPanInWorldAxesAfterTheFirstFrame(Key[] keys, float x, float y, bool inWindow, Vec3 direction)
    {
        var rig = new CameraRig();
        rig.Input.MousePosition = new Vec2(x, y);
        rig.Input.PointerInWindow = inWindow;
        foreach (var k in keys) rig.Input.PressKey(k);

        Near(Vec3.Zero, rig.Frame());
        float speed = direction == Vec3.Zero && keys.Length > 0 ? 0f : MathUtil.Lerp(MinSpeed, MaxSpeed, Dt / RampSeconds);
        Near(direction * speed * Dt, rig.Frame());
        Assert.Equal(Start.Y, rig.Position.Y);
    }

    [Fact]
    public void APointerOverTheInterfaceBlocksPanZoomDragAndTheClamp()
    {
        var rig = new CameraRig();
        rig.AddPanel();
        rig.Controller.enableMovementLimits = true;
        rig.Controller.xLimit = new Vec2(-1f, 1f);
        rig.Controller.zLimit = new Vec2(-1f, 1f);
        rig.Controller.Transform.Position = new Vec3(5f, 10f, 5f);

        // Over the panel, in the left edge band, with W held, the wheel turned and the button dragging.
        rig.Input.MousePosition = new Vec2(5f, 360f);
        rig.Input.PressKey(Key.W);
        for (int i = 0; i < 5; i++)
        {
            rig.Input.MouseScroll = 1f;
            if (i == 0) rig.Input.PressMouse(MouseButton.Left);
            else rig.Input.MousePosition += new Vec2(0f, 40f);
            rig.Frame();
        }
        Near(new Vec3(5f, 10f, 5f), rig.Position);

        // Off the panel the same frame clamps, zooms and pans at once.
        rig.Input.MousePosition = new Vec2(900f, 360f);
        rig.Input.MouseScroll = 1f;
        rig.Frame();
        Near(new Vec3(1f, 10f - CameraController.WheelZoomSpeed, 1f), rig.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADragThatBeginsOnTheInterfaceDoesNotMoveTheCameraWhenItLeavesIt(bool touch)
    {
        var rig = new CameraRig();
        rig.AddPanel();
        void Pointer(float x, TouchPhase phase)
        {
            if (touch) rig.Input.SetTouches(TouchAt(0, x, 360f, phase));
            else rig.Input.MousePosition = new Vec2(x, 360f);
        }

        // An earlier drag on the board, ending far to the right.
        Pointer(1000f, TouchPhase.Began);
        if (!touch) rig.Input.PressMouse(MouseButton.Left);
        rig.Frame();
        Pointer(1100f, TouchPhase.Moved);
        rig.Frame();
        if (touch) rig.Input.SetTouches(); else rig.Input.ReleaseMouse(MouseButton.Left);
        rig.Frame();
        var afterFirst = rig.Position;

        // Pressed on the panel, then slid onto the board: no drag start was seen, so nothing moves.
        Pointer(300f, TouchPhase.Began);
        if (!touch) rig.Input.PressMouse(MouseButton.Left);
        rig.Frame();
        for (float x = 500f; x <= 900f; x += 200f)
        {
            Pointer(x, TouchPhase.Moved);
            rig.Frame();
        }
        Near(afterFirst, rig.Position);

        // A new press on the board drags as usual.
        if (touch) rig.Input.SetTouches(); else rig.Input.ReleaseMouse(MouseButton.Left);
        rig.Frame();
        Pointer(900f, TouchPhase.Began);
        if (!touch) rig.Input.PressMouse(MouseButton.Left);
        rig.Frame();
        Pointer(1000f, TouchPhase.Moved);
        rig.Frame();
        Near(afterFirst + new Vec3(-100f / 1280f * rig.Controller.PanSpeed, 0f, 0f), rig.Position);
    }

    [Fact]
    public void OnlyInterfaceLayerElementsBlockTheCameraWhileThePointerTestSeesEveryLayer()
    {
        var rig = new CameraRig();
        rig.AddPanel(layer: 0);
        rig.Input.MousePosition = new Vec2(300f, 360f);
        rig.Input.MouseScroll = 1f;
        rig.Frame();
        Assert.Equal(Start.Y - CameraController.WheelZoomSpeed, rig.Position.Y, 4);
        Assert.True(Velmora.Util.Tools.IsPointerOverUIObject());

        rig.Input.MousePosition = new Vec2(900f, 360f);
        Assert.False(Velmora.Util.Tools.IsPointerOverUIObject());
    }

    [Theory]
    [InlineData(1f, 10f - 0.4f)]
    [InlineData(-1f, 10f + 0.4f)]
    [InlineData(2.5f, 10f - 1f)]
    [InlineData(100f, 2f)]   // clamped to the lowest height
    [InlineData(-100f, 30f)] // and to the highest
    public void TheWheelChangesTheHeightByPointFourAStepWithinTheZoomLimits(float scroll, float expectedY)
    {
        var rig = new CameraRig();
        rig.Input.MouseScroll = scroll;
        rig.Frame();
        Assert.Equal(expectedY, rig.Position.Y, 4);
    }

    [Theory]
    [InlineData(3f, 200f, 500f)]
    [InlineData(-3f, 1000f, 300f)]
    [InlineData(2f, 640f, 360f)]
    public void TheWheelZoomsTowardThePointerTheGroundUnderItStaysUnderIt(float scroll, float x, float y)
    {
        var rig = new CameraRig();
        var view = rig.Controller.SceneObject.GetComponent<Engine.Camera>()!;
        rig.Input.MousePosition = new Vec2(x, y);
        var before = CameraFraming.Ground(view, new Vec2(x, y), 0f, 1280, 720)!.Value;
        rig.Input.MouseScroll = scroll;
        rig.Frame();
        var after = CameraFraming.Ground(view, new Vec2(x, y), 0f, 1280, 720)!.Value;
        Assert.True(Vec3.Distance(before, after) < 1e-3f, $"the ground under the pointer moved from {before} to {after}");
        Assert.Equal(Start.Y - scroll * CameraController.WheelZoomSpeed, rig.Position.Y, 4);
    }

    [Fact]
    public void APinchZoomsByATenthOfTheSpreadAfterItsFirstFrame()
    {
        var rig = new CameraRig();
        void Fingers(float gap, TouchPhase phase) =>
            rig.Input.SetTouches(TouchAt(0, 900f - gap / 2f, 360f, phase), TouchAt(1, 900f + gap / 2f, 360f, phase));

        Fingers(100f, TouchPhase.Began);
        rig.Frame();
        Assert.Equal(Start.Y, rig.Position.Y);     // the first frame only records the fingers

        Fingers(150f, TouchPhase.Moved);
        rig.Frame();
        Assert.Equal(Start.Y - 5f, rig.Position.Y, 4); // spread by 50 pixels: 5 lower

        Fingers(120f, TouchPhase.Moved);
        rig.Frame();
        Assert.Equal(Start.Y - 2f, rig.Position.Y, 4); // closing by 30 raises by 3

        Fingers(2000f, TouchPhase.Moved);
        rig.Frame();
        Assert.Equal(2f, rig.Position.Y, 4);

        // Lifting the fingers ends the pinch: the next pinch again starts by recording.
        rig.Input.SetTouches();
        rig.Frame();
        Fingers(100f, TouchPhase.Began);
        rig.Frame();
        Assert.Equal(2f, rig.Position.Y, 4);
        Fingers(80f, TouchPhase.Moved);
        rig.Frame();
        Assert.Equal(4f, rig.Position.Y, 4);
    }

    [Theory]
    [InlineData(-600f, 0f)]
    [InlineData(320f, 0f)]
    [InlineData(0f, 300f)]
    [InlineData(128f, -72f)]
    public void AMouseDragMovesTheCameraAgainstThePointerByTheShareOfTheScreen(float dx, float dy)
    {
        var rig = new CameraRig();
        rig.Input.PressMouse(MouseButton.Left);
        rig.Frame();
        Near(Start, rig.Position); // the press only records where the drag starts

        // The drag arrives in two steps; each is measured from the one before.
        rig.Input.MousePosition = Middle + new Vec2(dx, dy) / 2f;
        rig.Frame();
        rig.Input.MousePosition = Middle + new Vec2(dx, dy);
        rig.Frame();
        var expected = Start + new Vec3(-dx / 1280f * rig.Controller.PanSpeed, 0f, -dy / 720f * rig.Controller.PanSpeed);
        Near(expected, rig.Position);

        rig.Input.ReleaseMouse(MouseButton.Left);
        rig.Input.MousePosition = Middle;
        rig.Frame();
        Near(expected, rig.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithLimitsADragPastThemEndsTheFrameOnTheLimit(bool limits)
    {
        var rig = new CameraRig();
        rig.Controller.enableMovementLimits = limits;
        rig.Controller.xLimit = new Vec2(-5f, 3f);
        rig.Controller.zLimit = new Vec2(-2f, 2f);
        rig.Input.PressMouse(MouseButton.Left);
        rig.Frame();
        rig.Input.MousePosition = new Vec2(40f, 40f); // left and down, short of the edge bands
        rig.Frame();
        Near(limits ? new Vec3(3f, Start.Y, 2f) : new Vec3(600f / 1280f * 15f, Start.Y, 320f / 720f * 15f), rig.Position);
    }

    [Theory]
    [InlineData(7, 400f)]   // the finger that began the drag stays: it pans on, from where it was before the pinch
    [InlineData(8, 0f)]     // the second finger stays: it never began a drag, so it pans nothing
    public void ASecondFingerSwitchesToPinchingAndTheDragBelongsToTheFingerThatBeganIt(int stays, float expectedPanPixels)
    {
        var rig = new CameraRig();
        rig.Input.SetTouches(TouchAt(7, 600f, 300f, TouchPhase.Began));
        rig.Frame();
        rig.Input.SetTouches(TouchAt(7, 700f, 300f, TouchPhase.Moved));
        rig.Frame();
        float afterDrag = Start.X - 100f / 1280f * rig.Controller.PanSpeed;
        Assert.Equal(afterDrag, rig.Position.X, 4);

        // The pinch: both fingers move (they keep their distance, so the height stays).
        rig.Input.SetTouches(TouchAt(7, 800f, 300f, TouchPhase.Moved), TouchAt(8, 1000f, 300f, TouchPhase.Began));
        rig.Frame();
        rig.Input.SetTouches(TouchAt(7, 900f, 300f, TouchPhase.Moved), TouchAt(8, 1100f, 300f, TouchPhase.Moved));
        rig.Frame();
        Assert.Equal(afterDrag, rig.Position.X, 4);
        Assert.Equal(Start.Y, rig.Position.Y, 4);

        rig.Input.SetTouches(TouchAt(stays, 1100f, 300f, TouchPhase.Moved));
        rig.Frame();
        // From 700 (the last drag step) to 1100.
        Assert.Equal(afterDrag - expectedPanPixels / 1280f * rig.Controller.PanSpeed, rig.Position.X, 4);
    }

    [Fact]
    public void TheMatchPutsTheCameraAboveTheHumansCastleAndItKeepsThatHeightUntilTheNextZoom()
    {
        CameraController? camera = null;
        var input = new SimulatedInput { MousePosition = new Vec2(640f, 360f) };
        // The human's castle at cell (20, 40) stands at (10, 0, 20).
        var m = new MatchFixture(MatchFixture.Rows(30, 50, (20, 40), (5, 45)), before: w =>
        {
            w.Input = input;
            camera = CameraTemplate.Camera.Instantiate(w);
            camera.zoomLimit = new Vec2(2f, 8f);
        });

        Assert.Equal(new Vec3(10f, 0f, 20f), m.Human.Castles[0].Transform.Position);
        var start = camera!.Transform.Position;
        Assert.Equal(10f, start.Y, 4);
        CastleInTheFreeArea(m.World, m.Human.Castles[0].Transform.Position);
        m.Step(5);
        Near(start, camera.Transform.Position);

        // The limits now frame this board of 30 by 50 half-unit cells.
        float margin = CameraTemplate.BoardMargin;
        Assert.Equal(new Vec2(-margin, 14.5f + margin), camera.xLimit);
        Assert.Equal(new Vec2(-CameraTemplate.NearRowReach, 24.5f - CameraTemplate.FarRowInset), camera.zLimit);

        input.MouseScroll = -1f;
        m.Step();
        Assert.Equal(8f, camera.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(CameraTemplate.MinHeight)]
    [InlineData(10f)]
    [InlineData(CameraTemplate.MaxHeight)]
    public void AtEitherEndOfThePanLimitsTheBoardStaysInView(float height)
    {
        // The camera looks at a point that moves north as it rises, so the limits must hold for every height.
        var world = new World(new WorldOptions { Input = new SimulatedInput { ScreenWidth = 1280, ScreenHeight = 720 } });
        var controller = CameraTemplate.Camera.Instantiate(world);
        var view = controller.SceneObject.GetComponent<Engine.Camera>()!;
        // Rows of the largest board run from z = 0 to 73.5; each cube reaches a quarter unit either side and up.
        // The lowest fifth of the screen is where the HUD's bars sit.
        const float lastRow = 73.5f, half = 0.25f, panelTop = 0.2f * 720f;

        controller.Transform.Position = new Vec3(0f, height, lastRow - CameraTemplate.FarRowInset);
        Assert.True(view.WorldToScreenPoint(new Vec3(0f, half, lastRow + half)).Y > panelTop, "the last row sinks into the lowest fifth of the screen");

        controller.Transform.Position = new Vec3(0f, height, -CameraTemplate.NearRowReach);
        Assert.True(view.WorldToScreenPoint(new Vec3(0f, half, -half)).Y < 720f, "the first row leaves the screen");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void TheMatchSceneStartsWithThePlayersCameraAboveTheHumansCastleInsideItsLimits(int level)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 11, Input = new SimulatedInput { MousePosition = Middle } });
        host.World.Settings.SetInt(GameManager.AdventureLevelKey, level);
        host.World.Scenes.Register(Scenes.MatchScene.Name, Scenes.MatchScene.Builder(new Scenes.MatchSetup(MapType.Adventure)));
        host.World.Scenes.LoadScene(Scenes.MatchScene.Name);
        host.Step();

        var camera = CameraController._instance;
        Assert.True(camera.IsAlive());
        Assert.Same(camera.SceneObject.GetComponent<Engine.Camera>(), Engine.Camera.main);
        var castle = GameManager.Instance.Players[0].Castles[0].Transform.Position;
        Assert.Equal(castle.Y + CameraController.FocusHeight, camera.Transform.Position.Y, 4);
        CastleInTheFreeArea(host.World, castle);
        Assert.InRange(camera.Transform.Position.X, camera.xLimit.X, camera.xLimit.Y);
        Assert.InRange(camera.Transform.Position.Z, camera.zLimit.X, camera.zLimit.Y);
    }

    /// <summary>The castle is seen in the middle of the part of the screen the HUD leaves free, clear of every panel.</summary>
    private static void CastleInTheFreeArea(World world, Vec3 castle)
    {
        var free = CameraFraming.FreeArea(world, 1280, 720);
        Assert.True(free.width < 1280 && free.height < 720, $"the HUD should bound the free area: {free}");
        var seen = Engine.Camera.main!.WorldToScreenPoint(castle, 1280, 720);
        Assert.True(Vec2.Distance(free.center, new Vec2(seen.X, seen.Y)) < 1f, $"castle seen at {seen}, the free area's middle is {free.center}");
    }

    [Fact]
    public void FocusingWithoutAMatchLeavesTheCameraWhereItIs()
    {
        var rig = new CameraRig();
        rig.Controller.FocusOnBase();
        Near(Start, rig.Position);
        Assert.Same(rig.Controller, CameraController._instance);
    }
}
