using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using EngineMesh = Velmora.Engine.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The sea: renderers of <see cref="ShaderKind.Water"/> materials, rippling on the world's unscaled clock.
/// It runs after the opaque scene: most of it lies behind the board and fails the depth test early.
/// </summary>
public sealed class WaterPass : RenderPass
{
    private readonly GpuResources gpu = new();
    private readonly List<(EngineMesh mesh, EngineMaterial material, Mat4 world)> water = new();
    private ShaderHandle waterShader;
    private int waterTime, waterEye, waterFootprint;

    protected override void Load()
    {
        waterShader = ShaderHandle.Load(SurfaceShaders.WaterVertex, SurfaceShaders.WaterFragment);
        waterTime = waterShader.Location("time");
        waterEye = waterShader.Location("eyeLocal");
        waterFootprint = waterShader.Location("footprint");
    }

    protected override void Unload()
    {
        gpu.Dispose();
        waterShader.Unload();
    }

    public override void BeginCollect(FrameView view)
    {
        gpu.BeginFrame();
        // Placements last one frame; left in, they would be drawn again beside the new ones.
        water.Clear();
    }

    public override void Add(MeshRenderer renderer, EngineMesh mesh, EngineMaterial material, in Mat4 world) => water.Add((mesh, material, world));

    public override void Draw(FrameView view, FrameStats stats)
    {
        if (water.Count == 0 || !view.Has3D) return;
        Rlgl.EnableShader(waterShader.Shader.Id);
        // The sea is opaque (alpha 1): unblended, so no pixel of it is read back.
        Rlgl.DisableColorBlend();
        float time = view.World.Clock.UnscaledTime;
        Raylib_cs.Raylib.SetShaderValue(waterShader.Shader, waterTime, time, ShaderUniformDataType.Float);
        waterShader.SetLights(view);
        float perPixel = view.RadiansPerPixel;
        foreach (var (mesh, material, m) in water)
        {
            Rlgl.SetUniformMatrix(waterShader.Mvp, Mat4.Transpose(m * view.ViewProjection));
            var eye = Mat4.Invert(m, out var toLocal) ? Vec3.Transform(view.CameraPosition, toLocal) : view.CameraPosition;
            float height = MathF.Max(MathF.Abs(eye.Y), 1e-3f);
            Raylib_cs.Raylib.SetShaderValue(waterShader.Shader, waterEye, eye, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(waterShader.Shader, waterFootprint, new System.Numerics.Vector2(perPixel / height, height * height), ShaderUniformDataType.Vec2);
            waterShader.SetMaterial(material);
            var rl = gpu.Mesh(mesh);
            if (!Rlgl.EnableVertexArray(rl.VaoId)) continue;
            unsafe
            {
                if (rl.Indices != null) Rlgl.DrawVertexArrayElements(0, rl.TriangleCount * 3, null);
                else Rlgl.DrawVertexArray(0, rl.VertexCount);
            }
            Rlgl.DisableVertexArray();
            stats.DrawCalls++;
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// True when one of this frame's seas is a flat four-cornered quad, seen from the side it faces, that every
    /// corner of the view meets inside the quad and between the near and the far plane. The view's rectangle
    /// then lands on the sea's plane as a four-sided shape within the quad (both convex, depth affine over the
    /// plane), so every pixel is painted by the sea, or by something nearer that was drawn first.
    /// </summary>
    internal bool FillsView(FrameView view)
    {
        if (!view.Has3D || !Mat4.Invert(view.ViewProjection, out var toWorld)) return false;
        foreach (var (mesh, _, m) in water)
            if (QuadFillsView(mesh, m, view.ViewProjection, toWorld, view.CameraPosition)) return true;
        return false;
    }

    private static bool QuadFillsView(EngineMesh mesh, in Mat4 m, in Mat4 viewProjection, in Mat4 toWorld, Vec3 eye)
    {
        var v = mesh.vertices;
        var tri = mesh.triangles;
        if (v.Length != 4 || tri.Length != 6 || mesh.normals.Length != 4) return false;
        Span<Vec3> p = stackalloc Vec3[4];
        for (int i = 0; i < 4; i++) p[i] = Vec3.Transform(v[i], m);
        var normal = Vec3.Cross(p[tri[1]] - p[tri[0]], p[tri[2]] - p[tri[0]]);
        float size = MathF.Max((p[1] - p[0]).Length(), (p[2] - p[0]).Length());
        if (normal.LengthSquared() < 1e-12f || !(size > 0f)) return false;
        normal = Vec3.Normalize(normal);
        for (int i = 0; i < 4; i++)
            if (MathF.Abs(Vec3.Dot(normal, p[i] - p[0])) > 1e-4f * size) return false;
        // Looked at from the side its normals give (the side drawn); from behind it is culled.
        var facing = Vec3.TransformNormal(mesh.normals[0], m);
        if (Vec3.Dot(facing, eye - p[0]) <= 0f) return false;
        for (int corner = 0; corner < 4; corner++)
        {
            float x = corner is 0 or 3 ? -1f : 1f, y = corner < 2 ? -1f : 1f;
            var near = Unproject(x, y, -1f, toWorld);
            var far = Unproject(x, y, 1f, toWorld);
            float dn = Vec3.Dot(normal, near - p[0]), df = Vec3.Dot(normal, far - p[0]);
            if (dn == df || MathF.Sign(dn) == MathF.Sign(df)) return false;
            var hit = near + (far - near) * (dn / (dn - df));
            var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(hit, 1f), viewProjection);
            if (!(clip.W > 0f) || clip.Z / clip.W > 0.999f) return false;
            if (!Inside(hit, p[tri[0]], p[tri[1]], p[tri[2]]) && !Inside(hit, p[tri[3]], p[tri[4]], p[tri[5]])) return false;
        }
        return true;
    }

    private static Vec3 Unproject(float x, float y, float z, in Mat4 toWorld)
    {
        var w = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(x, y, z, 1f), toWorld);
        return new Vec3(w.X, w.Y, w.Z) / w.W;
    }

    // Strictly inside the triangle (a little in from every edge), the point lying in its plane.
    private static bool Inside(Vec3 q, Vec3 a, Vec3 b, Vec3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var aq = q - a;
        float d00 = Vec3.Dot(ab, ab), d01 = Vec3.Dot(ab, ac), d11 = Vec3.Dot(ac, ac);
        float d20 = Vec3.Dot(aq, ab), d21 = Vec3.Dot(aq, ac);
        float den = d00 * d11 - d01 * d01;
        if (!(den > 0f)) return false;
        float s = (d11 * d20 - d01 * d21) / den, t = (d00 * d21 - d01 * d20) / den;
        const float margin = 1e-3f;
        return s > margin && t > margin && s + t < 1f - margin;
    }
}
