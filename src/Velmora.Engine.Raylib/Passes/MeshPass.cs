using System.Numerics;
using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using EngineMesh = Velmora.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Lit and unlit mesh renderers. Renderers sharing a mesh and a material form a batch, drawn instanced and
/// culled one by one against the view. Small meshes go to the <see cref="ChunkMerger"/> instead, which
/// draws whole areas of them at once. This pass draws the opaque batches; the see-through ones wait for
/// the <see cref="EffectsPass"/>, after the sea, so blended faces have everything behind them.
/// </summary>
public sealed class MeshPass : RenderPass
{
    internal sealed class Batch(EngineMesh mesh, EngineMaterial material)
    {
        public readonly EngineMesh Mesh = mesh;
        public readonly EngineMaterial Material = material;
        public readonly bool Mergeable = mesh.vertices.Length <= ChunkMerger.MaxMergedMeshVertices;
        public Mat4[] Transforms = new Mat4[16];
        public int Count;
        public int LastUsed;
        public float Radius = BoundingRadius(mesh);
        public int RadiusVersion = mesh.Version;
    }

    private readonly GpuResources gpu = new();
    private readonly ChunkMerger chunks;
    private readonly MeshPictures pictures;
    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> batches = new();
    private readonly List<Batch> drawBatches = new();
    private Mat4[] scratch = new Mat4[64];
    private Mat4[] mirrored = new Mat4[16];
    private ShaderHandle instanced;
    private RlMaterial rlMaterial;
    private Batch? lastBatch;
    private int frame;

    public MeshPass()
    {
        chunks = new ChunkMerger(this, gpu);
        pictures = new MeshPictures(this);
    }

    /// <summary>Small copies of meshes that allow it drawn as pictures of them (see <see cref="MeshPictures"/>); false: all as meshes.</summary>
    internal MeshPictures Pictures => pictures;

    internal GpuResources Gpu => gpu;

    protected override void Load()
    {
        instanced = ShaderHandle.Load(Shaders.LitVertex, Shaders.LitFragment);
        // Raylib looks for the instance matrix at the model-matrix slot when drawing instanced.
        unsafe { instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(instanced.Shader, "instanceTransform"); }
        rlMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        rlMaterial.Shader = instanced.Shader;
        chunks.Load();
        pictures.Load();
    }

    public override void BeginCollect(FrameView view)
    {
        frame = view.Frame;
        gpu.BeginFrame();
        drawBatches.Clear();
        chunks.BeginCollect(frame);
        pictures.BeginFrame(view);
        lastBatch = null;
    }

    public override void Add(MeshRenderer r, EngineMesh mesh, EngineMaterial mat, in Mat4 world)
    {
        // Neighbouring renderers usually share a batch (a board is built row by row).
        var b = lastBatch is not null && ReferenceEquals(lastBatch.Mesh, mesh) && ReferenceEquals(lastBatch.Material, mat) ? lastBatch : FindBatch(mesh, mat);
        lastBatch = b;
        if (b.Mergeable)
        {
            chunks.Add(b, r, world);
            return;
        }
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        b.Transforms[b.Count++] = world;
    }

    /// <summary>A placement of a mesh drawn instanced with its batch, never merged (for references that measure the instanced way).</summary>
    internal void AddInstanced(EngineMesh mesh, EngineMaterial mat, in Mat4 world)
    {
        var b = lastBatch is not null && ReferenceEquals(lastBatch.Mesh, mesh) && ReferenceEquals(lastBatch.Material, mat) ? lastBatch : FindBatch(mesh, mat);
        lastBatch = b;
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        b.Transforms[b.Count++] = world;
    }

    public override void EndCollect(FrameView view, FrameStats stats)
    {
        chunks.EndCollect();
        stats.BatchCount = drawBatches.Count;
        if (view.Has3D)
        {
            foreach (var b in drawBatches) if (b.Count > 0) pictures.Take(b, view);
            // Before the scene begins: a new picture is drawn into its own target.
            pictures.DrawPending(view, instanced, stats);
        }
        Evict();
    }

    public override void Draw(FrameView view, FrameStats stats) => DrawLayer(view, stats, seeThrough: false);

    /// <summary>The batches and chunks of one layer: the opaque, or the see-through.</summary>
    internal void DrawLayer(FrameView view, FrameStats stats, bool seeThrough)
    {
        if (!view.Has3D) return;
        instanced.SetLights(view);
        chunks.Draw(view, stats, seeThrough);
        foreach (var b in drawBatches)
            if (b.Count > 0 && IsTransparent(b.Material) == seeThrough) DrawInstanced(b, b.Transforms, b.Count, cull: true, view, stats);
        if (!seeThrough) pictures.Draw(view, stats);
    }

    internal static bool IsTransparent(EngineMaterial m) => m.color.a < 0.999f;

    private Batch FindBatch(EngineMesh mesh, EngineMaterial mat)
    {
        if (!batches.TryGetValue((mesh, mat), out var b)) batches[(mesh, mat)] = b = new Batch(mesh, mat);
        if (b.LastUsed != frame)
        {
            b.LastUsed = frame;
            b.Count = 0;
            if (b.RadiusVersion != mesh.Version) { b.Radius = BoundingRadius(mesh); b.RadiusVersion = mesh.Version; }
            drawBatches.Add(b);
        }
        return b;
    }

    /// <summary>Instanced copies whose bounding sphere would cover less than this many pixels of radius are left out.</summary>
    public const float MinPixelRadius = 1.5f;

    internal void DrawInstanced(Batch b, Mat4[] world, int count, bool cull, FrameView view, FrameStats stats)
    {
        if (scratch.Length < count) scratch = new Mat4[Math.Max(count, scratch.Length * 2)];
        int visible = 0, mirroredCount = 0;
        float r = b.Radius;
        // Pixels a unit of size covers at a unit of distance: a copy that would come out smaller than a couple
        // of pixels (a unit's hat seen from the whole world's height) shows nothing and costs its vertices.
        float pixelsPerUnit = view.PixelsPerUnit;
        var eye = view.CameraPosition;
        float largestPixels = cull ? 0f : float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            ref var m = ref world[i];
            float radius = r * MathF.Sqrt(ScaleSquared(m));
            if (cull)
            {
                if (!view.SphereVisible(m.Translation, radius)) continue;
                float distance = Vec3.Distance(m.Translation, eye);
                if (radius * pixelsPerUnit < MinPixelRadius * distance) continue;
                largestPixels = MathF.Max(largestPixels, radius * pixelsPerUnit / distance);
            }
            if (m.GetDeterminant() < 0f)
            {
                if (mirrored.Length <= mirroredCount) Array.Resize(ref mirrored, Math.Max(16, mirrored.Length * 2));
                mirrored[mirroredCount++] = Mat4.Transpose(m);
            }
            else scratch[visible++] = Mat4.Transpose(m);
        }
        var mesh = DrawnMesh(b.Mesh, largestPixels);
        if (visible > 0) DrawMesh(b.Material, mesh, scratch, visible, stats);
        if (mirroredCount > 0)
        {
            // A mirroring placement turns the winding round on screen, so the other side is culled.
            Rlgl.SetCullFace(1);
            DrawMesh(b.Material, mesh, mirrored, mirroredCount, stats);
            Rlgl.SetCullFace(0);
        }
    }

    /// <summary>
    /// The make of a mesh drawn for all its copies this frame: the coarse one only when even the largest copy
    /// (<paramref name="largestPixels"/> of radius on screen) is under its size, so one draw serves every copy.
    /// </summary>
    internal static EngineMesh DrawnMesh(EngineMesh mesh, float largestPixels) =>
        mesh.coarse is { } coarse && largestPixels < mesh.coarseBelowPixels ? coarse : mesh;

    /// <summary>Draws <paramref name="count"/> copies of a mesh at the given (transposed) placements.</summary>
    internal unsafe void DrawMesh(EngineMaterial m, EngineMesh mesh, Mat4[] transposed, int count, FrameStats stats)
    {
        var map = rlMaterial.Maps;
        map[(int)MaterialMapIndex.Albedo].Color = FrameView.ToColor(m.color);
        map[(int)MaterialMapIndex.Albedo].Texture = m.mainTexture is null
            ? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
            : gpu.Texture(m.mainTexture);
        instanced.SetMaterial(m);
        var rl = gpu.Mesh(mesh);
        fixed (Mat4* t = transposed) Raylib_cs.Raylib.DrawMeshInstanced(rl, rlMaterial, t, count);
        stats.DrawCalls++;
        stats.InstanceCount += count;
    }

    internal static float ScaleSquared(in Mat4 m) =>
        MathF.Max(new Vec3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vec3(m.M21, m.M22, m.M23).LengthSquared(), new Vec3(m.M31, m.M32, m.M33).LengthSquared()));

    private static float BoundingRadius(EngineMesh mesh)
    {
        float r = 0f;
        foreach (var v in mesh.vertices) r = MathF.Max(r, v.LengthSquared());
        return MathF.Sqrt(r);
    }

    private void Evict()
    {
        if (frame % 300 != 0) return;
        List<(EngineMesh, EngineMaterial)>? stale = null;
        foreach (var (k, b) in batches) if (frame - b.LastUsed > 300) (stale ??= new()).Add(k);
        if (stale is not null) foreach (var k in stale) batches.Remove(k);
        chunks.Evict(frame);
    }

    protected override void Unload()
    {
        gpu.Dispose();
        // The material's maps belong to raylib's default material; only the shader is ours to free.
        instanced.Unload();
        chunks.Unload();
        pictures.Unload();
        batches.Clear();
        drawBatches.Clear();
    }
}
