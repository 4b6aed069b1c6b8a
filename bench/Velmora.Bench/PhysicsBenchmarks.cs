using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// One physics step and batches of 300 rays with 300 balls running over a board of trigger cubes.
/// The step should cost about the same on the smallest and the largest board.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    public enum Board { Small60x40, World180x90 }

    private sealed class ContactCounter : Component
    {
        public int count;
        protected internal override void OnTriggerBegin(Collider other) => count++;
        protected internal override void OnTriggerEnd(Collider other) => count++;
    }

    [Params(Board.Small60x40, Board.World180x90)]
    public Board board;

    private World world = null!;
    private Rigidbody[] bodies = null!;
    private Ray[] unitRays = null!, cameraRays = null!, longRays = null!;
    private int steps;

    private const int Balls = 300;
    private const int CubeLayer = 8;

    [GlobalSetup]
    public void Setup()
    {
        var (w, h) = board == Board.Small60x40 ? (60, 40) : (180, 90);
        world = new World(new WorldOptions { Seed = 1 });
        var random = new Random(7);
        var root = world.CreateObject("board");
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var cube = world.CreateObject("cube", root.Transform);
                cube.Layer = CubeLayer;
                cube.Transform.LocalPosition = new Vec3(x, 0, y);
                cube.AddComponent<BoxCollider>(b => b.isTrigger = true);
            }

        // The balls start over the middle 60 x 40 of every board, so both boards see the same crowd.
        float ox = (w - 60) / 2f, oz = (h - 40) / 2f;
        bodies = new Rigidbody[Balls];
        unitRays = new Ray[Balls];
        for (int i = 0; i < Balls; i++)
        {
            var ball = world.CreateObject("unit");
            ball.Transform.Position = new Vec3(ox + random.NextSingle() * 59f, 0f, oz + random.NextSingle() * 39f);
            float yaw = random.NextSingle() * MathF.Tau;
            var dir = new Vec3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            ball.AddComponent<SphereCollider>(s => { s.radius = 0.3f; s.isTrigger = true; });
            bodies[i] = ball.AddComponent<Rigidbody>(r => r.velocity = dir * 1.5f);
            ball.AddComponent<ContactCounter>();
            unitRays[i] = new Ray(ball.Transform.Position, dir);
        }

        var camObj = world.CreateObject("camera");
        camObj.Transform.Position = new Vec3(w / 2f, 14f, h / 2f - 8f);
        camObj.Transform.LookAt(new Vec3(w / 2f, 0f, h / 2f));
        var cam = camObj.AddComponent<Camera>();
        cameraRays = new Ray[Balls];
        for (int i = 0; i < Balls; i++)
            cameraRays[i] = cam.ScreenPointToRay(new Vec2(random.NextSingle() * 1280f, random.NextSingle() * 720f), 1280, 720);

        // Rays that see past the cubes and cross the whole board: the longest walks there are.
        longRays = new Ray[Balls];
        for (int i = 0; i < Balls; i++)
            longRays[i] = new Ray(new Vec3(-1f, 0f, random.NextSingle() * h), Vec3.Normalize(new Vec3(1f, 0f, random.NextSingle() * 0.4f - 0.2f)));

        world.Physics.Step(0.02f); // indexes the board and settles the first contacts
    }

    [Benchmark]
    public void Step()
    {
        // The balls run back and forth over a few cubes so every run sees the same board.
        if (++steps % 50 == 0)
            foreach (var b in bodies) b.velocity = -b.velocity;
        world.Physics.Step(0.02f);
    }

    [Benchmark]
    public int UnitRays300() => Cast(unitRays);

    [Benchmark]
    public int CameraRays300() => Cast(cameraRays);

    [Benchmark]
    public int LongRaysPastTheCubes300() => Cast(longRays, ~LayerMask.Of(CubeLayer));

    private int Cast(Ray[] rays, int mask = LayerMask.Everything)
    {
        int hits = 0;
        var physics = world.Physics;
        foreach (var r in rays)
            if (physics.Raycast(r, out _, float.PositiveInfinity, mask)) hits++;
        return hits;
    }
}
