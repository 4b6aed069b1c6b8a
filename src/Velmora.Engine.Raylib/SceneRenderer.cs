using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using EngineMesh = Velmora.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws a world's mesh renderers through one camera. Renderers sharing a mesh and a material form a
/// batch. Small meshes (cubes) are further grouped by board area into chunks: a chunk whose members held
/// still since the last frame is merged into one mesh and drawn as a single plain draw; a chunk that
/// changed draws its members instanced for that frame and is merged again once it settles. Software GL
/// pays per instance far more than per vertex, so a field of cubes costs a handful of big draws instead of
/// twenty thousand instances, and moving pieces never wait for a merge. A game board goes further: marked
/// as a <see cref="BoardSurface"/> it is drawn by its own drawer (see SceneRenderer.Special), and balls and
/// the sea have kinds of drawing of their own.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged per chunk; bigger ones always draw instanced.</summary>
    public const int MaxMergedMeshVertices = 64;
    /// <summary>Side of a chunk in world units along x and z.</summary>
    public const float ChunkSize = 16f;

    // Facing buckets of merged chunks: +x, -x, +y, -y, +z, -z, and the rest (always drawn).
    private const int Buckets = 6;
    private static readonly Vec3[] bucketAxes = [Vec3.UnitX, -Vec3.UnitX, Vec3.UnitY, -Vec3.UnitY, Vec3.UnitZ, -Vec3.UnitZ];
    // Order in the index buffer: the faces that usually stay together come out as one or two ranges.
    private static readonly int[] bucketOrder = [2, 6, 0, 1, 4, 5, 3];

    /// <summary>Direction the sunlight travels (down, and slanted so cube sides read differently).</summary>
    public Vec3 SunDirection { get; set; } = Vec3.Normalize(new Vec3(-0.35f, -1f, 0.55f));
    public Rgba SunColor { get; set; } = new(0.78f, 0.76f, 0.7f);
    public Rgba SkyAmbient { get; set; } = new(0.56f, 0.6f, 0.68f);
    public Rgba GroundAmbient { get; set; } = new(0.34f, 0.32f, 0.3f);

    private sealed class Batch(EngineMesh mesh, EngineMaterial material)
    {
        public readonly EngineMesh Mesh = mesh;
        public readonly EngineMaterial Material = material;
        public readonly bool Mergeable = mesh.vertices.Length <= MaxMergedMeshVertices;
        public Mat4[] Transforms = new Mat4[16];
        public int Count;
        public int LastUsed;
        public float Radius = BoundingRadius(mesh);
        public int RadiusVersion = mesh.Version;
    }

    private sealed class Chunk(Batch batch)
    {
        public readonly Batch Batch = batch;
        public MeshRenderer[] Members = new MeshRenderer[32];
        public int[] Versions = new int[32];
        public Mat4[] World = new Mat4[32];
        public int Count, PreviousCount;
        public bool Changed;
        public int MeshVersion = -1;
        public EngineMesh? Merged;
        public bool MergedValid;
        // Merged triangles sorted by facing: six axis directions, then everything else. Per axis, the
        // lowest plane offset of its faces: once the camera is behind that, every face there looks away.
        public readonly int[] BucketStart = new int[Buckets + 1];
        public readonly int[] BucketEnd = new int[Buckets + 1];
        public readonly float[] BucketMinOffset = new float[Buckets];
        public Vec3 Min, Max;
        public int LastUsed;

        public void Begin(int frame)
        {
            LastUsed = frame;
            PreviousCount = Count;
            Count = 0;
            Changed = false;
            Min = new Vec3(float.MaxValue);
            Max = new Vec3(float.MinValue);
        }

        public void Add(MeshRenderer r, int version, in Mat4 world)
        {
            int k = Count;
            if (k == Members.Length)
            {
                Array.Resize(ref Members, k * 2);
                Array.Resize(ref Versions, k * 2);
                Array.Resize(ref World, k * 2);
            }
            if (k >= PreviousCount || !ReferenceEquals(Members[k], r) || Versions[k] != version) Changed = true;
            Members[k] = r;
            Versions[k] = version;
            World[k] = world;
            Count = k + 1;
            var p = world.Translation;
            Min = Vec3.Min(Min, p);
            Max = Vec3.Max(Max, p);
        }
    }

    private readonly GpuResources gpu = new();
    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> batches = new();
    private readonly Dictionary<(Batch, int, int), Chunk> chunks = new();
    private readonly List<Batch> drawBatches = new();
    private readonly List<Chunk> drawChunks = new();
    private readonly EngineMaterial fallbackMaterial = new("default");
    private Mat4[] scratch = new Mat4[64];
    private Mat4[] mirrored = new Mat4[16];
    private readonly Vector4[] planes = new Vector4[6];
    private ShaderHandle instanced, merged;
    private RlMaterial rlMaterial;
    private Vec3 cameraPosition;
    private Mat4 viewProjection;
    private int[] bucketOf = new int[256];

    private struct ShaderHandle
    {
        public Shader Shader;
        public int Mvp, Colour, Texture, TexOffsetScale, Sun, SunColour, Sky, Ground, Emission, Unlit;

        public static ShaderHandle Load(string vertex, string fragment)
        {
            var h = new ShaderHandle { Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment) };
            h.Mvp = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "mvp");
            h.Colour = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "colDiffuse");
            h.Texture = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "texture0");
            h.TexOffsetScale = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "texOffsetScale");
            h.Sun = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "sunDirection");
            h.SunColour = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "sunColor");
            h.Sky = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "skyAmbient");
            h.Ground = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "groundAmbient");
            h.Emission = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "emission");
            h.Unlit = Raylib_cs.Raylib.GetShaderLocation(h.Shader, "unlit");
            return h;
        }
    }
    private int frame;
    private bool loaded;

    /// <summary>Milliseconds the last frame spent handing the board surfaces and their rising cubes to GL.</summary>
    public float LastBoardsMs { get; private set; }
    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Distinct mesh-and-material batches of the last frame.</summary>
    public int LastBatchCount { get; private set; }
    /// <summary>Renderers drawn (after culling) in the last frame.</summary>
    public int LastInstanceCount { get; private set; }
    /// <summary>Chunks merged again in the last frame.</summary>
    public int LastMerges { get; private set; }
    /// <summary>Milliseconds the last frame spent gathering renderers into batches (CPU only).</summary>
    public float LastCollectMs { get; private set; }

    private unsafe void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        instanced = ShaderHandle.Load(Shaders.LitVertex, Shaders.LitFragment);
        // Raylib looks for the instance matrix at the model-matrix slot when drawing instanced.
        instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(instanced.Shader, "instanceTransform");
        merged = ShaderHandle.Load(Shaders.StaticVertex, Shaders.LitFragment);
        rlMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        rlMaterial.Shader = instanced.Shader;
        LoadSpecialShaders();
    }

    /// <summary>Sky gradient behind everything, from the camera's background colour, drawn only down to the horizon.</summary>
    public static void DrawSky(Camera? camera, int width, int height)
    {
        var bg = camera?.backgroundColor ?? new Rgba(0.5f, 0.7f, 0.9f);
        var top = Rgba.Lerp(bg, Rgba.black, 0.12f);
        var bottom = Rgba.Lerp(bg, Rgba.white, 0.5f);
        // Clearing also resets depth; the gradient alone would leave last frame's depth behind.
        Raylib_cs.Raylib.ClearBackground(ToColor(bottom));
        // Below the horizon the ground or the sea covers the sky; on software GL every pixel not filled counts.
        int to = camera is null ? height : HorizonRow(camera, height);
        if (to <= 0) return;
        var mid = to >= height ? bottom : Rgba.Lerp(top, bottom, to / (float)height);
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(to, height), ToColor(top), ToColor(mid));
    }

    /// <summary>Screen row (from the top) where a flat world's horizon lies, plus a margin; 0 when it is above the screen.</summary>
    internal static int HorizonRow(Camera camera, int height)
    {
        var f = camera.Transform.Forward;
        float down = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float halfFov = camera.fieldOfView * 0.5f * MathUtil.Deg2Rad;
        if (!(halfFov > 0f) || down <= -halfFov) return height;
        // The horizon is the view direction with no height: tan(down) above the centre, in units of tan(halfFov).
        float above = MathF.Tan(down) / MathF.Tan(halfFov);
        float row = height * 0.5f * (1f - above);
        return Math.Clamp((int)MathF.Ceiling(row) + 8, 0, height);
    }

    public void Draw(World world, Camera? camera, int width, int height)
    {
        EnsureLoaded();
        frame++;
        gpu.BeginFrame();
        LastDrawCalls = LastInstanceCount = LastMerges = LastBatchCount = 0;
        if (camera is null || width <= 0 || height <= 0) return;

        long c0 = Stopwatch.GetTimestamp();
        Collect(world);
        LastCollectMs = (float)Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
        LastBatchCount = drawBatches.Count;
        SetLightsFrom(world);

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(width / (float)height);
        viewProjection = view * projection;
        cameraPosition = camera.Transform.Position;
        ExtractPlanes(viewProjection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mat4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mat4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The engine's faces wind clockwise seen from outside; on screen that is GL's back side.
        Rlgl.SetCullFace(0);

        SetLights(instanced);
        SetLights(merged);

        long tb = Stopwatch.GetTimestamp();
        DrawBoards(world);
        LastBoardsMs = (float)Stopwatch.GetElapsedTime(tb).TotalMilliseconds;
        DrawBalls(camera);
        // Opaque first, see-through after, so blended faces have something behind them.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var c in drawChunks)
                if (IsTransparent(c.Batch.Material) == (pass == 1)) DrawChunk(c);
            foreach (var b in drawBatches)
                if (b.Count > 0 && IsTransparent(b.Material) == (pass == 1)) DrawInstanced(b, b.Transforms, b.Count, cull: true);
            // The sea goes last among the opaque: most of it lies behind the board and fails the depth test early.
            if (pass == 0) DrawWater(world);
        }

        Rlgl.SetCullFace(1);
        Raylib_cs.Raylib.EndMode3D();
        Evict();
    }

    private static bool IsTransparent(EngineMaterial m) => m.color.a < 0.999f;

    private void Collect(World world)
    {
        drawBatches.Clear();
        drawChunks.Clear();
        water.Clear();
        ballCount = 0;
        var renderers = world.GetRegistry<MeshRenderer>().Items;
        Batch? lastBatch = null;
        Chunk? lastChunk = null;
        int lastCx = int.MinValue, lastCz = int.MinValue;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var mat = r.sharedMaterial ?? fallbackMaterial;
            if (!ReferenceEquals(mat.shader, LitShaderName) && CollectSpecial(r, mesh, mat, r.Transform.LocalToWorldMatrix)) continue;
            // Neighbouring renderers usually share a batch and a chunk (a board is built row by row).
            var b = lastBatch is not null && ReferenceEquals(lastBatch.Mesh, mesh) && ReferenceEquals(lastBatch.Material, mat) ? lastBatch : FindBatch(mesh, mat);
            lastBatch = b;
            var t = r.Transform;
            var m = t.LocalToWorldMatrix;
            if (b.Mergeable)
            {
                int cx = (int)MathF.Floor(m.M41 / ChunkSize), cz = (int)MathF.Floor(m.M43 / ChunkSize);
                var c = lastChunk is not null && ReferenceEquals(lastChunk.Batch, b) && cx == lastCx && cz == lastCz ? lastChunk : FindChunk(b, cx, cz);
                c.Add(r, t.Version, m);
                lastChunk = c; lastCx = cx; lastCz = cz;
            }
            else
            {
                if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
                b.Transforms[b.Count++] = m;
            }
        }
        foreach (var c in drawChunks)
        {
            if (c.Count != c.PreviousCount || c.MeshVersion != c.Batch.Mesh.Version) c.Changed = true;
            c.MeshVersion = c.Batch.Mesh.Version;
            if (c.Changed) c.MergedValid = false;
        }
    }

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

    private Chunk FindChunk(Batch b, int cx, int cz)
    {
        if (!chunks.TryGetValue((b, cx, cz), out var c)) chunks[(b, cx, cz)] = c = new Chunk(b);
        if (c.LastUsed != frame)
        {
            c.Begin(frame);
            drawChunks.Add(c);
        }
        return c;
    }

    private void DrawChunk(Chunk c)
    {
        // Members' origins bound the chunk, padded by how far a scaled mesh can reach from its origin.
        float pad = c.Batch.Radius * MaxScale(c);
        if (!BoxVisible(c.Min - new Vec3(pad), c.Max + new Vec3(pad))) return;
        if (c.Changed)
        {
            DrawInstanced(c.Batch, c.World, c.Count, cull: false);
            return;
        }
        if (!c.MergedValid)
        {
            Merge(c);
            LastMerges++;
        }
        DrawMerged(c);
        LastInstanceCount += c.Count;
    }

    /// <summary>Draws a merged chunk's index ranges, leaving out the facing buckets the camera sees only from behind.</summary>
    private unsafe void DrawMerged(Chunk c)
    {
        var mesh = c.Merged!;
        var rl = gpu.Mesh(mesh);
        if (rl.Indices == null)
        {
            // Too big for 16-bit indices: no ranges to pick from, so the whole mesh goes.
            scratch[0] = Mat4.Identity;
            DrawMesh(c.Batch.Material, mesh, scratch, 1);
            LastInstanceCount--;
            return;
        }

        var m = c.Batch.Material;
        Rlgl.EnableShader(merged.Shader.Id);
        Rlgl.SetUniformMatrix(merged.Mvp, Mat4.Transpose(viewProjection));
        SetMaterialUniforms(merged, m);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m.mainTexture is null ? Rlgl.GetTextureIdDefault() : gpu.Texture(m.mainTexture).Id);
        int slot = 0;
        Rlgl.SetUniform(merged.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
        if (!Rlgl.EnableVertexArray(rl.VaoId))
        {
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            return;
        }
        if (mesh.colors.Length == 0)
        {
            // No colour stream: the attribute reads its constant value, which other draws may have changed.
            var white = stackalloc float[] { 1f, 1f, 1f, 1f };
            Rlgl.SetVertexAttributeDefault(3, white, (int)ShaderAttributeDataType.Vec4, 4);
        }

        int runStart = -1, runEnd = -1;
        for (int i = 0; i < bucketOrder.Length; i++)
        {
            int b = bucketOrder[i];
            int start = c.BucketStart[b], end = c.BucketEnd[b];
            if (end == start) continue;
            bool visible = b == Buckets || Vec3.Dot(bucketAxes[b], cameraPosition) > c.BucketMinOffset[b];
            if (!visible) continue;
            // Buckets that follow each other in the index buffer go out as one range.
            if (runStart >= 0 && runEnd == start) { runEnd = end; continue; }
            if (runStart >= 0) DrawRange(runStart, runEnd);
            runStart = start; runEnd = end;
        }
        if (runStart >= 0) DrawRange(runStart, runEnd);

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private unsafe void DrawRange(int start, int end)
    {
        Rlgl.DrawVertexArrayElements(start, end - start, null);
        LastDrawCalls++;
    }

    private static float MaxScale(Chunk c)
    {
        float s = 0f;
        for (int i = 0; i < c.Count; i++) s = MathF.Max(s, ScaleSquared(c.World[i]));
        return MathF.Sqrt(s);
    }

    private static float ScaleSquared(in Mat4 m) =>
        MathF.Max(new Vec3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vec3(m.M21, m.M22, m.M23).LengthSquared(), new Vec3(m.M31, m.M32, m.M33).LengthSquared()));

    /// <summary>Bakes every member's placement into one mesh (normals by the inverse transpose; mirrored members keep their faces outward).</summary>
    private void Merge(Chunk c)
    {
        var src = c.Batch.Mesh;
        int nv = src.vertices.Length, ni = src.triangles.Length, n = c.Count;
        var m = c.Merged ??= new EngineMesh("chunk");
        if (m.vertices.Length != nv * n)
        {
            m.vertices = new Vec3[nv * n];
            m.normals = new Vec3[nv * n];
            m.uv = new Vec2[nv * n];
        }
        bool coloured = src.colors.Length == nv && nv > 0;
        if (coloured && m.colors.Length != nv * n) m.colors = new Rgba[nv * n];
        else if (!coloured && m.colors.Length != 0) m.colors = [];
        if (m.triangles.Length != ni * n) m.triangles = new int[ni * n];

        for (int k = 0; k < n; k++) MeshBuilder.WritePart(m, k * nv, k * ni, src, c.World[k]);
        SortByFacing(c, m);
        m.MarkChanged();
        c.MergedValid = true;
    }

    /// <summary>Reorders the merged triangles by facing bucket and notes where each bucket starts.</summary>
    private void SortByFacing(Chunk c, EngineMesh m)
    {
        var tri = m.triangles;
        int count = tri.Length / 3;
        if (bucketOf.Length < count) bucketOf = new int[Math.Max(count, bucketOf.Length * 2)];
        Span<int> sizes = stackalloc int[Buckets + 1];
        sizes.Clear();
        for (int b = 0; b < Buckets; b++) c.BucketMinOffset[b] = float.MaxValue;
        for (int t = 0; t < count; t++)
        {
            var a = m.vertices[tri[t * 3]];
            var face = Vec3.Cross(m.vertices[tri[t * 3 + 1]] - a, m.vertices[tri[t * 3 + 2]] - a);
            float len = face.Length();
            int bucket = Buckets;
            if (len > 1e-12f)
            {
                face /= len;
                for (int b = 0; b < Buckets; b++)
                    if (Vec3.Dot(face, bucketAxes[b]) > 0.99999f) { bucket = b; break; }
            }
            bucketOf[t] = bucket;
            sizes[bucket]++;
            if (bucket < Buckets)
                for (int k = 0; k < 3; k++)
                    c.BucketMinOffset[bucket] = MathF.Min(c.BucketMinOffset[bucket], Vec3.Dot(bucketAxes[bucket], m.vertices[tri[t * 3 + k]]));
        }
        // Bucket starts in index units, laid out in draw order.
        Span<int> next = stackalloc int[Buckets + 1];
        int offset = 0;
        foreach (var b in bucketOrder)
        {
            c.BucketStart[b] = offset;
            next[b] = offset;
            offset += sizes[b] * 3;
            c.BucketEnd[b] = offset;
        }
        var sorted = new int[tri.Length];
        for (int t = 0; t < count; t++)
        {
            int at = next[bucketOf[t]];
            sorted[at] = tri[t * 3]; sorted[at + 1] = tri[t * 3 + 1]; sorted[at + 2] = tri[t * 3 + 2];
            next[bucketOf[t]] = at + 3;
        }
        m.triangles = sorted;
    }

    private void DrawInstanced(Batch b, Mat4[] world, int count, bool cull)
    {
        if (scratch.Length < count) scratch = new Mat4[Math.Max(count, scratch.Length * 2)];
        int visible = 0, mirroredCount = 0;
        float r = b.Radius;
        for (int i = 0; i < count; i++)
        {
            ref var m = ref world[i];
            if (cull && !SphereVisible(m.Translation, r * MathF.Sqrt(ScaleSquared(m)))) continue;
            if (m.GetDeterminant() < 0f)
            {
                if (mirrored.Length <= mirroredCount) Array.Resize(ref mirrored, Math.Max(16, mirrored.Length * 2));
                mirrored[mirroredCount++] = Mat4.Transpose(m);
            }
            else scratch[visible++] = Mat4.Transpose(m);
        }
        if (visible > 0) DrawMesh(b.Material, b.Mesh, scratch, visible);
        if (mirroredCount > 0)
        {
            // A mirroring placement turns the winding round on screen, so the other side is culled.
            Rlgl.SetCullFace(1);
            DrawMesh(b.Material, b.Mesh, mirrored, mirroredCount);
            Rlgl.SetCullFace(0);
        }
    }

    private unsafe void DrawMesh(EngineMaterial m, EngineMesh mesh, Mat4[] transposed, int count)
    {
        var map = rlMaterial.Maps;
        map[(int)MaterialMapIndex.Albedo].Color = ToColor(m.color);
        map[(int)MaterialMapIndex.Albedo].Texture = m.mainTexture is null
            ? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
            : gpu.Texture(m.mainTexture);
        SetMaterialUniforms(instanced, m);
        var rl = gpu.Mesh(mesh);
        fixed (Mat4* t = transposed) Raylib_cs.Raylib.DrawMeshInstanced(rl, rlMaterial, t, count);
        LastDrawCalls++;
        LastInstanceCount += count;
    }

    // --- view frustum ---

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

    private bool SphereVisible(Vec3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    private bool BoxVisible(Vec3 min, Vec3 max)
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

    private static float BoundingRadius(EngineMesh mesh)
    {
        float r = 0f;
        foreach (var v in mesh.vertices) r = MathF.Max(r, v.LengthSquared());
        return MathF.Sqrt(r);
    }

    private void Evict()
    {
        if (frame % 300 != 0) return;
        List<(EngineMesh, EngineMaterial)>? staleBatches = null;
        foreach (var (k, b) in batches) if (frame - b.LastUsed > 300) (staleBatches ??= new()).Add(k);
        if (staleBatches is not null) foreach (var k in staleBatches) batches.Remove(k);
        List<(Batch, int, int)>? staleChunks = null;
        foreach (var (k, c) in chunks) if (frame - c.LastUsed > 300) (staleChunks ??= new()).Add(k);
        if (staleChunks is not null) foreach (var k in staleChunks) chunks.Remove(k);
    }

    private static void SetMaterialUniforms(in ShaderHandle h, EngineMaterial m)
    {
        var os = new Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y);
        Raylib_cs.Raylib.SetShaderValue(h.Shader, h.TexOffsetScale, os, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(h.Shader, h.Emission, m.emission, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(h.Shader, h.Unlit, m.shader == "unlit" ? 1f : 0f, ShaderUniformDataType.Float);
        // Raylib fills the colour itself when it draws; merged draws go round it and set their own.
        var c = m.color;
        Raylib_cs.Raylib.SetShaderValue(h.Shader, h.Colour, new Vector4(c.R8 / 255f, c.G8 / 255f, c.B8 / 255f, c.A8 / 255f), ShaderUniformDataType.Vec4);
    }

    private void SetLights(in ShaderHandle h)
    {
        Raylib_cs.Raylib.SetShaderValue(h.Shader, h.Sun, SunDirection, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(h.Shader, h.SunColour, new Vec3(SunColor.r, SunColor.g, SunColor.b), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(h.Shader, h.Sky, new Vec3(SkyAmbient.r, SkyAmbient.g, SkyAmbient.b), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(h.Shader, h.Ground, new Vec3(GroundAmbient.r, GroundAmbient.g, GroundAmbient.b), ShaderUniformDataType.Vec3);
    }

    internal static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (!loaded) return;
        gpu.Dispose();
        // The material's maps belong to raylib's default material; only the shader is ours to free.
        Raylib_cs.Raylib.UnloadShader(instanced.Shader);
        Raylib_cs.Raylib.UnloadShader(merged.Shader);
        UnloadSpecial();
        loaded = false;
    }
}
