/*
 * Times frames of a generated scene and prints medians and a 95th percentile for the whole frame,
 * plus medians for the world tick and the draw submission. Create declares the options and their
 * checks, and its action hands the parsed values to Run. Run opens the window first, because the
 * world takes its input and audio from it, then has BuildBoard fill the world and lets the window
 * run for a fixed number of frames. The timings are read back only after that run ends, while the
 * window is still open.
 */
using System.CommandLine;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.App.Commands;

/// <summary>
/// `velmora bench-render` (hidden): a board far bigger than any campaign level, drawn in the real window
/// with vsync off, to see what one frame costs on this machine's GL.
/// </summary>
internal static class BenchRenderCommand
{
    public static Command Create(HostOptions host)
    {
        var cubes = new Option<int>("--cubes") { Description = "Cubes on the board", DefaultValueFactory = _ => 20_000 };
        var spheres = new Option<int>("--spheres") { Description = "Moving balls", DefaultValueFactory = _ => 300 };
        var colours = new Option<int>("--colours") { Description = "Cube materials (one batch each)", DefaultValueFactory = _ => 4 };
        var width = new Option<int>("--width") { Description = "Window width", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height", DefaultValueFactory = _ => 720 };
        var shape = new Option<string>("--shape") { Description = "Cell mesh: cube, or top (its upper face only), to tell vertex cost from fill cost", DefaultValueFactory = _ => "cube" };
        shape.AcceptOnlyFromAmong("cube", "top");
        var command = new Command("bench-render", "Measure the frame time of a large board in the window") { Hidden = true };
        command.Add(cubes);
        command.Add(spheres);
        command.Add(colours);
        command.Add(width);
        command.Add(shape);
        command.Add(height);
        // IntToken gives null for an absent or unparsable value, and null matches neither bound,
        // so defaults pass and a parse failure keeps its own message.
        foreach (var o in new[] { width, height }) o.Validators.Add(r => { if (HostOptions.IntToken(r) is < 64 or > 8192) r.AddError($"{o.Name} must be 64 to 8192 pixels."); });
        foreach (var o in new[] { cubes, spheres }) o.Validators.Add(r => { if (HostOptions.IntToken(r) < 0) r.AddError($"{o.Name} must be 0 or more."); });
        // Zero must be refused here: BuildBoard takes a remainder by this count to pick each
        // cube's material.
        colours.Validators.Add(r => { if (HostOptions.IntToken(r) < 1) r.AddError("--colours must be at least 1."); });
        command.SetAction(parse => CommandRunner.Guard(() =>
        {
            var s = host.Read(parse);
            // Zero means "until the window closes" for other commands; here it becomes 300, so the
            // benchmark ends by itself.
            int frames = s.Frames > 0 ? s.Frames : 300;
            return Run(s with { Frames = frames }, parse.GetValue(cubes), parse.GetValue(spheres), parse.GetValue(colours), parse.GetValue(width), parse.GetValue(height), parse.GetValue(shape) == "top");
        }));
        host.RefuseScript(command);
        return command;
    }

    private static int Run(HostSettings s, int cubeCount, int sphereCount, int colourCount, int width, int height, bool topOnly)
    {
        using var window = new WindowHost(new WindowHostOptions { Width = width, Height = height, VSync = false, MaxFrames = s.Frames, ScreenshotPath = s.ScreenshotPath, Msaa = s.Msaa });
        if (!window.Open()) return ExitCodes.Failed;
        var world = new World(new WorldOptions { Seed = s.Seed, Input = window.Input, Audio = window.Audio });
        BuildBoard(world, cubeCount, sphereCount, colourCount, topOnly);
        if (!window.Run(world)) return ExitCodes.Failed;

        var f = window.Frames;
        // Stop before the percentiles: with an empty array P would clamp to an upper bound of -1,
        // which throws.
        if (f.Length == 0) { Console.Error.WriteLine("velmora: no frames were measured."); return ExitCodes.Failed; }
        var total = new float[f.Length]; var tick = new float[f.Length]; var submit = new float[f.Length];
        for (int i = 0; i < f.Length; i++) { total[i] = f[i].TotalMs; tick[i] = f[i].TickMs; submit[i] = f[i].SubmitMs; }
        // Each array is sorted on its own, so the printed medians may come from different frames
        // and need not add up.
        Array.Sort(total); Array.Sort(tick); Array.Sort(submit);
        Console.WriteLine($"renderer: {window.GlRenderer ?? "unknown"}, multisampling {(window.MsaaEnabled ? "on" : "off")}, {window.Input.ScreenWidth}x{window.Input.ScreenHeight}");
        Console.WriteLine($"scene: {cubeCount} cubes in {colourCount} colours, {sphereCount} balls; {window.Renderer.Stats.BatchCount} batches in {window.Renderer.Stats.DrawCalls} draw calls, {window.Renderer.Stats.InstanceCount} drawn; gathering took {window.Renderer.Stats.CollectMs:0.00} ms in the last frame");
        Console.WriteLine($"frames: {f.Length}; frame ms median {Median(total):0.00} (p95 {P(total, 0.95):0.00}); world tick median {Median(tick):0.00}; draw submit median {Median(submit):0.00}");
        return ExitCodes.Ok;
    }

    private static float Median(float[] sorted) => P(sorted, 0.5);
    /// <summary>
    /// Nearest rank in an ascending, non-empty array. With 300 frames, 0.95 gives 284.05 + 0.5, cut
    /// to index 284; 0.5 gives 150, the upper of the two middle values.
    /// </summary>
    private static float P(float[] sorted, double q) => sorted[Math.Clamp((int)(q * (sorted.Length - 1) + 0.5), 0, sorted.Length - 1)];

    private static void BuildBoard(World world, int cubeCount, int sphereCount, int colourCount, bool topOnly)
    {
        // Smallest square that holds the cubes: 20,000 gives side 142, with the last row part
        // filled. The minimum of 1 keeps the camera distance above zero when there are no cubes.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(cubeCount)));
        var cube = topOnly ? TopFace(0.94f) : Primitives.Cube(0.94f);
        var ball = Primitives.Sphere(2);
        var materials = new Material[colourCount];
        for (int i = 0; i < colourCount; i++)
        {
            // Dividing by the count keeps the hue below 1, which would repeat the red of hue 0.
            var hue = i / (float)colourCount;
            materials[i] = new Material($"territory {i}") { color = Hue(hue), enableInstancing = true };
        }
        var ballMaterial = new Material("balls") { color = new Rgba(0.95f, 0.95f, 0.98f), enableInstancing = true };
        var board = world.CreateObject("Board");
        float half = side * 0.5f;
        for (int n = 0; n < cubeCount; n++)
        {
            int x = n % side, z = n / side;
            var o = world.CreateObject("Cube", board.Transform);
            o.Transform.LocalPosition = new Vec3(x - half, 0, z - half);
            // Territories as blotches, so batches interleave the way a real board's would.
            int owner = ((x / 9) * 7 + (z / 11) * 3 + world.Random.Range(0, 2)) % colourCount;
            // Integer division makes patches 9 by 11 cells. At x 20, z 25 with four colours the
            // sum is 14 + 6 = 20 plus the draw, so a draw of 0 picks material 0.
            o.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = materials[owner]; });
        }
        for (int i = 0; i < sphereCount; i++)
        {
            var o = world.CreateObject("Ball");
            o.Transform.LocalScale = new Vec3(0.5f);
            o.AddComponent<MeshRenderer>(r => { r.mesh = ball; r.sharedMaterial = ballMaterial; });
            o.AddComponent<BenchBall>(b =>
            {
                b.extent = half;
                // These draws follow the cubes' on the same generator, so a different cube count
                // also changes where the balls start for a given seed.
                b.position = new Vec2(world.Random.Range(-half, half), world.Random.Range(-half, half));
                b.velocity = new Vec2(world.Random.Range(-4f, 4f), world.Random.Range(-4f, 4f));
            });
        }
        var cam = world.CreateObject("Camera");
        // The same 50 degrees sets both position and tilt, so change them together. Side 142 gives
        // distance 149.1, height about 114 and z about -96; distance and far plane grow with the
        // board.
        float pitch = 50f * MathUtil.Deg2Rad, distance = side * 1.05f;
        cam.Transform.LocalPosition = new Vec3(0, MathF.Sin(pitch) * distance, -MathF.Cos(pitch) * distance);
        cam.Transform.LocalEulerAngles = new Vec3(50f, 0, 0);
        cam.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = distance * 4f; });
    }

    /// <summary>
    /// Lifts the plane by half its size, 0.47 for 0.94, to the height of a centred cube's upper
    /// face. The vertices are edited before any renderer gets the mesh.
    /// </summary>
    private static Mesh TopFace(float size)
    {
        var m = Primitives.Plane(size, size);
        for (int i = 0; i < m.vertices.Length; i++) m.vertices[i] += new Vec3(0, size * 0.5f, 0);
        return m;
    }

    private static Rgba Hue(float h)
    {
        // Three clamped ramps around the colour wheel: hue 0.25 gives (0.5, 1, 0), which the blend
        // towards white turns into (0.65, 1, 0.3).
        float r = MathUtil.Clamp01(MathF.Abs(h * 6f - 3f) - 1f), g = MathUtil.Clamp01(2f - MathF.Abs(h * 6f - 2f)), b = MathUtil.Clamp01(2f - MathF.Abs(h * 6f - 4f));
        return Rgba.Lerp(new Rgba(r, g, b), Rgba.white, 0.3f);
    }

    private sealed class BenchBall : Component
    {
        public float extent;
        public Vec2 position, velocity;

        /// <summary>
        /// Moves in the board's plane, with position.Y used as world z. Scaling by the frame's time
        /// keeps speed independent of frame rate, and each axis reverses separately once past
        /// extent.
        /// </summary>
        protected override void OnUpdate()
        {
            position += velocity * Time.deltaTime;
            if (MathF.Abs(position.X) > extent) velocity.X = -velocity.X;
            if (MathF.Abs(position.Y) > extent) velocity.Y = -velocity.Y;
            Transform.LocalPosition = new Vec3(position.X, 0.75f, position.Y);
        }
    }
}
