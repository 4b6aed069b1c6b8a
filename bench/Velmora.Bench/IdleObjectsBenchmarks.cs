using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// The cost of one frame of a board that is standing still: 20,000 cube objects whose components override
/// no callback. It should be close to the cost of an empty world, since idle objects must cost nothing per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class IdleObjectsBenchmarks
{
    /// <summary>UpdatingComponent is the contrast: the same cubes with an empty every-frame callback.</summary>
    public enum Kind { Empty, IdleComponent, MeshRenderer, UpdatingComponent }

    private const int Cubes = 20_000;
    private World world = null!;

    [Params(Kind.Empty, Kind.IdleComponent, Kind.MeshRenderer, Kind.UpdatingComponent)]
    public Kind Scene { get; set; }

    /// <summary>A cube's script that only holds data, as most board cells do between conquests.</summary>
    private sealed class IdleCube : Component
    {
        public Vec2i gridPosition;
    }

    private sealed class UpdatingCube : Component
    {
        protected internal override void OnUpdate() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        var board = world.CreateObject("board").Transform;
        var mesh = new Mesh("cube");
        var material = new Material("tile") { enableInstancing = true };
        int side = (int)MathF.Ceiling(MathF.Sqrt(Cubes));
        for (int i = 0; Scene != Kind.Empty && i < Cubes; i++)
        {
            var cube = world.CreateObject("cube", board);
            cube.Transform.LocalPosition = new Vec3(i % side, 0, i / side);
            if (Scene == Kind.UpdatingComponent) cube.AddComponent<UpdatingCube>();
            else cube.AddComponent<IdleCube>(c => c.gridPosition = new Vec2i(i % side, i / side));
            if (Scene == Kind.MeshRenderer)
                cube.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
        }
        // Let every first-frame step run before measuring.
        world.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Tick(1f / 60f);
}
