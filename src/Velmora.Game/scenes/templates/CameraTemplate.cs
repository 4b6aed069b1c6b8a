using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The match camera: a perspective view looking down at the board from the south, never turned about the
/// vertical, so W and the top screen edge pan up the screen. Boards are half-unit cubes: campaign boards
/// 11.5 to 30 units wide, world boards up to 196 by 73.5.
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

    /// <summary>Lowest camera height: about a dozen cells across, close enough to watch single units.</summary>
    public const float MinHeight = 3f;
    /// <summary>Highest camera height: about 150 cells across, most of the widest world board at once.</summary>
    public const float MaxHeight = 40f;

    /// <summary>Water beyond the outermost cells the camera may still pan over, world units.</summary>
    public const float BoardMargin = 3f;
    /// <summary>Limits before a board is fitted: the largest world board and its margin.</summary>
    public static readonly Vec2 DefaultXLimit = new(-BoardMargin, 196f + BoardMargin);
    public static readonly Vec2 DefaultZLimit = new(-CameraController.FocusBack - BoardMargin, 73.5f - CameraController.FocusBack + BoardMargin);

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
        return root.AddComponent<CameraController>(c =>
        {
            c.minPanSpeed = MinPanSpeed;
            c.maxPanSpeed = MaxPanSpeed;
            c.secToMaxSpeed = SecondsToMaxSpeed;
            c.enableMovementLimits = true;
            c.xLimit = DefaultXLimit;
            c.zLimit = DefaultZLimit;
            c.zoomLimit = new Vec2(MinHeight, MaxHeight);
        });
    });
}
