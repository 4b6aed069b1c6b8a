using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Moves the match camera over the board: W, A, S, D and the pointer resting at a screen edge pan with a
/// speed that ramps up while held, a mouse or one-finger drag drags the board along, and the wheel or a
/// pinch changes the height. The camera only ever moves; its rotation stays as the scene set it.
/// Nothing moves while the pointer is over the interface.
/// </summary>
public class CameraController : Component
{
    /// <summary>The controller created last in the current world; the match reaches the camera here.</summary>
    public static CameraController? _instance
    {
        get => World.CurrentOrNull?.Services.Find<CameraController>();
        set => World.CurrentOrNull?.Services.Set(value);
    }

    /// <summary>How far the camera stands above a focused castle, in world units.</summary>
    public const float FocusHeight = 10f;
    /// <summary>How far the camera stands behind (toward −z) a focused castle, in world units.</summary>
    public const float FocusBack = 5f;
    /// <summary>Height change per wheel step.</summary>
    public const float WheelZoomSpeed = 0.4f;
    /// <summary>Height a fully pulled trigger moves the camera in a second of game time.</summary>
    public const float TriggerZoomPerSecond = 12f;
    /// <summary>A trigger resting a little pulled does not zoom.</summary>
    public const float TriggerDeadZone = 0.1f;
    /// <summary>Height change per pixel the two fingers of a pinch move apart.</summary>
    public const float PinchZoomSpeed = 0.1f;

    /// <summary>Width in pixels of the band along each screen edge where a resting pointer pans.</summary>
    public float ScreenEdgeBorderThickness = 20f;
    /// <summary>Key and edge pan speed when a pan starts, world units per second.</summary>
    public float minPanSpeed;
    /// <summary>Key and edge pan speed once the ramp is over.</summary>
    public float maxPanSpeed;
    /// <summary>Seconds of continuous key or edge panning from the lower speed to the upper one.</summary>
    public float secToMaxSpeed;
    /// <summary>Whether the camera's x and z are held inside <see cref="xLimit"/> and <see cref="zLimit"/> every frame.</summary>
    public bool enableMovementLimits;
    /// <summary>Lowest and highest world x of the camera.</summary>
    public Vec2 xLimit;
    /// <summary>Lowest and highest world z of the camera.</summary>
    public Vec2 zLimit;
    /// <summary>Lowest and highest height a zoom step leaves the camera at.</summary>
    public Vec2 zoomLimit;

    private float panSpeed;
    private Vec3 panMovement;
    private Vec3 pos;
    private float panIncrease;
    private bool wasZoomingLastFrame;
    private readonly Vec2[] lastZoomPositions = new Vec2[2];
    private Vec3 lastPanPosition;
    // No finger owns a drag until one begins off the interface; a touch that began on a button never pans.
    private int panFingerId = NoFinger;
    private const int NoFinger = -1;
    // Whether the held button went down off the interface, so its drag start is known.
    private bool mouseDragging;

    /// <summary>Drag factor: world units moved for a drag across the whole screen width or height.</summary>
    public float PanSpeed = 15f;

    protected override void OnCreate() => World.Services.Set(this);

    protected override void OnLateUpdate()
    {
        var input = World.Input;
        // Drags end here even over the interface: a press that begins on a button and slides onto the board
        // has no start the camera saw, and panning from an older one would make the camera jump.
        if (!input.GetMouseButton(MouseButton.Left)) mouseDragging = false;
        if (input.TouchCount == 0) panFingerId = NoFinger;

        // With a pad in hand the mouse is idle wherever it was left: over a button or at an edge it neither blocks nor pans.
        bool pad = EventSystem.For(World).Navigation.PadInUse;
        if (!pad && IsPointerOverUIObject()) return;

        var pointer = input.MousePosition;
        // A desktop pointer that has left the window is not resting at an edge, whatever its last position;
        // and a player who switched edge panning off in the settings is never moved by it.
        bool edges = !pad && input.PointerInWindow && Shell.GameSettings.EdgePan.On(World.Settings);
        bool top = edges && pointer.Y >= input.ScreenHeight - ScreenEdgeBorderThickness;
        bool bottom = edges && pointer.Y <= ScreenEdgeBorderThickness;
        bool left = edges && pointer.X <= ScreenEdgeBorderThickness;
        bool right = edges && pointer.X >= input.ScreenWidth - ScreenEdgeBorderThickness;

        // The arrow keys pan like the bound keys (W A S D out of the box): desktop players reach for either.
        bool w = Shell.KeyBindings.Held(World, Shell.MatchAction.PanUp) || input.GetKey(Key.Up);
        bool a = Shell.KeyBindings.Held(World, Shell.MatchAction.PanLeft) || input.GetKey(Key.Left);
        bool s = Shell.KeyBindings.Held(World, Shell.MatchAction.PanDown) || input.GetKey(Key.Down);
        bool d = Shell.KeyBindings.Held(World, Shell.MatchAction.PanRight) || input.GetKey(Key.Right);
        // The left stick pans as far as it leans, on the same ramp.
        var stick = Gamepad.LeftStick(input);

        panMovement = Vec3.Zero;
        float step = panSpeed * Time.deltaTime;
        if (w || top) panMovement += new Vec3(0f, 0f, 1f) * step;
        if (s || bottom) panMovement += new Vec3(0f, 0f, -1f) * step;
        if (a || left) panMovement += new Vec3(-1f, 0f, 0f) * step;
        if (d || right) panMovement += new Vec3(1f, 0f, 0f) * step;
        panMovement += new Vec3(stick.X, 0f, stick.Y) * step;
        Transform.Translate(panMovement, Space.World);

        if (w || a || s || d || top || bottom || left || right || stick != Vec2.Zero)
        {
            // A ramp of no length means full speed at once (and no 0/0 while the game is paused).
            panIncrease = secToMaxSpeed > 0f ? panIncrease + Time.deltaTime / secToMaxSpeed : 1f;
            panSpeed = MathUtil.Lerp(minPanSpeed, maxPanSpeed, Math.Clamp(panIncrease, 0f, 1f));
        }
        else
        {
            panIncrease = 0f;
            panSpeed = minPanSpeed;
        }

        if (input.GetMouseButtonDown(MouseButton.Left) && input.TouchCount <= 1)
        {
            lastPanPosition = new Vec3(pointer, 0f);
            mouseDragging = true;
        }
        else if (input.GetMouseButton(MouseButton.Left) && input.TouchCount <= 1 && mouseDragging)
        {
            PanCamera(new Vec3(pointer, 0f));
        }

        HandleTouch();

        ZoomCamera(input.MouseScroll, WheelZoomSpeed, pointer);
        // The right trigger zooms in, the left one out, toward the middle of the free view.
        float pull = input.GetPadAxis(PadAxis.RightTrigger) - input.GetPadAxis(PadAxis.LeftTrigger);
        if (MathF.Abs(pull) > TriggerDeadZone)
        {
            var free = CameraFraming.FreeArea(World, input.ScreenWidth, input.ScreenHeight);
            ZoomCamera(pull * TriggerZoomPerSecond * Time.deltaTime, 1f, free.center);
        }

        if (enableMovementLimits)
        {
            pos = Transform.Position;
            pos.X = Math.Clamp(pos.X, xLimit.X, MathF.Max(xLimit.X, xLimit.Y));
            pos.Z = Math.Clamp(pos.Z, zLimit.X, MathF.Max(zLimit.X, zLimit.Y));
            Transform.Position = pos;
            KeepViewOnLand();
        }
    }

    /// <summary>Share of the view, each way, that the middle of the free view keeps inside the board: at a corner more than half the view stays on land.</summary>
    public const float LandKeep = 0.5f;

    private bool hasBoard;
    private Vec2 boardMin, boardMax;

    /// <summary>
    /// Keeps the ground under the middle of the free part of the screen inside the board, in from
    /// its edges by a quarter of the view, so panning to a side or a corner never leaves the view mostly water.
    /// </summary>
    private void KeepViewOnLand()
    {
        if (!hasBoard || SceneObject.GetComponent<Camera>() is not { } cam) return;
        var input = World.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var free = CameraFraming.FreeArea(World, w, h);
        var mid = free.center;
        if (CameraFraming.Ground(cam, mid, 0f, w, h) is not { } centre) return;
        var left = CameraFraming.Ground(cam, new Vec2(free.xMin, mid.Y), 0f, w, h);
        var near = CameraFraming.Ground(cam, new Vec2(mid.X, free.yMin), 0f, w, h);
        float qx = left is { } l ? (centre.X - l.X) * LandKeep : 0f;
        float qz = near is { } n ? (centre.Z - n.Z) * LandKeep : 0f;
        float x = Inside(centre.X, boardMin.X + qx, boardMax.X - qx);
        float z = Inside(centre.Z, boardMin.Y + qz, boardMax.Y - qz);
        Transform.Position += new Vec3(x - centre.X, 0f, z - centre.Z);
    }

    // A board narrower than the band the view keeps on land is left to the plain limits along that way.
    private static float Inside(float v, float lo, float hi) => lo <= hi ? Math.Clamp(v, lo, hi) : v;

    /// <summary>Puts the camera above and a little behind the human player's first castle.</summary>
    public void FocusOnBase()
    {
        var human = GameManager.Human;
        if (human is null || human.Castles.Count == 0 || !human.Castles[0].IsAlive()) return;
        var c = human.Castles[0].Transform.Position;
        Transform.Position = new Vec3(c.X, c.Y + FocusHeight, c.Z - FocusBack);
        // Then slid level so the castle sits in the middle of what the HUD leaves free, not under a panel.
        if (SceneObject.GetComponent<Camera>() is not { } cam) return;
        var input = World.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var free = CameraFraming.FreeArea(World, w, h);
        if (CameraFraming.Ground(cam, free.center, c.Y, w, h) is { } seen)
            Transform.Position += new Vec3(c.X - seen.X, 0f, c.Z - seen.Z);
    }

    /// <summary>Water past the outer columns the camera may still pan over, world units (scene data).</summary>
    public float boardMargin;
    /// <summary>How far south of the board's first row the camera may stand, world units (scene data).</summary>
    public float nearRowReach;
    /// <summary>How far south of the board's last row the camera stops, world units (scene data).</summary>
    public float farRowInset;

    /// <summary>
    /// Sets <see cref="xLimit"/> and <see cref="zLimit"/> for <paramref name="board"/>: sideways the camera reaches
    /// <see cref="boardMargin"/> world units of water past the outer columns; along z it may stand from
    /// <see cref="nearRowReach"/> south of the first row to <see cref="farRowInset"/> south of the last
    /// (it looks north and down, so it sees a row from behind it).
    /// </summary>
    public void FitLimitsToBoard(MapGenerator board)
    {
        float sideMargin = boardMargin, nearReach = nearRowReach, farInset = farRowInset;
        if (!board.IsAlive() || board.GridWidth == 0 || board.GridHeight == 0) return;
        var t = board.Transform;
        var a = t.TransformPoint(Vec3.Zero);
        var b = t.TransformPoint(new Vec3(board.mapScale * (board.GridWidth - 1), 0f, board.mapScale * (board.GridHeight - 1)));
        var min = Vec3.Min(a, b);
        var max = Vec3.Max(a, b);
        xLimit = new Vec2(min.X - sideMargin, max.X + sideMargin);
        boardMin = new Vec2(min.X, min.Z);
        boardMax = new Vec2(max.X, max.Z);
        hasBoard = true;
        float low = min.Z - nearReach, high = max.Z - farInset;
        // A board too short for both keeps the camera at the middle of the two.
        zLimit = low <= high ? new Vec2(low, high) : new Vec2((low + high) * 0.5f, (low + high) * 0.5f);
        // World boards are the ones too big for the configured zoom; a campaign board keeps its tuned limit.
        if (board is EarthMapGenerator) FitZoomOutToBoard(min, max);
    }

    /// <summary>Where the camera shows the whole board at the zoom-out limit (set with the limits).</summary>
    public Vec3 OverviewPlace { get; private set; }

    /// <summary>Highest height the zoom-out limit may be raised to for a board, world units.</summary>
    public const float HighestZoomOut = 150f;

    /// <summary>
    /// Raises the zoom-out limit of a world board, where the configured one falls short, to the height from which the whole board
    /// fits the part of the screen the HUD leaves free, and lets the camera stand as far south as it must to
    /// look at the board's middle from there. Boards the configured limit already shows whole keep it.
    /// </summary>
    private void FitZoomOutToBoard(Vec3 min, Vec3 max)
    {
        if (SceneObject.GetComponent<Camera>() is not { } cam) return;
        var saved = Transform.Position;
        float top = min.Y + mapScaleTop;
        var centre = new Vec3((min.X + max.X) * 0.5f, top, (min.Z + max.Z) * 0.5f);
        float lo = MathF.Max(zoomLimit.X, zoomLimit.Y), hi = HighestZoomOut;
        if (!ShowsWholeBoard(cam, lo, centre, min, max, top, out _))
        {
            if (!ShowsWholeBoard(cam, hi, centre, min, max, top, out _)) lo = hi;
            else
                for (int i = 0; i < 24; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (ShowsWholeBoard(cam, mid, centre, min, max, top, out _)) hi = mid;
                    else lo = mid;
                }
            float height = MathF.Ceiling(hi);
            ShowsWholeBoard(cam, height, centre, min, max, top, out var place);
            zoomLimit = new Vec2(zoomLimit.X, height);
            xLimit = new Vec2(MathF.Min(xLimit.X, place.X), MathF.Max(xLimit.Y, place.X));
            zLimit = new Vec2(MathF.Min(zLimit.X, place.Z), MathF.Max(zLimit.Y, place.Z));
            OverviewPlace = place;
        }
        else
        {
            ShowsWholeBoard(cam, lo, centre, min, max, top, out var place);
            OverviewPlace = place;
        }
        Transform.Position = saved;
    }

    // Cube tops stand half a cube above the cubes' centres (a world cube is half a unit); the feet as far below.
    private const float mapScaleTop = 0.25f;

    /// <summary>
    /// Puts the camera at <paramref name="height"/> looking at <paramref name="centre"/> from the middle of the
    /// screen's width between the top bar and the spell bar, and tells whether every corner of the board is then
    /// inside that band. The side panels may overlap the board's ends: the upgrade panel folds away.
    /// </summary>
    private bool ShowsWholeBoard(Camera cam, float height, Vec3 centre, Vec3 min, Vec3 max, float top, out Vec3 place)
    {
        float bottom = 2f * min.Y - top;
        var input = World.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var band = CameraFraming.FreeArea(World, w, h);
        var free = Rect.FromMinMax(new Vec2(0f, band.yMin), new Vec2(w, band.yMax));
        Transform.Position = new Vec3(centre.X, height, centre.Z);
        if (CameraFraming.Ground(cam, free.center, centre.Y, w, h) is { } seen)
            Transform.Position += new Vec3(centre.X - seen.X, 0f, centre.Z - seen.Z);
        place = Transform.Position;
        // The cubes' top and bottom corners both: the near coast's foot is lowest on the screen, the far tops highest.
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vec3((k & 1) == 0 ? min.X : max.X, (k & 4) == 0 ? top : bottom, (k & 2) == 0 ? min.Z : max.Z);
            var s = cam.WorldToScreenPoint(corner, w, h);
            if (s.Z <= 0f || s.X < free.xMin || s.X > free.xMax || s.Y < free.yMin || s.Y > free.yMax) return false;
        }
        return true;
    }

    /// <summary>Stops the key and edge pan; the next frame does not move the camera, and the ramp starts over.</summary>
    public void StopMovement()
    {
        panSpeed = 0f;
        panIncrease = 0f;
    }

    private void HandleTouch()
    {
        var input = World.Input;
        if (input.TouchCount == 2)
        {
            var p0 = input.GetTouch(0).position;
            var p1 = input.GetTouch(1).position;
            if (wasZoomingLastFrame)
            {
                float offset = Vec2.Distance(p0, p1) - Vec2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
                ZoomCamera(offset, PinchZoomSpeed);
            }
            lastZoomPositions[0] = p0;
            lastZoomPositions[1] = p1;
            wasZoomingLastFrame = true;
            return;
        }

        wasZoomingLastFrame = false;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.phase == TouchPhase.Began)
        {
            lastPanPosition = new Vec3(touch.position, 0f);
            panFingerId = touch.fingerId;
        }
        else if (touch.fingerId == panFingerId && touch.phase == TouchPhase.Moved)
        {
            PanCamera(new Vec3(touch.position, 0f));
        }
    }

    // The drag is taken as a share of the screen, so the same gesture pans as far on every screen size.
    private void PanCamera(Vec3 newPanPosition)
    {
        var cam = Camera.main;
        Vec3 offset = cam is not null
            ? cam.ScreenToViewportPoint(lastPanPosition - newPanPosition)
            : ScreenShare(lastPanPosition - newPanPosition);
        Transform.Translate(new Vec3(offset.X * PanSpeed, 0f, offset.Y * PanSpeed), Space.World);
        lastPanPosition = newPanPosition;
    }

    private Vec3 ScreenShare(Vec3 screen)
    {
        var input = World.Input;
        return new Vec3(screen.X / Math.Max(input.ScreenWidth, 1), screen.Y / Math.Max(input.ScreenHeight, 1), screen.Z);
    }

    private void ZoomCamera(float offset, float speed, Vec2? towards = null)
    {
        if (offset == 0f) return;
        var p = Transform.Position;
        var cam = towards is null ? null : SceneObject.GetComponent<Camera>();
        var input = World.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var before = cam is null ? null : CameraFraming.Ground(cam, towards!.Value, 0f, w, h);
        p.Y = Math.Clamp(p.Y - offset * speed, zoomLimit.X, MathF.Max(zoomLimit.X, zoomLimit.Y));
        Transform.Position = p;
        // The wheel zooms toward the pointer: the ground under it stays under it.
        if (before is { } b && CameraFraming.Ground(cam!, towards!.Value, 0f, w, h) is { } after)
            Transform.Position += new Vec3(b.X - after.X, 0f, b.Z - after.Z);
    }

    private bool IsPointerOverUIObject()
    {
        var events = EventSystem.For(World);
        return events.IsPointerOverUI(events.CurrentPointerPosition, GameLayers.UI);
    }
}
