using Raylib_cs;
using EngineMesh = Velmora.Engine.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Small meshes of a batch (loose cubes laid out as a field, as the demo scene does) grouped by area into
/// chunks: a chunk whose members held still since the last frame is merged into one mesh and drawn as a
/// single plain draw; a chunk that changed draws its members instanced for that frame and is merged again
/// once it settles. Software GL pays per instance far more than per vertex, so a field of cubes costs a
/// handful of big draws, and moving pieces never wait for a merge. A match's board does not come here: it
/// is a <see cref="BoardSurface"/>, drawn by the <see cref="BoardPass"/>.
/// </summary>
internal sealed class ChunkMerger(MeshPass pass, GpuResources gpu)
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

    private sealed class Chunk(MeshPass.Batch batch)
    {
        public readonly MeshPass.Batch Batch = batch;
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

    private readonly Dictionary<(MeshPass.Batch, int, int), Chunk> chunks = new();
    private readonly List<Chunk> drawChunks = new();
    private ShaderHandle merged;
    private readonly Mat4[] identity = [Mat4.Identity];
    private int[] bucketOf = new int[256];
    private int frame;
    private Chunk? lastChunk;
    private int lastCx, lastCz;

    public void Load() => merged = ShaderHandle.Load(Shaders.StaticVertex, Shaders.LitFragment);

    public void Unload()
    {
        merged.Unload();
        chunks.Clear();
        drawChunks.Clear();
    }

    public void BeginCollect(int frame)
    {
        this.frame = frame;
        drawChunks.Clear();
        lastChunk = null;
    }

    public void Add(MeshPass.Batch b, MeshRenderer r, in Mat4 m)
    {
        int cx = (int)MathF.Floor(m.M41 / ChunkSize), cz = (int)MathF.Floor(m.M43 / ChunkSize);
        // Neighbouring renderers usually share a chunk (a field is built row by row).
        var c = lastChunk is not null && ReferenceEquals(lastChunk.Batch, b) && cx == lastCx && cz == lastCz ? lastChunk : FindChunk(b, cx, cz);
        c.Add(r, r.Transform.Version, m);
        lastChunk = c; lastCx = cx; lastCz = cz;
    }

    public void EndCollect()
    {
        foreach (var c in drawChunks)
        {
            if (c.Count != c.PreviousCount || c.MeshVersion != c.Batch.Mesh.Version) c.Changed = true;
            c.MeshVersion = c.Batch.Mesh.Version;
            if (c.Changed) c.MergedValid = false;
        }
    }

    private Chunk FindChunk(MeshPass.Batch b, int cx, int cz)
    {
        if (!chunks.TryGetValue((b, cx, cz), out var c)) chunks[(b, cx, cz)] = c = new Chunk(b);
        if (c.LastUsed != frame)
        {
            c.Begin(frame);
            drawChunks.Add(c);
        }
        return c;
    }

    public void Draw(FrameView view, FrameStats stats, bool seeThrough)
    {
        if (drawChunks.Count == 0) return;
        merged.SetLights(view);
        foreach (var c in drawChunks)
            if (MeshPass.IsTransparent(c.Batch.Material) == seeThrough) DrawChunk(c, view, stats);
    }

    private void DrawChunk(Chunk c, FrameView view, FrameStats stats)
    {
        // Members' origins bound the chunk, padded by how far a scaled mesh can reach from its origin.
        float pad = c.Batch.Radius * MaxScale(c);
        if (!view.BoxVisible(c.Min - new Vec3(pad), c.Max + new Vec3(pad))) return;
        if (c.Changed)
        {
            pass.DrawInstanced(c.Batch, c.World, c.Count, cull: false, view, stats);
            return;
        }
        if (!c.MergedValid)
        {
            Merge(c);
            stats.Merges++;
        }
        DrawMerged(c, view, stats);
        stats.InstanceCount += c.Count;
    }

    /// <summary>Draws a merged chunk's index ranges, leaving out the facing buckets the camera sees only from behind.</summary>
    private unsafe void DrawMerged(Chunk c, FrameView view, FrameStats stats)
    {
        var mesh = c.Merged!;
        var rl = gpu.Mesh(mesh);
        if (rl.Indices == null)
        {
            // Too big for 16-bit indices: no ranges to pick from, so the whole mesh goes.
            pass.DrawMesh(c.Batch.Material, mesh, identity, 1, stats);
            stats.InstanceCount--;
            return;
        }

        var m = c.Batch.Material;
        Rlgl.EnableShader(merged.Shader.Id);
        Rlgl.SetUniformMatrix(merged.Mvp, view.ViewProjectionGl);
        merged.SetMaterial(m);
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

        var eye = view.CameraPosition;
        int runStart = -1, runEnd = -1;
        for (int i = 0; i < bucketOrder.Length; i++)
        {
            int b = bucketOrder[i];
            int start = c.BucketStart[b], end = c.BucketEnd[b];
            if (end == start) continue;
            bool visible = b == Buckets || Vec3.Dot(bucketAxes[b], eye) > c.BucketMinOffset[b];
            if (!visible) continue;
            // Buckets that follow each other in the index buffer go out as one range.
            if (runStart >= 0 && runEnd == start) { runEnd = end; continue; }
            if (runStart >= 0) DrawRange(runStart, runEnd, stats);
            runStart = start; runEnd = end;
        }
        if (runStart >= 0) DrawRange(runStart, runEnd, stats);

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static unsafe void DrawRange(int start, int end, FrameStats stats)
    {
        Rlgl.DrawVertexArrayElements(start, end - start, null);
        stats.DrawCalls++;
    }

    private static float MaxScale(Chunk c)
    {
        float s = 0f;
        for (int i = 0; i < c.Count; i++) s = MathF.Max(s, MeshPass.ScaleSquared(c.World[i]));
        return MathF.Sqrt(s);
    }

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

    public void Evict(int frame)
    {
        List<(MeshPass.Batch, int, int)>? stale = null;
        foreach (var (k, c) in chunks) if (frame - c.LastUsed > 300) (stale ??= new()).Add(k);
        if (stale is not null) foreach (var k in stale) chunks.Remove(k);
    }
}
