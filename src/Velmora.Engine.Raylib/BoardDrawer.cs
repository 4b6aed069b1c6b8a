using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws one <see cref="BoardSurface"/>: the tops of its cells as a few rectangles over the land, whose shader
/// looks each cell's material up in a cell texture (one texel per cell, rewritten only for cells that
/// changed), and the sides only where a cell faces water, merged along straight coasts and grouped by
/// facing so the groups that look away are skipped. Software GL pays for vertices on one thread, so a board
/// of twenty thousand cubes costs a few thousand vertices, nearly all of them coast.
/// </summary>
internal sealed unsafe class BoardDrawer : IDisposable
{
    // Measured on software GL with the largest world board: one texel costs about 2.5 µs to send, the whole
    // cell texture about 80 µs, so past some thirty changed cells a frame the whole texture goes at once.
    private const int FullUploadAbove = 32;

    public readonly BoardSurface Surface;
    private RlTexture cellTexture;
    private byte[] texels = [];
    private int width, height;
    private int layoutVersion = -1;
    private readonly Dictionary<EngineMaterial, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly EngineMaterial?[] slots = new EngineMaterial?[SurfaceShaders.MaxSlots];
    private int slotCount;
    private readonly List<Velmora.Engine.Texture2D> skinsInUse = new();
    private readonly List<(Velmora.Engine.Texture2D texture, int version)> tiles = new();
    private RlTexture tileTexture;
    private int tileCount;
    private readonly List<RlMesh> meshes = new();
    private readonly List<int> meshIndexCounts = new();
    // Per mesh: the outward normal its faces share and the lowest plane offset among them. Once the camera
    // is behind that plane every face of the mesh looks away, and the whole mesh is skipped before any
    // vertex is processed. The top has a zero normal: always drawn.
    private readonly List<(Vec3 normal, float minOffset)> meshFacing = new();
    private const int BandsPerSide = 8;
    private readonly System.Numerics.Vector4[] slotColours = new System.Numerics.Vector4[SurfaceShaders.MaxSlots];
    private readonly System.Numerics.Vector4[] slotTextures = new System.Numerics.Vector4[SurfaceShaders.MaxSlots];
    private readonly float[] slotSkins = new float[SurfaceShaders.MaxSlots];
    public int LastFrame;

    public BoardDrawer(BoardSurface surface) => Surface = surface;

    /// <summary>Cells whose texel was rewritten in the last frame.</summary>
    public int LastTexelUpdates { get; private set; }
    public int VertexCount { get; private set; }
    /// <summary>Vertices of the meshes drawn in the last frame (the ones facing away are skipped).</summary>
    public int DrawnVertices { get; private set; }

    /// <summary>Brings the GPU copy up to date with the surface: layout, then the cells that changed.</summary>
    public void Sync()
    {
        var s = Surface;
        if (s.LayoutVersion != layoutVersion || s.Width != width || s.Height != height)
        {
            layoutVersion = s.LayoutVersion;
            Rebuild();
            s.ClearDirty();
            return;
        }
        var dirty = s.Dirty;
        LastTexelUpdates = dirty.Count;
        if (dirty.Count == 0) return;
        bool overflow = false;
        foreach (var i in dirty) overflow |= !WriteTexel(i);
        if (overflow)
        {
            Rebuild();
        }
        else if (dirty.Count > FullUploadAbove)
        {
            fixed (byte* p = texels) Raylib_cs.Raylib.UpdateTexture(cellTexture, p);
        }
        else
        {
            fixed (byte* p = texels)
            {
                foreach (var i in dirty)
                {
                    int x = i % width, z = i / width;
                    Raylib_cs.Raylib.UpdateTextureRec(cellTexture, new Rectangle(x, z, 1, 1), p + i * 4);
                }
            }
        }
        s.ClearDirty();
    }

    /// <summary>False when the cell's material found no free slot (the slot table is then rebuilt from scratch).</summary>
    private bool WriteTexel(int i)
    {
        var r = Surface.Cell(i);
        byte slot = 0, hole = 0;
        if (r is not null)
        {
            var m = r.sharedMaterial;
            if (m is not null)
            {
                if (BoardSurface.DrawsAlone(r))
                {
                    // The cube is drawn on its own, lifted; the cell keeps its old colour, darkened as a hollow.
                    hole = 255;
                    slot = texels[i * 4];
                }
                else
                {
                    int k = Slot(m);
                    if (k < 0) return false;
                    slot = (byte)(k + 1);
                }
            }
        }
        texels[i * 4] = slot;
        texels[i * 4 + 1] = hole;
        texels[i * 4 + 2] = 0;
        texels[i * 4 + 3] = 255;
        return true;
    }

    private int Slot(EngineMaterial m)
    {
        if (slotOf.TryGetValue(m, out var k)) return k;
        if (slotCount == slots.Length) return -1;
        k = slotCount++;
        slots[k] = m;
        slotOf[m] = k;
        return k;
    }

    private void Rebuild()
    {
        var s = Surface;
        ReleaseGpu();
        slotOf.Clear();
        Array.Clear(slots);
        slotCount = 0;
        width = s.Width;
        height = s.Height;
        if (width == 0 || height == 0) return;
        texels = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            // More materials than slots: the rest show as the first one rather than not at all.
            if (!WriteTexel(i)) texels[i * 4] = 1;
        }
        fixed (byte* p = texels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            cellTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(cellTexture, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(cellTexture, TextureWrap.Clamp);
        BuildMeshes();
    }

    // --- geometry: one top quad, and the sides that face water ---

    private sealed class Builder
    {
        public readonly List<Vec3> P = new(), N = new();
        public readonly List<Vec2> Uv = new(), Uv2 = new();
        public readonly List<Color> C = new();
        public readonly List<int> I = new();

        public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 n, Vec2 cell, Vec2 uvA, Vec2 uvB, Vec2 uvC, Vec2 uvD, Color colour,
            bool cellUvFromCorners = false, Vec2? cellA = null, Vec2? cellB = null)
        {
            int o = P.Count;
            P.Add(a); P.Add(b); P.Add(c); P.Add(d);
            for (int k = 0; k < 4; k++) { N.Add(n); C.Add(colour); }
            if (cellUvFromCorners) { Uv.Add(uvA); Uv.Add(uvB); Uv.Add(uvC); Uv.Add(uvD); }
            // A run of side faces: the cell coordinate moves along the run from its first end (a, d) to its last (b, c).
            else if (cellA is { } ca && cellB is { } cb) { Uv.Add(ca); Uv.Add(cb); Uv.Add(cb); Uv.Add(ca); }
            else for (int k = 0; k < 4; k++) Uv.Add(cell);
            Uv2.Add(uvA); Uv2.Add(uvB); Uv2.Add(uvC); Uv2.Add(uvD);
            // Front faces wind clockwise seen from outside: the cross product of the first two edges points out.
            bool outward = Vec3.Dot(Vec3.Cross(b - a, c - a), n) > 0f;
            if (outward) I.AddRange([o, o + 1, o + 2, o, o + 2, o + 3]);
            else I.AddRange([o, o + 2, o + 1, o, o + 3, o + 2]);
        }
    }

    private void BuildMeshes()
    {
        var s = Surface;
        float step = s.CellStep, h = s.CellHeight, half = step * 0.5f;
        float top = s.Origin.Y + h * 0.5f, bottom = top - h, cliff = bottom - Math.Max(0f, s.sideDepth);
        var o = s.Origin;
        var cellColour = new Color(255, 255, 255, 0);
        var topBuilder = new Builder();
        var b = topBuilder;
        // The tops cover the land only: runs of cells along each row, stacked while the next row has the same
        // run, so a blob of land is a handful of rectangles and the sea inside the board's box costs nothing.
        void Top(int xa, int xb, int za, int zb)
        {
            float x0 = o.X + (xa - 0.5f) * step, x1 = o.X + (xb + 0.5f) * step, z0 = o.Z + (za - 0.5f) * step, z1 = o.Z + (zb + 0.5f) * step;
            b.Quad(new Vec3(x0, top, z0), new Vec3(x1, top, z0), new Vec3(x1, top, z1), new Vec3(x0, top, z1), Vec3.UnitY, default,
                new Vec2(xa, za), new Vec2(xb + 1, za), new Vec2(xb + 1, zb + 1), new Vec2(xa, zb + 1), cellColour, cellUvFromCorners: true);
        }
        var open = new Dictionary<(int, int), int>();
        var seen = new HashSet<(int, int)>();
        for (int z = 0; z <= height; z++)
        {
            seen.Clear();
            if (z < height)
            {
                int start = -1;
                for (int x = 0; x <= width; x++)
                {
                    bool land = x < width && s.Occupied(z * width + x);
                    if (land && start < 0) start = x;
                    else if (!land && start >= 0)
                    {
                        var run = (start, x - 1);
                        seen.Add(run);
                        open.TryAdd(run, z);
                        start = -1;
                    }
                }
            }
            List<(int, int)>? closed = null;
            foreach (var (run, from) in open)
                if (!seen.Contains(run)) { Top(run.Item1, run.Item2, from, z - 1); (closed ??= new()).Add(run); }
            if (closed is not null) foreach (var run in closed) open.Remove(run);
        }

        bool hasCliff = cliff < bottom - 1e-4f;
        // Sides facing water, merged along straight stretches of coast: a run of cells with water on the same
        // side is one quad, whose cell coordinates still step from cell to cell, so each part shows its own cube.
        bool Coast(int x, int z, int dx, int dz)
        {
            if (!s.Occupied(z * width + x)) return false;
            int nx = x + dx, nz = z + dz;
            return nx < 0 || nz < 0 || nx >= width || nz >= height || !s.Occupied(nz * width + nx);
        }
        void Run(int dx, int dz, int line, int from, int to)
        {
            var n = new Vec3(dx, 0f, dz);
            // Along the run: +x for sides facing ±z, +z for sides facing ±x.
            bool alongX = dz != 0;
            float a0 = from - 0.5f, a1 = to + 0.5f;
            Vec3 P(float along, float y) => alongX
                ? new Vec3(o.X + along * step, y, o.Z + (line + dz * 0.5f) * step)
                : new Vec3(o.X + (line + dx * 0.5f) * step, y, o.Z + along * step);
            Vec2 C(float along) => alongX ? new Vec2(along + 0.5f, line + 0.5f) : new Vec2(line + 0.5f, along + 0.5f);
            float len = to - from + 1;
            // One quad from the top down past the cube to the foot of the cliff; the shader paints the part
            // below the cube (skin v below 0) in the cliff colour.
            float foot = hasCliff ? cliff : bottom;
            float v = 1f - (top - foot) / h;
            b.Quad(P(a0, top), P(a1, top), P(a1, foot), P(a0, foot), n, default,
                new Vec2(0, 1), new Vec2(len, 1), new Vec2(len, v), new Vec2(0, v), cellColour, cellUvFromCorners: false, cellA: C(a0), cellB: C(a1));
        }
        Upload(topBuilder, Vec3.Zero, 0f);
        foreach (var (dx, dz) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
        {
            bool alongX = dz != 0;
            int lines = alongX ? height : width, cells = alongX ? width : height;
            int perBand = Math.Max(1, (lines + BandsPerSide - 1) / BandsPerSide);
            var normal = new Vec3(dx, 0f, dz);
            for (int line = 0; line < lines; line++)
            {
                if (line % perBand == 0) b = new Builder();
                int start = -1;
                for (int k = 0; k <= cells; k++)
                {
                    bool coast = k < cells && (alongX ? Coast(k, line, dx, dz) : Coast(line, k, dx, dz));
                    if (coast && start < 0) start = k;
                    else if (!coast && start >= 0) { Run(dx, dz, line, start, k - 1); start = -1; }
                }
                if ((line + 1) % perBand == 0 || line == lines - 1)
                {
                    // Faces of this band lie on planes n·p = offset, offsets growing with the line for +n.
                    int first = line / perBand * perBand;
                    int low = dx + dz > 0 ? first : line;
                    float plane = (alongX ? o.Z : o.X) + (low + (dx + dz) * 0.5f) * step;
                    Upload(b, normal, (dx + dz) * plane);
                }
            }
        }
    }

    private void Upload(Builder b, Vec3 normal, float minOffset)
    {
        // 16-bit indices: the quads go up in meshes of at most 16,000 (64,000 vertices).
        const int QuadsPerMesh = 16000;
        int quads = b.P.Count / 4;
        VertexCount += b.P.Count;
        for (int q0 = 0; q0 < quads;)
        {
            int q1 = Math.Min(quads, q0 + QuadsPerMesh), n = (q1 - q0) * 4, v0 = q0 * 4;
            var m = new RlMesh { VertexCount = n, TriangleCount = (q1 - q0) * 2 };
            m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
            m.TexCoords2 = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
            m.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
            m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)((q1 - q0) * 6 * sizeof(ushort)));
            for (int i = 0; i < n; i++)
            {
                var p = b.P[v0 + i]; var nr = b.N[v0 + i]; var uv = b.Uv[v0 + i]; var uv2 = b.Uv2[v0 + i]; var c = b.C[v0 + i];
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                m.Normals[i * 3] = nr.X; m.Normals[i * 3 + 1] = nr.Y; m.Normals[i * 3 + 2] = nr.Z;
                m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
                m.TexCoords2[i * 2] = uv2.X; m.TexCoords2[i * 2 + 1] = uv2.Y;
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
            for (int i = 0; i < (q1 - q0) * 6; i++) m.Indices[i] = (ushort)(b.I[q0 * 6 + i] - v0);
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            UploadedMeshes.KeepOnGpuOnly(ref m);
            meshes.Add(m);
            meshIndexCounts.Add((q1 - q0) * 6);
            meshFacing.Add((normal, minOffset));
            q0 = q1;
        }
    }

    // --- drawing ---

    /// <summary>
    /// Works out the slots' colours, skins and glows for this frame; true when any slot shows a skin, so the
    /// board needs the shader that reads them.
    /// </summary>
    public bool PrepareSlots()
    {
        bool skinned = false;
        skinsInUse.Clear();
        for (int k = 0; k < slotCount; k++)
        {
            var m = slots[k]!;
            var c = m.color;
            // A material's own glow lights its cells as it lights a mesh (the shield's pulse on the human's land);
            // it rides in the colour's alpha, which an opaque surface has no use for.
            slotColours[k] = new System.Numerics.Vector4(c.r, c.g, c.b, m.emission);
            slotTextures[k] = new System.Numerics.Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y);
            slotSkins[k] = SkinTile(m.mainTexture);
            skinned |= slotSkins[k] >= 0f;
        }
        return skinned;
    }

    /// <summary>Draws the board with the board shader (already enabled, its view and lights set) after <see cref="PrepareSlots"/>.</summary>
    public int Draw(in BoardShader shader, Vec3 cameraPosition, float radiansPerPixel)
    {
        if (meshes.Count == 0) return 0;
        fixed (System.Numerics.Vector4* c = slotColours) Rlgl.SetUniform(shader.SlotColor, c, (int)ShaderUniformDataType.Vec4, SurfaceShaders.MaxSlots);
        fixed (System.Numerics.Vector4* t = slotTextures) Rlgl.SetUniform(shader.SlotTexture, t, (int)ShaderUniformDataType.Vec4, SurfaceShaders.MaxSlots);
        fixed (float* k = slotSkins) Rlgl.SetUniform(shader.SlotSkin, k, (int)ShaderUniformDataType.Float, SurfaceShaders.MaxSlots);
        var cliffColour = new Vec3(Surface.sideColor.r, Surface.sideColor.g, Surface.sideColor.b);
        Rlgl.SetUniform(shader.Cliff, &cliffColour, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(shader.Eye, &cameraPosition, (int)ShaderUniformDataType.Vec3, 1);
        // A pixel at distance d spans d·a across the view and d²·a/h along it on the tops (a: its angle, h: the
        // eye's height over them), in cells.
        float step = Math.Max(Surface.CellStep, 1e-4f);
        float over = Math.Max(Math.Abs(cameraPosition.Y - (Surface.Origin.Y + Surface.CellHeight * 0.5f)), 1e-3f);
        var footprint = new System.Numerics.Vector2(radiansPerPixel / step, radiansPerPixel / (step * over));
        Rlgl.SetUniform(shader.SeamFootprint, &footprint, (int)ShaderUniformDataType.Vec2, 1);

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(cellTexture.Id);
        int unit = 0;
        Rlgl.SetUniform(shader.Cells, &unit, (int)ShaderUniformDataType.Int, 1);
        if (shader.Skinned)
        {
            unit = 1;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(SkinTiles().Id);
            Rlgl.SetUniform(shader.SkinTiles, &unit, (int)ShaderUniformDataType.Int, 1);
            float count = tileCount;
            Rlgl.SetUniform(shader.SkinTileCount, &count, (int)ShaderUniformDataType.Float, 1);
        }
        int calls = 0;
        DrawnVertices = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var (normal, minOffset) = meshFacing[i];
            if (normal != Vec3.Zero && Vec3.Dot(normal, cameraPosition) <= minOffset) continue;
            DrawnVertices += meshes[i].VertexCount;
            if (!Rlgl.EnableVertexArray(meshes[i].VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, meshIndexCounts[i], null);
            Rlgl.DisableVertexArray();
            calls++;
        }
        if (shader.Skinned) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        return calls;
    }

    /// <summary>Which tile of the board's skin texture shows this texture; -1 for none (or when all tiles are taken).</summary>
    private float SkinTile(Velmora.Engine.Texture2D? t)
    {
        if (t is null) return -1f;
        int k = skinsInUse.IndexOf(t);
        if (k >= 0) return k;
        if (skinsInUse.Count == SurfaceShaders.MaxSkins) return -1f;
        skinsInUse.Add(t);
        return skinsInUse.Count - 1;
    }

    /// <summary>
    /// The skins in use stacked into one texture, tile k holding the k-th; made again only when the list or a
    /// picture in it changes. Every tile takes the first skin's size (others are resampled to it), so tiles
    /// stay whole down the mip levels.
    /// </summary>
    private RlTexture SkinTiles()
    {
        bool same = tiles.Count == skinsInUse.Count && tileTexture.Id != 0;
        for (int k = 0; same && k < tiles.Count; k++)
            same = ReferenceEquals(tiles[k].texture, skinsInUse[k]) && tiles[k].version == skinsInUse[k].Version;
        if (same) return tileTexture;
        if (tileTexture.Id != 0) Raylib_cs.Raylib.UnloadTexture(tileTexture);
        tiles.Clear();
        foreach (var t in skinsInUse) tiles.Add((t, t.Version));
        var first = skinsInUse[0];
        int w = Math.Max(1, first.Width), h = Math.Max(1, first.Height);
        tileCount = skinsInUse.Count;
        var pixels = new Rgba32[w * h * tileCount];
        for (int k = 0; k < tileCount; k++)
        {
            var src = skinsInUse[k];
            int sw = src.Width, sh = src.Height;
            // Engine rows run bottom-up as GL's do: tile k is rows k·h to k·h + h − 1.
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    pixels[(k * h + y) * w + x] = sw == w && sh == h ? src.pixels[y * w + x] : src.pixels[y * sh / h * sw + x * sw / w];
        }
        fixed (Rgba32* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h * tileCount, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tileTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureWrap(tileTexture, TextureWrap.Repeat);
        if (first.mipmaps) Raylib_cs.Raylib.GenTextureMipmaps(ref tileTexture);
        Raylib_cs.Raylib.SetTextureFilter(tileTexture, first.pointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        return tileTexture;
    }

    private void ReleaseGpu()
    {
        foreach (var m in meshes) Raylib_cs.Raylib.UnloadMesh(m);
        meshes.Clear();
        meshIndexCounts.Clear();
        meshFacing.Clear();
        VertexCount = 0;
        if (cellTexture.Id != 0) Raylib_cs.Raylib.UnloadTexture(cellTexture);
        cellTexture = default;
        if (tileTexture.Id != 0) Raylib_cs.Raylib.UnloadTexture(tileTexture);
        tileTexture = default;
        tiles.Clear();
        skinsInUse.Clear();
    }

    public void Dispose() => ReleaseGpu();
}

/// <summary>Uniform locations of one variant of the board shader.</summary>
internal struct BoardShader
{
    public Shader Shader;
    public bool Skinned;
    public int Mvp, Cells, SlotColor, SlotTexture, SlotSkin, Sun, SunColour, Sky, Ground, Cliff, Eye, SeamFootprint, SkinTiles, SkinTileCount;

    public static BoardShader Load(bool skinned)
    {
        var s = new BoardShader { Shader = Raylib_cs.Raylib.LoadShaderFromMemory(SurfaceShaders.BoardVertex, SurfaceShaders.BoardFragment(skinned)), Skinned = skinned };
        int L(string name) => Raylib_cs.Raylib.GetShaderLocation(s.Shader, name);
        s.Mvp = L("mvp");
        s.Cells = L("cells");
        s.SlotColor = L("slotColor");
        s.SlotTexture = L("slotTexture");
        s.SlotSkin = L("slotSkin");
        s.Sun = L("sunDirection");
        s.SunColour = L("sunColor");
        s.Sky = L("skyAmbient");
        s.Ground = L("groundAmbient");
        s.Cliff = L("cliffColor");
        s.Eye = L("eye");
        s.SeamFootprint = L("seamFootprint");
        s.SkinTiles = L("skinTiles");
        s.SkinTileCount = L("skinTileCount");
        return s;
    }

    /// <summary>The sun and the sky/ground ambient of the frame.</summary>
    public readonly void SetLights(FrameView view) => view.SetLights(Shader, Sun, SunColour, Sky, Ground);
}
