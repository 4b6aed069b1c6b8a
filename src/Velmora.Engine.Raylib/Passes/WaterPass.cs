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
}
