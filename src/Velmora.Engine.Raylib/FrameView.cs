using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// What every pass of a frame looks through: the camera, its view and projection, the frustum, the sun,
/// and the frame's counters. The renderer fills it once a frame, before any pass runs.
/// </summary>
public sealed class FrameView
{
    // A world with no active light is lit as by a Light left at its defaults.
    private static readonly Vec3 DefaultSunDirection = Light.DefaultDirection;
    private static readonly Rgba DefaultSunColor = new(Light.DefaultColor.r * Light.DefaultIntensity, Light.DefaultColor.g * Light.DefaultIntensity, Light.DefaultColor.b * Light.DefaultIntensity);
    private static readonly Rgba DefaultSkyAmbient = Light.DefaultSkyAmbient;
    private static readonly Rgba DefaultGroundAmbient = Light.DefaultGroundAmbient;

    private readonly Vector4[] planes = new Vector4[6];

    public World World { get; private set; } = null!;
    public Camera? Camera { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Frames drawn so far by this renderer, counting this one.</summary>
    public int Frame { get; private set; }
    /// <summary>False when there is no camera or no room to draw in: passes of the 3D scene skip the frame.</summary>
    public bool Has3D { get; private set; }
    public Mat4 View { get; private set; }
    public Mat4 Projection { get; private set; }
    public Mat4 ViewProjection { get; private set; }
    /// <summary><see cref="ViewProjection"/> transposed, as GL takes it.</summary>
    public Mat4 ViewProjectionGl { get; private set; }
    public Vec3 CameraPosition { get; private set; }
    public Vec3 CameraRight { get; private set; }
    public Vec3 CameraUp { get; private set; }
    public Vec3 CameraForward { get; private set; }
    /// <summary>True when the frame's sea, opaque and seen from above, covers every pixel within the depth range (see <see cref="WaterPass.FillsView"/>).</summary>
    public bool SeaFillsView { get; internal set; }
    /// <summary>The angle one pixel spans at the middle of the screen, for shaders that size their detail by it.</summary>
    public float RadiansPerPixel { get; private set; }
    /// <summary>Pixels on screen a unit spans at a unit's distance from the eye (divide by the distance for farther things); infinite without a camera.</summary>
    public float PixelsPerUnit { get; private set; }

    public Vec3 SunDirection { get; private set; } = DefaultSunDirection;
    public Rgba SunColor { get; private set; } = DefaultSunColor;
    public Rgba SkyAmbient { get; private set; } = DefaultSkyAmbient;
    public Rgba GroundAmbient { get; private set; } = DefaultGroundAmbient;

    internal void Begin(World world, Camera? camera, int width, int height)
    {
        World = world;
        Camera = camera;
        Width = width;
        Height = height;
        Frame++;
        Has3D = camera is not null && width > 0 && height > 0;
        SeaFillsView = false;
        ReadLight(world);
        PixelsPerUnit = camera is null ? float.PositiveInfinity : height * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (!Has3D) return;
        var view = camera!.ViewMatrix;
        var projection = camera.ProjectionMatrix(width / (float)height);
        View = view;
        Projection = projection;
        ViewProjection = view * projection;
        ViewProjectionGl = Mat4.Transpose(ViewProjection);
        var t = camera.Transform;
        CameraPosition = t.Position;
        CameraRight = t.Right;
        CameraUp = t.Up;
        CameraForward = t.Forward;
        RadiansPerPixel = 2f * MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad) / height;
        ExtractPlanes(ViewProjection);
    }

    private void ReadLight(World world)
    {
        var lights = world.GetRegistry<Light>().Items;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            SunDirection = Vec3.Normalize(l.Direction);
            SunColor = new Rgba(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity);
            SkyAmbient = l.skyAmbient;
            GroundAmbient = l.groundAmbient;
            return;
        }
        SunDirection = DefaultSunDirection;
        SunColor = DefaultSunColor;
        SkyAmbient = DefaultSkyAmbient;
        GroundAmbient = DefaultGroundAmbient;
    }

    private void ExtractPlanes(Mat4 vp)
    {
        // Row-vector clip = v * vp, so each clip coordinate is v dotted with a column of vp.
        var cx = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var cy = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var cz = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var cw = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = cw + cx; planes[1] = cw - cx;
        planes[2] = cw + cy; planes[3] = cw - cy;
        planes[4] = cw + cz; planes[5] = cw - cz;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vec3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0f) planes[i] /= len;
        }
    }

    public bool SphereVisible(Vec3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    public bool BoxVisible(Vec3 min, Vec3 max)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            // The corner furthest along the plane's normal; if even that is outside, the whole box is.
            float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0f) return false;
        }
        return true;
    }

    /// <summary>Hands the frame's sun and sky/ground ambient to a shader's uniforms at these locations.</summary>
    internal void SetLights(Shader shader, int sun, int sunColour, int sky, int ground)
    {
        Raylib_cs.Raylib.SetShaderValue(shader, sun, SunDirection, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, sunColour, new Vec3(SunColor.r, SunColor.g, SunColor.b), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, sky, new Vec3(SkyAmbient.r, SkyAmbient.g, SkyAmbient.b), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, ground, new Vec3(GroundAmbient.r, GroundAmbient.g, GroundAmbient.b), ShaderUniformDataType.Vec3);
    }

    internal static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);
}
