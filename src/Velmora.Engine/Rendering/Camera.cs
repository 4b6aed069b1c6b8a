namespace Velmora.Engine;

/// <summary>A perspective camera looking along its object's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Rgba backgroundColor = new(0.5f, 0.7f, 0.9f, 1f);

    /// <summary>The first live camera of the current world (the main view).</summary>
    public static Camera? main
    {
        get
        {
            var r = World.Current.GetRegistry<Camera>().Items;
            foreach (var c in r) if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public int PixelWidth => World.Input.ScreenWidth;
    public int PixelHeight => World.Input.ScreenHeight;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vec2 screen)
    {
        throw new NotImplementedException();
    }

    /// <summary>Screen point (pixels, origin bottom left; z = distance along the view) of a world point.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world) => throw new NotImplementedException();

    /// <summary>World point at screen (x, y) and z units in front of the camera.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen) => throw new NotImplementedException();

    /// <summary>Viewport coordinates (0..1 across the screen) of a screen point.</summary>
    public Vec3 ScreenToViewportPoint(Vec3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    public Vec3 ViewportToScreenPoint(Vec3 vp) => new(vp.X * PixelWidth, vp.Y * PixelHeight, vp.Z);

    internal protected override void OnAttachedToWorld() => World.GetRegistry<Camera>().Add(this);
    internal protected override void OnDetachedFromWorld() => World.GetRegistry<Camera>().Remove(this);
}
