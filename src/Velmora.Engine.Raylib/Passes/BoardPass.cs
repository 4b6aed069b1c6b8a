using System.Diagnostics;
using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using EngineMesh = Velmora.Engine.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The game boards: each <see cref="BoardSurface"/> through its own <see cref="BoardDrawer"/> (tops and coast,
/// cell colours from a cell texture), and the cubes rising out of it in one dynamic mesh per texture.
/// The naive reference instead draws every cell as its own immediate cube, for the benchmark to compare with.
/// </summary>
public sealed class BoardPass(GlInfo gl, MeshPass meshes) : RenderPass
{
    /// <summary>How the boards are drawn: their own way, or one of the references the benchmark compares with.</summary>
    public BoardDrawing Drawing { get; set; }

    private static readonly EngineMesh UnitCube = Primitives.Cube(1f);
    private readonly Dictionary<Rgba, EngineMaterial> cliffMaterials = new();

    private static readonly EngineMaterial WhiteMaterial = new("white");

    private readonly GpuResources gpu = new();
    private readonly Dictionary<BoardSurface, BoardDrawer> boards = new(ReferenceEqualityComparer.Instance);
    private readonly List<BoardSurface> surfaces = new();
    private readonly List<BoardDrawer> staleBoards = new();
    private readonly List<Velmora.Engine.Texture2D?> looseTextures = new();
    private readonly DynamicMesh looseMesh = new();
    private readonly List<int> looseRangeEnds = new();
    private BoardShader plainShader, skinnedShader;
    private ShaderHandle looseShader;
    private int naiveSinceFlush;

    protected override void Load()
    {
        plainShader = BoardShader.Load(skinned: false);
        skinnedShader = BoardShader.Load(skinned: true);
        looseShader = ShaderHandle.Load(Shaders.StaticVertex, Shaders.LitFragment);
    }

    protected override void Unload()
    {
        foreach (var b in boards.Values) b.Dispose();
        boards.Clear();
        looseMesh.Dispose();
        gpu.Dispose();
        Raylib_cs.Raylib.UnloadShader(plainShader.Shader);
        Raylib_cs.Raylib.UnloadShader(skinnedShader.Shader);
        looseShader.Unload();
    }

    public override void BeginCollect(FrameView view)
    {
        gpu.BeginFrame();
        surfaces.Clear();
        var all = view.World.GetRegistry<BoardSurface>().Items;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) surfaces.Add(all[i]);
    }

    public override void EndCollect(FrameView view, FrameStats stats)
    {
        if (Drawing != BoardDrawing.InstancedPerOwner) return;
        // Every cell (and every coast cliff) a unit cube placed and sized as the naive reference places it,
        // handed to the mesh pass, which draws each owner's cubes as one instanced batch.
        foreach (var s in surfaces)
        {
            float step = s.CellStep, h = s.CellHeight;
            if (!cliffMaterials.TryGetValue(s.sideColor, out var cliff)) cliffMaterials[s.sideColor] = cliff = new EngineMaterial("cliff") { color = s.sideColor };
            int n = s.Width * s.Height;
            for (int i = 0; i < n; i++)
            {
                var r = s.Cell(i);
                if (r is null || !r.IsActiveAndEnabled || r.sharedMaterial is not { } mat) continue;
                var p = r.Transform.Position;
                meshes.AddInstanced(UnitCube, mat, Mat4.CreateScale(step, h, step) * Mat4.CreateTranslation(p));
                if (s.sideDepth > 0f && HasWaterBeside(s, i))
                    meshes.AddInstanced(UnitCube, cliff, Mat4.CreateScale(step, s.sideDepth, step) * Mat4.CreateTranslation(p - new Vec3(0f, (h + s.sideDepth) * 0.5f, 0f)));
            }
            s.ClearDirty();
        }
    }

    public override void Draw(FrameView view, FrameStats stats)
    {
        if (!view.Has3D || Drawing == BoardDrawing.InstancedPerOwner) return;
        long start = Stopwatch.GetTimestamp();
        int frame = view.Frame;
        foreach (var s in surfaces)
        {
            if (!boards.TryGetValue(s, out var d)) boards[s] = d = new BoardDrawer(s);
            d.LastFrame = frame;
            if (Drawing == BoardDrawing.Naive)
            {
                s.ClearDirty();
                DrawNaive(s, stats);
                continue;
            }
            long t0 = Stopwatch.GetTimestamp();
            d.Sync();
            stats.SyncMs = (float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            stats.TexelUpdates += d.LastTexelUpdates;
            stats.BoardVertices += d.DrawnVertices;
            // A board without skins takes the variant that has no skin code at all.
            var shader = d.PrepareSlots() ? skinnedShader : plainShader;
            Rlgl.EnableShader(shader.Shader.Id);
            Rlgl.SetUniformMatrix(shader.Mvp, view.ViewProjectionGl);
            shader.SetLights(view);
            // The surface is opaque (its shader writes alpha 1): blending would only read every pixel back for nothing.
            Rlgl.DisableColorBlend();
            stats.DrawCalls += d.Draw(shader, view.CameraPosition, view.RadiansPerPixel);
            Rlgl.EnableColorBlend();
            Rlgl.DisableShader();
            DrawLoose(s, view, stats);
        }
        // Boards gone from the world give their GPU copies back.
        staleBoards.Clear();
        foreach (var d in boards.Values) if (d.LastFrame != frame && (!d.Surface.IsAlive() || frame - d.LastFrame > 60)) staleBoards.Add(d);
        foreach (var d in staleBoards) { boards.Remove(d.Surface); d.Dispose(); }
        stats.BoardsMs = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The cubes changing hands, each at its own place in its own colour, in one dynamic mesh drawn in a range per texture.</summary>
    private unsafe void DrawLoose(BoardSurface s, FrameView view, FrameStats stats)
    {
        var loose = s.Loose;
        if (loose.Count == 0) return;
        looseTextures.Clear();
        int vertices = 0;
        for (int k = 0; k < loose.Count; k++)
        {
            var r = s.Cell(loose[k]);
            if (r?.sharedMaterial is not { } mat || r.Mesh is not { } mesh) continue;
            vertices += mesh.triangles.Length;
            if (!looseTextures.Contains(mat.mainTexture)) looseTextures.Add(mat.mainTexture);
        }
        var eye = view.CameraPosition;
        // The vertices go up once, grouped by texture; each texture among them is one more draw of its range
        // (rewriting the buffer between draws would make the driver wait for the draw before).
        looseMesh.Begin(vertices);
        looseRangeEnds.Clear();
        foreach (var texture in looseTextures)
        {
            for (int k = 0; k < loose.Count; k++)
            {
                var r = s.Cell(loose[k]);
                if (r is null || !r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.sharedMaterial is not { } mat) continue;
                if (!ReferenceEquals(mat.mainTexture, texture)) continue;
                AddMesh(mesh, mat, r.Transform.LocalToWorldMatrix, eye);
                stats.LooseCubes++;
            }
            looseRangeEnds.Add(looseMesh.Count);
        }
        if (!looseMesh.Send()) return;
        Rlgl.EnableShader(looseShader.Shader.Id);
        Rlgl.SetUniformMatrix(looseShader.Mvp, view.ViewProjectionGl);
        looseShader.SetLights(view);
        looseShader.SetMaterial(WhiteMaterial);
        int slot = 0;
        Rlgl.SetUniform(looseShader.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
        int start = 0;
        for (int i = 0; i < looseTextures.Count; i++)
        {
            int end = looseRangeEnds[i];
            if (end > start)
            {
                var texture = looseTextures[i];
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture is null ? Rlgl.GetTextureIdDefault() : gpu.Texture(texture).Id);
                if (looseMesh.DrawRange(start, end - start)) stats.DrawCalls++;
                Rlgl.DisableTexture();
            }
            start = end;
        }
        Rlgl.DisableShader();
    }

    private void AddMesh(EngineMesh mesh, EngineMaterial mat, in Mat4 m, Vec3 eye)
    {
        var c = FrameView.ToColor(mat.color);
        var tri = mesh.triangles;
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var scale = mat.mainTextureScale;
        var offset = mat.mainTextureOffset;
        bool mirrored = m.GetDeterminant() < 0f;
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            // Faces looking away from the camera are left out here rather than after their vertices were shaded.
            int i0 = tri[t];
            if (i0 < n.Length)
            {
                var facing = Vec3.TransformNormal(n[i0], m);
                if (mirrored) facing = -facing;
                if (Vec3.Dot(facing, eye - Vec3.Transform(v[i0], m)) <= 0f) continue;
            }
            for (int k = 0; k < 3; k++)
            {
                // A mirroring placement turns the winding round; swapping two corners keeps the face outward.
                int idx = tri[t + (mirrored && k > 0 ? 3 - k : k)];
                var p = Vec3.Transform(v[idx], m);
                var nr = idx < n.Length ? Vec3.Normalize(Vec3.TransformNormal(n[idx], m)) : Vec3.UnitY;
                var tc = idx < uv.Length ? uv[idx] * scale + offset : Vec2.Zero;
                looseMesh.Add(p, nr, tc, c);
            }
        }
    }

    /// <summary>The reference: every cell and cliff as its own immediate cube, in its material's colour.</summary>
    private void DrawNaive(BoardSurface s, FrameStats stats)
    {
        float step = s.CellStep, h = s.CellHeight;
        int n = s.Width * s.Height;
        for (int i = 0; i < n; i++)
        {
            var r = s.Cell(i);
            if (r is null || !r.IsActiveAndEnabled) continue;
            var p = r.Transform.Position;
            var c = r.sharedMaterial?.color ?? Rgba.white;
            Raylib_cs.Raylib.DrawCube(p, step, h, step, FrameView.ToColor(c));
            stats.InstanceCount++;
            if (s.sideDepth > 0f && HasWaterBeside(s, i))
                Raylib_cs.Raylib.DrawCube(p - new Vec3(0f, (h + s.sideDepth) * 0.5f, 0f), step, s.sideDepth, step, FrameView.ToColor(s.sideColor));
            // Rasterise as it goes, so the reference is measured for its time and not for a frame's worth of binned triangles in memory.
            if (++naiveSinceFlush >= 1024)
            {
                naiveSinceFlush = 0;
                Rlgl.DrawRenderBatchActive();
                gl.Flush();
            }
        }
        Rlgl.DrawRenderBatchActive();
        stats.DrawCalls++;
    }

    private static bool HasWaterBeside(BoardSurface s, int i)
    {
        int w = s.Width, x = i % w, z = i / w;
        return x == 0 || z == 0 || x == w - 1 || z == s.Height - 1
            || !s.Occupied(i - 1) || !s.Occupied(i + 1) || !s.Occupied(i - w) || !s.Occupied(i + w);
    }
}

/// <summary>How the board pass draws the boards.</summary>
public enum BoardDrawing
{
    /// <summary>Each board through its drawer: tops and coast from the cell texture, rising cubes on their own.</summary>
    Surface,
    /// <summary>Reference: every cell and cliff as its own immediate cube.</summary>
    Naive,
    /// <summary>Reference: every cell a cube in one instanced draw per owner (material), as the mesh pass draws any batch.</summary>
    InstancedPerOwner,
}
