using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using EngineMesh = Velmora.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws a world's mesh renderers through one camera. Renderers sharing a mesh and a material form a
/// batch that goes to the GPU as a single instanced draw: a player's thousand idle cubes are one call.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Direction the sunlight travels (down, and slanted so cube sides read differently).</summary>
    public Vec3 SunDirection { get; set; } = Vec3.Normalize(new Vec3(-0.35f, -1f, 0.55f));
    public Rgba SunColor { get; set; } = new(0.78f, 0.76f, 0.7f);
    public Rgba SkyAmbient { get; set; } = new(0.56f, 0.6f, 0.68f);
    public Rgba GroundAmbient { get; set; } = new(0.34f, 0.32f, 0.3f);

    private sealed class Batch(EngineMesh mesh, EngineMaterial material)
    {
        public readonly EngineMesh Mesh = mesh;
        public readonly EngineMaterial Material = material;
        public Mat4[] Transforms = new Mat4[16];
        public int Count;
        public int LastUsed;
    }

    private readonly GpuResources gpu = new();
    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> batches = new();
    private readonly List<Batch> drawList = new();
    private readonly EngineMaterial fallbackMaterial = new("default");
    private Shader shader;
    private RlMaterial rlMaterial;
    private int locTexOffsetScale, locSun, locSunColor, locSky, locGround, locEmission, locUnlit;
    private int frame;
    private bool loaded;

    /// <summary>Batches and instances of the last frame, for the frame-time probe and the log.</summary>
    public int LastBatchCount { get; private set; }
    public int LastInstanceCount { get; private set; }

    private unsafe void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // Raylib looks for the instance matrix at the model-matrix slot when drawing instanced.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locTexOffsetScale = Raylib_cs.Raylib.GetShaderLocation(shader, "texOffsetScale");
        locSun = Raylib_cs.Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib_cs.Raylib.GetShaderLocation(shader, "sunColor");
        locSky = Raylib_cs.Raylib.GetShaderLocation(shader, "skyAmbient");
        locGround = Raylib_cs.Raylib.GetShaderLocation(shader, "groundAmbient");
        locEmission = Raylib_cs.Raylib.GetShaderLocation(shader, "emission");
        locUnlit = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
        rlMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        rlMaterial.Shader = shader;
    }

    /// <summary>Sky gradient behind everything, from the camera's background colour.</summary>
    public static void DrawSky(Camera? camera, int width, int height)
    {
        var bg = camera?.backgroundColor ?? new Rgba(0.5f, 0.7f, 0.9f);
        var top = Rgba.Lerp(bg, Rgba.black, 0.12f);
        var bottom = Rgba.Lerp(bg, Rgba.white, 0.5f);
        // Clearing also resets depth; the gradient alone would leave last frame's depth behind.
        Raylib_cs.Raylib.ClearBackground(ToColor(bottom));
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, width, height, ToColor(top), ToColor(bottom));
    }

    public unsafe void Draw(World world, Camera? camera, int width, int height)
    {
        EnsureLoaded();
        frame++;
        gpu.BeginFrame();
        if (camera is null || width <= 0 || height <= 0) return;

        Collect(world);
        if (drawList.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mat4.Transpose(camera.ProjectionMatrix(width / (float)height)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mat4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        // The engine's faces wind clockwise seen from outside; on screen that is GL's back side.
        Rlgl.SetCullFace(0);

        SetVec3(locSun, SunDirection);
        SetVec3(locSunColor, new Vec3(SunColor.r, SunColor.g, SunColor.b));
        SetVec3(locSky, new Vec3(SkyAmbient.r, SkyAmbient.g, SkyAmbient.b));
        SetVec3(locGround, new Vec3(GroundAmbient.r, GroundAmbient.g, GroundAmbient.b));

        int instances = 0;
        // Opaque first, see-through after, so blended faces have something behind them.
        for (int pass = 0; pass < 2; pass++)
            foreach (var b in drawList)
            {
                bool transparent = b.Material.color.a < 0.999f;
                if (transparent != (pass == 1)) continue;
                DrawBatch(b);
                instances += b.Count;
            }

        Rlgl.SetCullFace(1);
        Raylib_cs.Raylib.EndMode3D();
        LastBatchCount = drawList.Count;
        LastInstanceCount = instances;
        EvictBatches();
    }

    private void Collect(World world)
    {
        drawList.Clear();
        var renderers = world.GetRegistry<MeshRenderer>().Items;
        Batch? last = null;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var mat = r.sharedMaterial ?? fallbackMaterial;
            // Neighbouring renderers usually share a batch (a board is built row by row), which saves the lookup.
            var b = last is not null && ReferenceEquals(last.Mesh, mesh) && ReferenceEquals(last.Material, mat) ? last : Find(mesh, mat);
            if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
            b.Transforms[b.Count++] = Mat4.Transpose(r.Transform.LocalToWorldMatrix);
            last = b;
        }
    }

    private Batch Find(EngineMesh mesh, EngineMaterial mat)
    {
        if (!batches.TryGetValue((mesh, mat), out var b)) batches[(mesh, mat)] = b = new Batch(mesh, mat);
        if (b.LastUsed != frame)
        {
            b.LastUsed = frame;
            b.Count = 0;
            drawList.Add(b);
        }
        return b;
    }

    private unsafe void DrawBatch(Batch b)
    {
        var m = b.Material;
        var map = rlMaterial.Maps;
        map[(int)MaterialMapIndex.Albedo].Color = ToColor(m.color);
        map[(int)MaterialMapIndex.Albedo].Texture = m.mainTexture is null
            ? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
            : gpu.Texture(m.mainTexture);
        var os = new System.Numerics.Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y);
        Raylib_cs.Raylib.SetShaderValue(shader, locTexOffsetScale, os, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(shader, locEmission, m.emission, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(shader, locUnlit, m.shader == "unlit" ? 1f : 0f, ShaderUniformDataType.Float);
        var mesh = gpu.Mesh(b.Mesh);
        fixed (Mat4* t = b.Transforms) Raylib_cs.Raylib.DrawMeshInstanced(mesh, rlMaterial, t, b.Count);
    }

    private void EvictBatches()
    {
        if (frame % 300 != 0) return;
        List<(EngineMesh, EngineMaterial)>? stale = null;
        foreach (var (k, b) in batches) if (frame - b.LastUsed > 300) (stale ??= new()).Add(k);
        if (stale is not null) foreach (var k in stale) batches.Remove(k);
    }

    private void SetVec3(int loc, Vec3 v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    internal static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (!loaded) return;
        gpu.Dispose();
        // The material's maps belong to raylib's default material; only the shader is ours to free.
        Raylib_cs.Raylib.UnloadShader(shader);
        loaded = false;
    }
}
