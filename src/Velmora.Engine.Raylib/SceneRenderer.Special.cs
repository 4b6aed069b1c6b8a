using System.Numerics;
using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using EngineMesh = Velmora.Engine.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The kinds of drawing that do not go through mesh batches: board surfaces with their rising cubes,
/// balls (materials of the "ball" shader) as camera-facing sprites, the sea ("water"), and the naive
/// reference that draws every board cube on its own, for measuring.
/// </summary>
public sealed partial class SceneRenderer
{
    public const string BallShader = "ball";
    public const string WaterShader = "water";
    private const string LitShaderName = "lit";

    /// <summary>Draw board surfaces one immediate cube per cell instead (the reference the benchmark compares with).</summary>
    public bool NaiveBoards { get; set; }

    /// <summary>Board cells drawn on their own (rising) in the last frame.</summary>
    public int LastLooseCubes { get; private set; }
    /// <summary>Balls drawn as sprites in the last frame.</summary>
    public int LastBalls { get; private set; }
    /// <summary>Vertices of the board surfaces' static meshes (tops and coast sides) drawn in the last frame.</summary>
    public int LastBoardVertices { get; private set; }
    /// <summary>Milliseconds the last frame spent bringing the cell textures up to date.</summary>
    public float LastSyncMs { get; private set; }
    /// <summary>Cell texels rewritten in the last frame.</summary>
    public int LastTexelUpdates { get; private set; }

    private readonly Dictionary<BoardSurface, BoardDrawer> boards = new(ReferenceEqualityComparer.Instance);
    private readonly List<BoardDrawer> staleBoards = new();
    private BoardShader boardShader;
    private ShaderHandle ballShader, waterShader, shadowShader;
    private int camRight, camUp, camBack, waterTime;
    private readonly DynamicMesh looseMesh = new(), ballMesh = new(), shadowMesh = new();
    /// <summary>Darkness of the shadow under a ball, at its centre.</summary>
    public const float BallShadowStrength = 0.32f;
    private readonly List<(MeshRenderer renderer, Mat4 world)> water = new();
    private readonly Dictionary<EngineMesh, (Vec3 centre, Vec3 half, int version)> ballBounds = new(ReferenceEqualityComparer.Instance);

    private struct Ball
    {
        public Vec3 Centre, Right, Up, Forward;
        public Color Colour;
    }
    private Ball[] balls = new Ball[64];
    private int ballCount;

    private void LoadSpecialShaders()
    {
        boardShader = BoardShader.Load();
        ballShader = ShaderHandle.Load(SurfaceShaders.BallVertex, SurfaceShaders.BallFragment);
        camRight = Raylib_cs.Raylib.GetShaderLocation(ballShader.Shader, "camRight");
        camUp = Raylib_cs.Raylib.GetShaderLocation(ballShader.Shader, "camUp");
        camBack = Raylib_cs.Raylib.GetShaderLocation(ballShader.Shader, "camBack");
        waterShader = ShaderHandle.Load(SurfaceShaders.WaterVertex, SurfaceShaders.WaterFragment);
        shadowShader = ShaderHandle.Load(SurfaceShaders.BallVertex, SurfaceShaders.ShadowFragment);
        waterTime = Raylib_cs.Raylib.GetShaderLocation(waterShader.Shader, "time");
    }

    private void UnloadSpecial()
    {
        foreach (var b in boards.Values) b.Dispose();
        boards.Clear();
        looseMesh.Dispose();
        ballMesh.Dispose();
        shadowMesh.Dispose();
        Raylib_cs.Raylib.UnloadShader(shadowShader.Shader);
        Raylib_cs.Raylib.UnloadShader(boardShader.Shader);
        Raylib_cs.Raylib.UnloadShader(ballShader.Shader);
        Raylib_cs.Raylib.UnloadShader(waterShader.Shader);
    }

    /// <summary>Takes a renderer out of the batches when one of the special kinds draws it; true when taken.</summary>
    private bool CollectSpecial(MeshRenderer r, EngineMesh mesh, EngineMaterial mat, in Mat4 m)
    {
        var shader = mat.shader;
        if (shader == LitShaderName || shader == "unlit") return false;
        if (shader == BallShader)
        {
            AddBall(mesh, mat, m);
            return true;
        }
        if (shader == WaterShader)
        {
            water.Add((r, m));
            return true;
        }
        return false;
    }

    private void AddBall(EngineMesh mesh, EngineMaterial mat, in Mat4 m)
    {
        if (!ballBounds.TryGetValue(mesh, out var b) || b.version != mesh.Version)
        {
            var (min, max) = mesh.Bounds;
            ballBounds[mesh] = b = ((min + max) * 0.5f, (max - min) * 0.5f, mesh.Version);
        }
        if (ballCount == balls.Length) Array.Resize(ref balls, balls.Length * 2);
        ref var ball = ref balls[ballCount++];
        ball.Centre = Vec3.Transform(b.centre, m);
        ball.Right = new Vec3(m.M11, m.M12, m.M13) * b.half.X;
        ball.Up = new Vec3(m.M21, m.M22, m.M23) * b.half.Y;
        ball.Forward = new Vec3(m.M31, m.M32, m.M33);
        ball.Colour = ToColor(mat.color);
    }

    private void SetLightsFrom(World world)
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
    }

    // --- boards ---

    private void DrawBoards(World world)
    {
        LastLooseCubes = LastTexelUpdates = LastBoardVertices = 0;
        var surfaces = world.GetRegistry<BoardSurface>().Items;
        if (surfaces.Count == 0 && boards.Count == 0) return;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (!s.IsActiveAndEnabled) continue;
            if (!boards.TryGetValue(s, out var d)) boards[s] = d = new BoardDrawer(s);
            d.LastFrame = frame;
            if (NaiveBoards)
            {
                s.ClearDirty();
                DrawNaive(s);
                continue;
            }
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            d.Sync();
            LastSyncMs = (float)System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            LastTexelUpdates += d.LastTexelUpdates;
            LastBoardVertices += d.DrawnVertices;
            Rlgl.EnableShader(boardShader.Shader.Id);
            Rlgl.SetUniformMatrix(boardShader.Mvp, Mat4.Transpose(viewProjection));
            SetBoardLights();
            LastDrawCalls += d.Draw(boardShader, gpu, cameraPosition);
            Rlgl.DisableShader();
            DrawLoose(s);
        }
        // Boards gone from the world give their GPU copies back.
        staleBoards.Clear();
        foreach (var d in boards.Values) if (d.LastFrame != frame && (!d.Surface.IsAlive() || frame - d.LastFrame > 60)) staleBoards.Add(d);
        foreach (var d in staleBoards) { boards.Remove(d.Surface); d.Dispose(); }
    }

    private void SetBoardLights()
    {
        var sh = boardShader.Shader;
        Raylib_cs.Raylib.SetShaderValue(sh, boardShader.Sun, SunDirection, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(sh, boardShader.SunColour, new Vec3(SunColor.r, SunColor.g, SunColor.b), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(sh, boardShader.Sky, new Vec3(SkyAmbient.r, SkyAmbient.g, SkyAmbient.b), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(sh, boardShader.Ground, new Vec3(GroundAmbient.r, GroundAmbient.g, GroundAmbient.b), ShaderUniformDataType.Vec3);
    }

    private readonly List<Velmora.Engine.Texture2D?> looseTextures = new();

    /// <summary>The cubes changing hands, each at its own place in its own colour, in one dynamic mesh per texture.</summary>
    private unsafe void DrawLoose(BoardSurface s)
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
        // Most frames every rising cube is untextured: one pass; each skin texture among them takes one more.
        foreach (var texture in looseTextures)
        {
            looseMesh.Begin(vertices);
            for (int k = 0; k < loose.Count; k++)
            {
                var r = s.Cell(loose[k]);
                if (r is null || !r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.sharedMaterial is not { } mat) continue;
                if (!ReferenceEquals(mat.mainTexture, texture)) continue;
                AddMesh(mesh, mat, r.Transform.LocalToWorldMatrix);
                LastLooseCubes++;
            }
            if (looseMesh.Count == 0) continue;
            Rlgl.EnableShader(merged.Shader.Id);
            Rlgl.SetUniformMatrix(merged.Mvp, Mat4.Transpose(viewProjection));
            SetMaterialUniforms(merged, WhiteMaterial);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture is null ? Rlgl.GetTextureIdDefault() : gpu.Texture(texture).Id);
            int slot = 0;
            Rlgl.SetUniform(merged.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
            if (looseMesh.Draw()) LastDrawCalls++;
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }
    }

    private static readonly EngineMaterial WhiteMaterial = new("white");

    private void AddMesh(EngineMesh mesh, EngineMaterial mat, in Mat4 m)
    {
        var c = ToColor(mat.color);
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
                if (Vec3.Dot(facing, cameraPosition - Vec3.Transform(v[i0], m)) <= 0f) continue;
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
    private void DrawNaive(BoardSurface s)
    {
        float step = s.CellStep, h = s.CellHeight;
        int n = s.Width * s.Height;
        for (int i = 0; i < n; i++)
        {
            var r = s.Cell(i);
            if (r is null || !r.IsActiveAndEnabled) continue;
            var p = r.Transform.Position;
            var c = r.sharedMaterial?.color ?? Rgba.white;
            Raylib_cs.Raylib.DrawCube(p, step, h, step, ToColor(c));
            LastInstanceCount++;
            if (s.sideDepth > 0f && HasWaterBeside(s, i))
                Raylib_cs.Raylib.DrawCube(p - new Vec3(0f, (h + s.sideDepth) * 0.5f, 0f), step, s.sideDepth, step, ToColor(s.sideColor));
            // Rasterise as it goes, so the reference is measured for its time and not for a frame's worth of binned triangles in memory.
            if (++naiveSinceFlush >= 1024)
            {
                naiveSinceFlush = 0;
                Rlgl.DrawRenderBatchActive();
                GlInfo.Flush();
            }
        }
        Rlgl.DrawRenderBatchActive();
        LastDrawCalls++;
    }

    private int naiveSinceFlush;

    private static bool HasWaterBeside(BoardSurface s, int i)
    {
        int w = s.Width, x = i % w, z = i / w;
        return x == 0 || z == 0 || x == w - 1 || z == s.Height - 1
            || !s.Occupied(i - 1) || !s.Occupied(i + 1) || !s.Occupied(i - w) || !s.Occupied(i + w);
    }

    // --- balls ---

    private unsafe void DrawBalls(Camera camera)
    {
        LastBalls = ballCount;
        if (ballCount == 0) return;
        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        var back = -t.Forward;
        ballMesh.Begin(ballCount * 6);
        shadowMesh.Begin(ballCount * 6);
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(BallShadowStrength * 255f));
        var sunFlat = new Vec3(SunDirection.X, 0f, SunDirection.Z);
        var sunGround = sunFlat.LengthSquared() > 1e-6f ? Vec3.Normalize(sunFlat) : Vec3.Zero;
        for (int i = 0; i < ballCount; i++)
        {
            ref var b = ref balls[i];
            float sx = b.Right.Length(), sy = b.Up.Length();
            if (!SphereVisible(b.Centre, MathF.Max(sx, sy))) continue;
            // The shadow lies flat just above the ball's lowest point, wider than the ball and pushed away from the sun.
            {
                var g = b.Centre - Vec3.UnitY * (sy * 0.98f) + sunGround * (sx * 0.55f);
                float r = sx * 1.3f;
                Vec3 a0 = g + new Vec3(-r, 0, -r), a1 = g + new Vec3(r, 0, -r), a2 = g + new Vec3(r, 0, r), a3 = g + new Vec3(-r, 0, r);
                // Clockwise seen from above (the renderer's front side).
                shadowMesh.Add(a0, Vec3.Zero, new Vec2(-1, -1), shade);
                shadowMesh.Add(a3, Vec3.Zero, new Vec2(-1, 1), shade);
                shadowMesh.Add(a2, Vec3.Zero, new Vec2(1, 1), shade);
                shadowMesh.Add(a0, Vec3.Zero, new Vec2(-1, -1), shade);
                shadowMesh.Add(a2, Vec3.Zero, new Vec2(1, 1), shade);
                shadowMesh.Add(a1, Vec3.Zero, new Vec2(1, -1), shade);
            }
            // Pulled toward the camera by half a radius so the flat sprite does not sink into the ground.
            var c = b.Centre + back * (sy * 0.5f);
            var rx = right * sx;
            var ry = up * sy;
            var f = new Vec3(b.Forward.X, 0f, b.Forward.Z);
            Vec3 p00 = c - rx - ry, p10 = c + rx - ry, p11 = c + rx + ry, p01 = c - rx + ry;
            // Clockwise as the camera sees it (the renderer's front side).
            ballMesh.Add(p00, f, new Vec2(-1, -1), b.Colour);
            ballMesh.Add(p01, f, new Vec2(-1, 1), b.Colour);
            ballMesh.Add(p11, f, new Vec2(1, 1), b.Colour);
            ballMesh.Add(p00, f, new Vec2(-1, -1), b.Colour);
            ballMesh.Add(p11, f, new Vec2(1, 1), b.Colour);
            ballMesh.Add(p10, f, new Vec2(1, -1), b.Colour);
        }
        // Shadows first: blended over the board, tested against it but leaving no depth of their own.
        Rlgl.EnableShader(shadowShader.Shader.Id);
        Rlgl.SetUniformMatrix(shadowShader.Mvp, Mat4.Transpose(viewProjection));
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        if (shadowMesh.Draw()) LastDrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        Rlgl.EnableShader(ballShader.Shader.Id);
        Rlgl.SetUniformMatrix(ballShader.Mvp, Mat4.Transpose(viewProjection));
        SetLights(ballShader);
        Raylib_cs.Raylib.SetShaderValue(ballShader.Shader, camRight, right, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(ballShader.Shader, camUp, up, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(ballShader.Shader, camBack, back, ShaderUniformDataType.Vec3);
        if (ballMesh.Draw()) LastDrawCalls++;
        Rlgl.DisableShader();
    }

    // --- the sea ---

    private void DrawWater(World world)
    {
        if (water.Count == 0) return;
        Rlgl.EnableShader(waterShader.Shader.Id);
        float time = world.Clock.UnscaledTime;
        Raylib_cs.Raylib.SetShaderValue(waterShader.Shader, waterTime, time, ShaderUniformDataType.Float);
        SetLights(waterShader);
        foreach (var (r, m) in water)
        {
            var mesh = r.Mesh;
            if (mesh is null) continue;
            Rlgl.SetUniformMatrix(waterShader.Mvp, Mat4.Transpose(m * viewProjection));
            SetMaterialUniforms(waterShader, r.sharedMaterial ?? fallbackMaterial);
            var rl = gpu.Mesh(mesh);
            if (!Rlgl.EnableVertexArray(rl.VaoId)) continue;
            unsafe
            {
                if (rl.Indices != null) Rlgl.DrawVertexArrayElements(0, rl.TriangleCount * 3, null);
                else Rlgl.DrawVertexArray(0, rl.VertexCount);
            }
            Rlgl.DisableVertexArray();
            LastDrawCalls++;
        }
        Rlgl.DisableShader();
    }
}
