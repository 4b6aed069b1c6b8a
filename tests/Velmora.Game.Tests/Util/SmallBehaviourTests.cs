/*
 * Runs two small transform behaviours frame by frame in a headless world. RandomTransform is
 * checked for its bounds per frame, its steady turn and its repeatability from the world's seed;
 * StartTransform for writing local values once, on its first frame.
 */
using Velmora.Engine;
using Velmora.Scripts.Util;

namespace Velmora.Game.Tests.Util;

public class SmallBehaviourTests
{
    [Fact]
    public void RandomTransformTurnsAHundredthOfADegreePerFrameAndWandersWithinItsStep()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 11 });
        var obj = host.World.CreateObject("leaf");
        obj.AddComponent<RandomTransform>();

        var last = obj.Transform.Position;
        var moved = false;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            var d = obj.Transform.Position - last;
            // The extra 1e-6 absorbs the rounding left by subtracting two float positions.
            Assert.InRange(MathF.Abs(d.X), 0f, 0.01f + 1e-6f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 0.01f + 1e-6f);
            Assert.InRange(MathF.Abs(d.Z), 0f, 0.01f + 1e-6f);
            moved |= d != Vec3.Zero;
            last = obj.Transform.Position;
        }
        // Without this, an object that never moved would pass the range checks above.
        Assert.True(moved);
        // One second at 60 frames per second: 0.6 degrees about the local z axis.
        Assert.Equal(0.6f, obj.Transform.LocalEulerAngles.Z, 2e-3f);
        Assert.Equal(0f, obj.Transform.LocalEulerAngles.X, 1e-3f);
    }

    [Fact]
    public void RandomTransformRepeatsExactlyForASeed()
    {
        // Builds a new host for each run, so the two share the seed and no world state.
        Vec3 Run()
        {
            var host = new HeadlessHost(new WorldOptions { Seed = 5 });
            var obj = host.World.CreateObject("leaf");
            obj.AddComponent<RandomTransform>();
            host.Step(30);
            return obj.Transform.Position;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void StartTransformPlacesOnTheFirstFrameOnlyAndLocally()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var parent = host.World.CreateObject("parent");
        // The offset separates local from world space: a local (0, 1, 0) must come out at (10, 1,
        // 0) in the world.
        parent.Transform.Position = new Vec3(10, 0, 0);
        var obj = host.World.CreateObject("badge", parent.Transform);
        obj.AddComponent<StartTransform>(s =>
        {
            s.scale = new Vec3(2, 2, 2);
            s.position = new Vec3(0, 1, 0);
        });
        Assert.Equal(Vec3.One, obj.Transform.LocalScale); // nothing before its first frame

        host.Step();
        Assert.Equal(new Vec3(2, 2, 2), obj.Transform.LocalScale);
        Assert.Equal(new Vec3(10, 1, 0), obj.Transform.Position);

        // Moved by hand after the first frame; a behaviour that wrote again in the next three
        // would pull it back to (0, 1, 0).
        obj.Transform.LocalPosition = new Vec3(5, 5, 5);
        host.Step(3);
        Assert.Equal(new Vec3(5, 5, 5), obj.Transform.LocalPosition);
    }
}
