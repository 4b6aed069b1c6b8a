using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The match camera: a perspective view looking down at the board from the south, never turned about the
/// vertical, so W and the top screen edge pan up the screen. Boards are half-unit cubes: campaign boards
/// 11.5 to 30 units wide, world boards up to 48 units wide or 27 deep. The picker of the cube under the pointer rides along.
/// </summary>
public static class CameraTemplate
{
    /// <summary>Degrees the camera looks down from the horizon: from the focus point above a castle it looks straight at it.</summary>
    public static readonly float Pitch = MathF.Atan2(CameraController.FocusHeight, CameraController.FocusBack) * MathUtil.Rad2Deg;
    /// <summary>Vertical field of view: at the focus height a 16:9 screen shows about 37 cells across, a whole small campaign board.</summary>
    public const float FieldOfView = 50f;
    /// <summary>Nearest distance drawn; the lowest zoom stays well beyond it.</summary>
    public const float NearClip = 0.3f;
    /// <summary>Farthest distance drawn: the far corner of the largest board from the highest zoom.</summary>
    public const float FarClip = 400f;

    /// <summary>Key and edge pan speed when a pan starts, world units per second (ten cells a second).</summary>
    public const float MinPanSpeed = 5f;
    /// <summary>Key and edge pan speed after the ramp: the widest world board crosses in about eight seconds.</summary>
    public const float MaxPanSpeed = 25f;
    /// <summary>Seconds of holding a key or resting at an edge to reach the top speed.</summary>
    public const float SecondsToMaxSpeed = 1.5f;

    /// <summary>Lowest camera height: about 19 cells across, close enough to watch single units.</summary>
    public const float MinHeight = 5f;
    /// <summary>Highest camera height: about 90 cells across, a whole campaign board; world boards raise it until they show whole.</summary>
    public const float MaxHeight = 25f;

    // Zooming only changes the height, so what the camera looks at moves north as it rises. Along z the camera
    // may stand anywhere from the place it takes above the board's first row to the one above its last, so a
    // match starts inside the limits wherever the castle is; from there the board never leaves the screen:
    // at the north limit its last row stays above the lowest fifth of the screen at the highest zoom, at the
    // south limit its first row stays on screen at the lowest.

    /// <summary>Water past the outer columns the camera may still pan over, world units.</summary>
    public const float BoardMargin = 3f;
    /// <summary>How far south of the board's first row the camera may stand, world units: as far as above a castle there.</summary>
    public const float NearRowReach = CameraController.FocusBack;
    /// <summary>How far south of the board's last row the camera stops, world units: as far as above a castle there.</summary>
    public const float FarRowInset = CameraController.FocusBack;
    /// <summary>Limits before a board is fitted: wide enough for every world board (48 units wide, 27 deep at most).</summary>
    public static readonly Vec2 DefaultXLimit = new(-BoardMargin, 48f + BoardMargin);
    public static readonly Vec2 DefaultZLimit = new(-NearRowReach, 27f - FarRowInset);

    /// <summary>Where the camera starts before a match puts it above a castle: over a small board's middle.</summary>
    public static readonly Vec3 StartPosition = new(6f, CameraController.FocusHeight, 9f - CameraController.FocusBack);

    public static readonly Template<CameraController> Camera = new("Main Camera", root =>
    {
        root.Transform.LocalPosition = StartPosition;
        root.Transform.LocalEulerAngles = new Vec3(Pitch, 0f, 0f);
        root.AddComponent<Engine.Camera>(c =>
        {
            c.fieldOfView = FieldOfView;
            c.nearClipPlane = NearClip;
            c.farClipPlane = FarClip;
        });
        // The pointer services sit on a child of their own: a second copy of a singleton takes its object
        // down, and that must never be the camera.
        var pointer = root.World.CreateObject("Pointer", root.Transform);
        pointer.AddComponent<Raycaster>(_ => { });
        pointer.AddComponent<GroundManager>(_ => { });
        return root.AddComponent<CameraController>(c =>
        {
            c.minPanSpeed = MinPanSpeed;
            c.maxPanSpeed = MaxPanSpeed;
            c.secToMaxSpeed = SecondsToMaxSpeed;
            c.enableMovementLimits = true;
            c.xLimit = DefaultXLimit;
            c.zLimit = DefaultZLimit;
            c.zoomLimit = new Vec2(MinHeight, MaxHeight);
            c.boardMargin = BoardMargin;
            c.nearRowReach = NearRowReach;
            c.farRowInset = FarRowInset;
        });
    });
}
