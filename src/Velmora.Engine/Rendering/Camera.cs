namespace Velmora.Engine;

/// <summary>A perspective camera looking along its object's forward axis.</summary>
/// <remarks>
/// Conventions every view of the scene follows (the window renderer builds its view from these matrices,
/// so picking and drawing always agree):
/// <list type="bullet">
/// <item>World and view space are left-handed, like the transforms: +x right, +y up, +z forward. The camera
///   sits at its transform's position and looks along <see cref="Transform.Forward"/>, with
///   <see cref="Transform.Up"/> up and <see cref="Transform.Right"/> to the right of the screen; the object's
///   scale plays no part. A board built along +x therefore reads left to right, never mirrored.</item>
/// <item>Matrices are System.Numerics row-vector matrices: clip = world * <see cref="ViewMatrix"/> *
///   <see cref="ProjectionMatrix"/>. Clip space is OpenGL's: x and y in -1..1 with y up, z from -1 at the near
///   plane to +1 at the far plane, w = the distance along the view. A column-vector API (rlgl) takes the
///   transposes. Nothing is mirrored on the way, so in this left-handed world a triangle whose cross-product
///   normal, Cross(b - a, c - a), faces the camera shows clockwise on screen: the renderer treats clockwise as
///   front (with rlgl, cull OpenGL's "front" faces) rather than flipping the view.</item>
/// <item>Screen points are pixels with the origin at the bottom left and y up (as input reports them);
///   z of a screen point is the distance along the camera's forward axis. Viewport points run 0..1 across the
///   screen. The screen size is the input's unless a caller passes its own width and height.</item>
/// </list>
/// </remarks>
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

    // --- matrices ---

    /// <summary>World to view space: the inverse of the camera's position and rotation.</summary>
    public Mat4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Mat4.CreateTranslation(-t.Position) * Mat4.CreateFromQuaternion(Quat.Conjugate(t.Rotation));
        }
    }

    /// <summary>View to clip space for a screen of this width-to-height ratio.</summary>
    public Mat4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f)) aspect = 1f;
        float n = nearClipPlane, f = farClipPlane;
        float cot = 1f / MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Mat4(
            cot / aspect, 0f, 0f, 0f,
            0f, cot, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    public Mat4 ProjectionMatrix() => ProjectionMatrix(Aspect);

    // --- points between world, viewport and screen ---

    /// <summary>Viewport point (0..1 across the screen; z = distance along the view) of a world point.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world, float aspect)
    {
        var v = Vec3.Transform(world, ViewMatrix);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (!(aspect > 0f)) aspect = 1f;
        // A point exactly in the camera's plane has no projection; keep it finite.
        float z = MathF.Abs(v.Z) < 1e-12f ? 1e-12f : v.Z;
        float nx = v.X / (z * tanHalf * aspect);
        float ny = v.Y / (z * tanHalf);
        return new Vec3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, v.Z);
    }

    /// <summary>World point at a viewport point, z units in front of the camera.</summary>
    public Vec3 ViewportToWorldPoint(Vec3 viewport, float aspect)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (!(aspect > 0f)) aspect = 1f;
        float z = viewport.Z;
        var view = new Vec3((viewport.X * 2f - 1f) * z * tanHalf * aspect, (viewport.Y * 2f - 1f) * z * tanHalf, z);
        var t = Transform;
        return t.Position + Vec3.Transform(view, t.Rotation);
    }

    public Vec3 WorldToViewportPoint(Vec3 world) => WorldToViewportPoint(world, Aspect);
    public Vec3 ViewportToWorldPoint(Vec3 viewport) => ViewportToWorldPoint(viewport, Aspect);

    /// <summary>Screen point (pixels, origin bottom left; z = distance along the view) of a world point.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world) => WorldToScreenPoint(world, PixelWidth, PixelHeight);

    public Vec3 WorldToScreenPoint(Vec3 world, int width, int height)
    {
        var vp = WorldToViewportPoint(world, AspectOf(width, height));
        return new Vec3(vp.X * width, vp.Y * height, vp.Z);
    }

    /// <summary>World point at screen (x, y) and z units in front of the camera.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen) => ScreenToWorldPoint(screen, PixelWidth, PixelHeight);

    public Vec3 ScreenToWorldPoint(Vec3 screen, int width, int height) =>
        ViewportToWorldPoint(ToViewport(screen, width, height), AspectOf(width, height));

    /// <summary>Viewport coordinates (0..1 across the screen) of a screen point.</summary>
    public Vec3 ScreenToViewportPoint(Vec3 screen) => ToViewport(screen, PixelWidth, PixelHeight);
    public Vec3 ViewportToScreenPoint(Vec3 vp) => new(vp.X * PixelWidth, vp.Y * PixelHeight, vp.Z);

    // --- rays ---

    /// <summary>A ray from the near plane through a viewport point, pointing away from the camera.</summary>
    public Ray ViewportPointToRay(Vec3 viewport) => ViewportPointToRay(viewport, Aspect);

    public Ray ViewportPointToRay(Vec3 viewport, float aspect)
    {
        var near = ViewportToWorldPoint(viewport with { Z = nearClipPlane }, aspect);
        var far = ViewportToWorldPoint(viewport with { Z = nearClipPlane + 1f }, aspect);
        return new Ray(near, Vec3.Normalize(far - near));
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vec2 screen) => ScreenPointToRay(screen, PixelWidth, PixelHeight);

    public Ray ScreenPointToRay(Vec2 screen, int width, int height) =>
        ViewportPointToRay(ToViewport(new Vec3(screen, 0f), width, height), AspectOf(width, height));

    private static float AspectOf(int width, int height) => width <= 0 || height <= 0 ? 1f : width / (float)height;

    // A window minimised to nothing still answers with finite points rather than infinities.
    private static Vec3 ToViewport(Vec3 screen, int width, int height) =>
        new(screen.X / Math.Max(width, 1), screen.Y / Math.Max(height, 1), screen.Z);

    internal protected override void OnAttachedToWorld() => World.GetRegistry<Camera>().Add(this);
    internal protected override void OnDetachedFromWorld() => World.GetRegistry<Camera>().Remove(this);
}
