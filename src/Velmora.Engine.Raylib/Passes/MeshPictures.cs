using System.Numerics;
using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using EngineMesh = Velmora.Engine.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Small copies of a mesh drawn as pictures: each (mesh, material) is lit and drawn once into a cell of one
/// texture for every way it is seen (its heading against the line of sight, how steeply it is looked down
/// on, and roughly where the sun falls on it), and every small copy of every mesh is then one camera-facing
/// quad of one draw. Under llvmpipe a mesh's triangles are set up on the game's thread, a few pixels of
/// picture are nearly free.
/// </summary>
internal sealed class MeshPictures
{
    /// <summary>Steps of a copy's heading against the line of sight (15 degrees).</summary>
    public const int HeadingSteps = 24;
    /// <summary>Steps of the line of sight's own heading, which only turns the light on the picture (30 degrees).</summary>
    public const int SightSteps = 12;
    /// <summary>How steeply the camera looks down on a copy, in steps of this many degrees.</summary>
    public const float PitchStepDegrees = 4f;
    /// <summary>Pixels of a cell's side; the mesh's bounding radius takes <see cref="Fill"/> of its half.</summary>
    public const int CellPixels = 32;
    private const float Fill = 14f / 16f;
    private const int AtlasCells = 32;
    /// <summary>Cells drawn in one frame at most; copies still waiting for theirs are drawn as meshes meanwhile.</summary>
    public const int NewCellsPerFrame = 32;
    private const float Degrees = MathF.PI / 180f;
    // A copy tipped over (a dance) or looked on from straight above is drawn as a mesh: a picture only turns about the vertical.
    private static readonly float UprightCos = MathF.Cos(3f * Degrees);
    private const float SteepestSin = 0.995f;

    internal readonly record struct Key(MeshPass.Batch Batch, int Heading, int Sight, int Pitch);

    private struct Cell
    {
        public Key Key;
        public int LastUsed, MeshVersion;
        public Rgba Colour;
        public bool Used;
        /// <summary>The part of the cell the picture covers: left, bottom, right, top, in the mesh's units from its origin.</summary>
        public Vector4 Rect;
    }

    private struct Quad
    {
        /// <summary>Where the mesh's origin shows, and a unit of the mesh's right and up across the screen.</summary>
        public Vec3 Centre, Right, Up;
        public Vector4 Rect;
        public Vec2 Uv;
        /// <summary>The mesh's bounding radius, which the cell's half holds at <see cref="Fill"/>.</summary>
        public float Extent;
    }

    private readonly MeshPass pass;
    private readonly Dictionary<Key, int> cells = new();
    private readonly Cell[] slots = new Cell[AtlasCells * AtlasCells];
    private readonly DynamicMesh quads = new();
    private readonly EngineMesh disc = Disc();
    private readonly EngineMaterial hidden = new("picture ball") { color = new Rgba(0f, 0f, 0f, 0f) };
    private readonly List<(Key key, int slot)> pending = new();
    // The one placement a new cell's disc and mesh are drawn at.
    private readonly Mat4[] one = new Mat4[1];
    private Quad[] drawn = new Quad[64];
    private int drawnCount;
    // New cells are drawn into a small target that holds one frame's worth of them, then copied into the atlas
    // the pictures are drawn from: a plain texture. Sampling a texture that is a render target makes the
    // software rasteriser hand over the frame drawn so far at that draw, and a target as large as the atlas
    // would hold its colour and depth (in main memory, on such a rasteriser) for the window's life.
    private RenderTexture2D drawTarget;
    private Raylib_cs.Texture2D atlas;
    private nint copyCells = -1;
    private const int TargetColumns = 8, TargetRows = (NewCellsPerFrame + TargetColumns - 1) / TargetColumns;
    private ShaderHandle shader;
    private (Vec3, Rgba, Rgba, Rgba) light;
    private int frame;

    public MeshPictures(MeshPass pass) => this.pass = pass;

    /// <summary>False draws every copy as a mesh (for comparing the two).</summary>
    public bool Enabled { get; set; } = true;

    public int Count => drawnCount;

    public void Load()
    {
        shader = ShaderHandle.Load(PictureVertex, PictureFragment);
    }

    public void Unload()
    {
        quads.Dispose();
        shader.Unload();
        if (drawTarget.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(drawTarget);
        drawTarget = default;
        if (atlas.Id != 0) Raylib_cs.Raylib.UnloadTexture(atlas);
        atlas = default;
        cells.Clear();
        Array.Clear(slots);
    }

    /// <summary>The cell a copy seen along <paramref name="sight"/> (unit, eye to copy) with its +z along <paramref name="forward"/> is drawn from; false when no picture serves it.</summary>
    internal static bool Bins(Vec3 forward, Vec3 sight, out int heading, out int sightStep, out int pitch)
    {
        heading = sightStep = pitch = 0;
        if (MathF.Abs(sight.Y) > SteepestSin) return false;
        float own = MathF.Atan2(forward.X, forward.Z);
        float look = MathF.Atan2(sight.X, sight.Z);
        heading = Step(look - own, HeadingSteps);
        sightStep = Step(look, SightSteps);
        pitch = (int)MathF.Round(MathF.Asin(Math.Clamp(-sight.Y, -1f, 1f)) / (PitchStepDegrees * Degrees));
        return true;
    }

    private static int Step(float angle, int steps)
    {
        int k = (int)MathF.Round(angle / (2f * MathF.PI) * steps) % steps;
        return k < 0 ? k + steps : k;
    }

    /// <summary>The line of sight a cell is drawn along, and the copy's heading in it (radians about +y, +z at 0).</summary>
    internal static (Vec3 sight, float yaw) CellView(int heading, int sightStep, int pitch)
    {
        float look = sightStep * 2f * MathF.PI / SightSteps;
        float down = pitch * PitchStepDegrees * Degrees;
        var sight = new Vec3(MathF.Cos(down) * MathF.Sin(look), -MathF.Sin(down), MathF.Cos(down) * MathF.Cos(look));
        return (sight, look - heading * 2f * MathF.PI / HeadingSteps);
    }

    /// <summary>The screen's right and up for a line of sight that is not straight down: up stays in the vertical plane of the sight.</summary>
    private static (Vec3 right, Vec3 up) Across(Vec3 sight)
    {
        var right = Vec3.Normalize(Vec3.Cross(Vec3.UnitY, sight));
        return (right, Vec3.Cross(sight, right));
    }

    public void BeginFrame(FrameView view)
    {
        frame = view.Frame;
        drawnCount = 0;
        pending.Clear();
        var now = (view.SunDirection, view.SunColor, view.SkyAmbient, view.GroundAmbient);
        if (now != light)
        {
            // Another light: every picture is stale.
            light = now;
            cells.Clear();
            Array.Clear(slots);
        }
    }

    /// <summary>
    /// Takes the copies of <paramref name="b"/> that can be pictures out of its list (those left are drawn as
    /// meshes), after culling them as <see cref="MeshPass.DrawInstanced"/> would.
    /// </summary>
    public void Take(MeshPass.Batch b, FrameView view)
    {
        var mesh = b.Mesh;
        if (!Enabled || mesh.pictureBelowPixels <= 0f || view.Camera is null || MeshPass.IsTransparent(b.Material)) return;
        float pixelsPerUnit = view.PixelsPerUnit;
        var eye = view.CameraPosition;
        int kept = 0;
        for (int i = 0; i < b.Count; i++)
        {
            ref var m = ref b.Transforms[i];
            if (!TakeOne(b, m, eye, pixelsPerUnit, view)) b.Transforms[kept++] = m;
        }
        b.Count = kept;
    }

    private bool TakeOne(MeshPass.Batch b, in Mat4 m, Vec3 eye, float pixelsPerUnit, FrameView view)
    {
        var at = m.Translation;
        var ax = new Vec3(m.M11, m.M12, m.M13);
        var ay = new Vec3(m.M21, m.M22, m.M23);
        var az = new Vec3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        float scale = MathF.Max(sx, MathF.Max(sy, sz));
        float radius = b.Radius * scale;
        var toCopy = at - eye;
        float distance = toCopy.Length();
        if (distance <= radius * 2f) return false;
        if (radius * pixelsPerUnit >= b.Mesh.pictureBelowPixels * distance) return false;
        if (m.GetDeterminant() < 0f || ay.Y < UprightCos * sy || MathF.Abs(sx - sz) > 0.02f * scale) return false;
        // The same culling as the mesh way: a copy off screen or too small to show is simply left out.
        if (!view.SphereVisible(at, radius) || radius * pixelsPerUnit < MeshPass.MinPixelRadius * distance) return true;
        var sight = toCopy / distance;
        if (!Bins(az, sight, out int heading, out int sightStep, out int pitch)) return false;
        int slot = Find(new Key(b, heading, sightStep, pitch));
        if (slot < 0) return false;
        if (drawnCount == drawn.Length) Array.Resize(ref drawn, drawn.Length * 2);
        ref var q = ref drawn[drawnCount++];
        // Brought forward to the front of the copy's bounding ball, so the ball it sits on (drawn later, pulled
        // forward by half its radius) does not cover it; shrunk to keep its size on screen.
        float pull = radius, shrink = (distance - pull) / distance;
        q.Centre = at - sight * pull;
        var (right, up) = Across(sight);
        // A squashed copy (a hop's landing): wider by its flat scale, and up the screen by its height as much as the
        // view looks along it.
        float down2 = sight.Y * sight.Y;
        q.Right = right * (shrink * sx);
        q.Up = up * (shrink * (sy * (1f - down2) + sx * down2));
        q.Rect = slots[slot].Rect;
        q.Extent = b.Radius;
        q.Uv = new Vec2(slot % AtlasCells, slot / AtlasCells);
        return true;
    }

    /// <summary>The cell holding the picture for <paramref name="key"/>, drawn this frame if needed; -1 when this frame has drawn its share.</summary>
    private int Find(Key key)
    {
        if (cells.TryGetValue(key, out int slot))
        {
            ref var c = ref slots[slot];
            if (c.MeshVersion == key.Batch.Mesh.Version && c.Colour == key.Batch.Material.color)
            {
                c.LastUsed = frame;
                return slot;
            }
            cells.Remove(key);
            c.Used = false;
        }
        if (pending.Count >= NewCellsPerFrame) return -1;
        slot = FreeSlot();
        if (slot < 0) return -1;
        if (slots[slot].Used) cells.Remove(slots[slot].Key);
        slots[slot] = new Cell { Key = key, LastUsed = frame, MeshVersion = key.Batch.Mesh.Version, Colour = key.Batch.Material.color, Used = true, Rect = Covered(key) };
        cells[key] = slot;
        pending.Add((key, slot));
        return slot;
    }

    /// <summary>
    /// The rectangle of the cell the mesh's corners fall in, seen the cell's way, a texel wider each side: the
    /// quad covers only that, so the pixels that would show nothing cost nothing.
    /// </summary>
    internal static Vector4 Covered(Key key)
    {
        var mesh = key.Batch.Mesh;
        var (sight, yaw) = CellView(key.Heading, key.Sight, key.Pitch);
        var (right, up) = Across(sight);
        var turn = Mat4.CreateRotationY(yaw);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in mesh.vertices)
        {
            var w = Vec3.Transform(v, turn);
            float x = Vec3.Dot(w, right), y = Vec3.Dot(w, up);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        float extent = key.Batch.Radius / Fill, texel = 2f * extent / CellPixels;
        if (x0 > x1) return Vector4.Zero;
        return new Vector4(MathF.Max(x0 - texel, -extent), MathF.Max(y0 - texel, -extent), MathF.Min(x1 + texel, extent), MathF.Min(y1 + texel, extent));
    }

    // An empty cell, else the one used longest ago (never one this frame needs).
    private int FreeSlot()
    {
        int best = -1, oldest = int.MaxValue;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].Used) return i;
            if (slots[i].LastUsed != frame && slots[i].LastUsed < oldest) { oldest = slots[i].LastUsed; best = i; }
        }
        return best;
    }

    /// <summary>Draws the cells this frame needs and has not got yet; before the scene is begun (it draws into its own target).</summary>
    public void DrawPending(FrameView view, ShaderHandle lit, FrameStats stats)
    {
        if (pending.Count == 0) return;
        if (copyCells == -1) copyCells = GlInfo.SystemExport("glCopyTexSubImage2D");
        if (copyCells == 0)
        {
            // Without GL's copy the cells cannot reach a plain texture: every copy stays a mesh.
            Enabled = false;
            pending.Clear();
            return;
        }
        if (atlas.Id == 0)
        {
            drawTarget = Raylib_cs.Raylib.LoadRenderTexture(TargetColumns * CellPixels, TargetRows * CellPixels);
            var blank = Raylib_cs.Raylib.GenImageColor(AtlasCells * CellPixels, AtlasCells * CellPixels, new Color((byte)0, (byte)0, (byte)0, (byte)0));
            atlas = Raylib_cs.Raylib.LoadTextureFromImage(blank);
            Raylib_cs.Raylib.UnloadImage(blank);
            Raylib_cs.Raylib.SetTextureFilter(atlas, TextureFilter.Point);
        }
        Raylib_cs.Raylib.BeginTextureMode(drawTarget);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableScissorTest();
        lit.SetLights(view);
        for (int i = 0; i < pending.Count; i++)
        {
            var key = pending[i].key;
            var (x, y) = TargetPlace(i);
            Rlgl.Viewport(x, y, CellPixels, CellPixels);
            Rlgl.Scissor(x, y, CellPixels, CellPixels);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            var mesh = key.Batch.Mesh;
            var (sight, yaw) = CellView(key.Heading, key.Sight, key.Pitch);
            float extent = key.Batch.Radius / Fill;
            var (right, up) = Across(sight);
            var eye = -sight * (extent * 2f);
            var viewMatrix = Mat4.CreateTranslation(-eye) * new Mat4(
                right.X, up.X, sight.X, 0f,
                right.Y, up.Y, sight.Y, 0f,
                right.Z, up.Z, sight.Z, 0f,
                0f, 0f, 0f, 1f);
            float near = 0f, far = extent * 4f;
            var projection = new Mat4(
                1f / extent, 0f, 0f, 0f,
                0f, 1f / extent, 0f, 0f,
                0f, 0f, 2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Mat4.Transpose(projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Mat4.Transpose(viewMatrix));
            if (mesh.pictureBall.W > 0f)
            {
                // The ball's disc first, as deep as the ball pass draws it, invisible: it hides what it hides on the board.
                float r = mesh.pictureBall.W;
                var centre = new Vec3(mesh.pictureBall.X, mesh.pictureBall.Y, mesh.pictureBall.Z) - sight * (r * 0.5f);
                one[0] = Mat4.Transpose(new Mat4(
                    right.X * r, right.Y * r, right.Z * r, 0f,
                    up.X * r, up.Y * r, up.Z * r, 0f,
                    sight.X * r, sight.Y * r, sight.Z * r, 0f,
                    centre.X, centre.Y, centre.Z, 1f));
                Rlgl.DisableBackfaceCulling();
                pass.DrawMesh(hidden, disc, one, 1, stats);
                Rlgl.EnableBackfaceCulling();
            }
            Rlgl.SetCullFace(0);
            one[0] = Mat4.Transpose(Mat4.CreateRotationY(yaw));
            pass.DrawMesh(key.Batch.Material, mesh, one, 1, stats);
            Rlgl.SetCullFace(1);
        }
        Rlgl.DisableScissorTest();
        CopyPending();
        Raylib_cs.Raylib.EndTextureMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        pending.Clear();
    }

    private static (int x, int y) TargetPlace(int i) => (i % TargetColumns * CellPixels, i / TargetColumns * CellPixels);

    // The new cells from the drawing target (bound, as it is still being drawn into) to their places in the atlas.
    private unsafe void CopyPending()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas.Id);
        const uint texture2D = 0x0DE1;
        for (int i = 0; i < pending.Count; i++)
        {
            int slot = pending[i].slot;
            var (fromX, fromY) = TargetPlace(i);
            int x = slot % AtlasCells * CellPixels, y = slot / AtlasCells * CellPixels;
            ((delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)copyCells)(texture2D, 0, x, y, fromX, fromY, CellPixels, CellPixels);
        }
        Rlgl.DisableTexture();
    }

    /// <summary>Every picture of the frame, in one draw; inside the scene, with its view set.</summary>
    public void Draw(FrameView view, FrameStats stats)
    {
        if (drawnCount == 0 || atlas.Id == 0) return;
        quads.Begin(drawnCount * 6);
        float cell = 1f / AtlasCells;
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)255);
        for (int i = 0; i < drawnCount; i++)
        {
            ref var q = ref drawn[i];
            var r = q.Rect;
            Vec3 p00 = q.Centre + q.Right * r.X + q.Up * r.Y, p10 = q.Centre + q.Right * r.Z + q.Up * r.Y;
            Vec3 p11 = q.Centre + q.Right * r.Z + q.Up * r.W, p01 = q.Centre + q.Right * r.X + q.Up * r.W;
            // The cell's texels across the rectangle: the mesh's origin is the cell's middle, its extent the cell's half.
            var corner = q.Uv * cell + new Vec2(cell * 0.5f);
            float perUnit = cell * 0.5f * Fill / q.Extent;
            Vec2 t00 = corner + new Vec2(r.X, r.Y) * perUnit, t11 = corner + new Vec2(r.Z, r.W) * perUnit;
            Vec2 t01 = new(t00.X, t11.Y), t10 = new(t11.X, t00.Y);
            // Clockwise as the camera sees it (the renderer's front side).
            quads.Add(p00, Vec3.Zero, t00, white);
            quads.Add(p01, Vec3.Zero, t01, white);
            quads.Add(p11, Vec3.Zero, t11, white);
            quads.Add(p00, Vec3.Zero, t00, white);
            quads.Add(p11, Vec3.Zero, t11, white);
            quads.Add(p10, Vec3.Zero, t10, white);
        }
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.SetUniformMatrix(shader.Mvp, view.ViewProjectionGl);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas.Id);
        int unit = 0;
        unsafe { Rlgl.SetUniform(shader.Texture, &unit, (int)ShaderUniformDataType.Int, 1); }
        Rlgl.DisableColorBlend();
        if (quads.Draw())
        {
            stats.DrawCalls++;
            stats.InstanceCount += drawnCount;
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static EngineMesh Disc()
    {
        const int n = 24;
        var mesh = new EngineMesh("picture ball disc");
        var v = new Vec3[n + 1];
        var normals = new Vec3[n + 1];
        var tris = new int[n * 3];
        v[0] = Vec3.Zero;
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            v[i + 1] = new Vec3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        for (int i = 0; i <= n; i++) normals[i] = -Vec3.UnitZ;
        for (int i = 0; i < n; i++) { tris[i * 3] = 0; tris[i * 3 + 1] = 1 + (i + 1) % n; tris[i * 3 + 2] = 1 + i; }
        mesh.vertices = v;
        mesh.normals = normals;
        mesh.uv = new Vec2[n + 1];
        mesh.triangles = tris;
        return mesh;
    }

    private const string PictureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One tap at the pixel's middle, as the mesh itself is drawn: a thin bright band (a top hat's ribbon) stays
    // as bright as on the mesh instead of being averaged into its neighbours. Empty texels are clear black, so
    // colour over cover is the picture's own colour where a tap falls on its edge.
    private const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (t.a < 0.5) discard;
            finalColor = vec4(t.rgb / t.a, 1.0);
        }
        """;
}
