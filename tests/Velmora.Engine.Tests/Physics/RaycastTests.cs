/*
 * Casts rays into worlds laid out by PhysicsFixture and checks the collider, point, normal and
 * distance that come back. Many tests cast without stepping first, so a query must see colliders
 * as they stand at that moment, including ones just added, moved, masked or switched off. Expected
 * hits are worked out from the layout: a cube of scale s is centred on its cell times s and
 * reaches s/2 each way. The second class checks the same queries, and contacts, when cube sizes
 * change or a collider is far larger than a cell.
 */
namespace Velmora.Engine.Tests.Physics;

public class RaycastTests
{
    private static void Near(Vec3 expected, Vec3 actual, float eps = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // from, direction, expected point, expected normal: one ray onto each face of the cube at (2, 0, 3)
    [InlineData(-5f, 0f, 3f, 1f, 0f, 0f, 1.5f, 0f, 3f, -1f, 0f, 0f)]
    [InlineData(9f, 0.2f, 3f, -1f, 0f, 0f, 2.5f, 0.2f, 3f, 1f, 0f, 0f)]
    [InlineData(2f, 8f, 3f, 0f, -1f, 0f, 2f, 0.5f, 3f, 0f, 1f, 0f)]
    [InlineData(2.3f, -4f, 3f, 0f, 1f, 0f, 2.3f, -0.5f, 3f, 0f, -1f, 0f)]
    [InlineData(2f, 0f, -2f, 0f, 0f, 1f, 2f, 0f, 2.5f, 0f, 0f, -1f)]
    [InlineData(1.8f, 0.1f, 10f, 0f, 0f, -1f, 1.8f, 0.1f, 3.5f, 0f, 0f, 1f)]
    public void RaysHitEachFaceWithItsNormal(float ox, float oy, float oz, float dx, float dy, float dz,
        float px, float py, float pz, float nx, float ny, float nz)
    {
        var f = new PhysicsFixture();
        // Cell (2, 3) puts the cube's centre at (2, 0, 3), as the cell's y becomes world z. Its
        // faces are at x = 1.5 and 2.5, y = -0.5 and 0.5, z = 2.5 and 3.5.
        var cube = f.Cube(2, 3);
        var origin = new Vec3(ox, oy, oz);
        Assert.True(f.World.Physics.Raycast(origin, new Vec3(dx, dy, dz), out var hit));
        Assert.Same(cube, hit.collider);
        Assert.Same(cube.Transform, hit.transform);
        Near(new Vec3(px, py, pz), hit.point);
        Near(new Vec3(nx, ny, nz), hit.normal);
        Assert.Equal(Vec3.Distance(origin, hit.point), hit.distance, 3);
    }

    [Fact]
    public void RaysSlantingOverABoardHitTheCubeUnderTheirTopCrossing()
    {
        var f = new PhysicsFixture();
        for (int x = 0; x < 30; x++)
            for (int y = 0; y < 20; y++) f.Cube(x, y);
        var origin = new Vec3(-3f, 6f, -2f);
        // Before normalizing, the direction falls 5.5, just the drop from y = 6 to the tops at
        // 0.5. The ray therefore crosses them at (8.3, 0.5, 5.1), over cube8,5.
        var dir = Vec3.Normalize(new Vec3(11.3f, -5.5f, 7.1f));
        Assert.True(f.World.Physics.Raycast(origin, dir, out var hit));
        // The ray first reaches y = 0.5 (the cube tops) here; the cube under that point is the hit.
        float t = (0.5f - origin.Y) / dir.Y;
        var top = origin + dir * t;
        // Cubes are centred on whole coordinates, so rounding the crossing point gives the cell.
        Assert.Equal($"cube{MathF.Round(top.X)},{MathF.Round(top.Z)}", hit.collider.Name);
        Near(Vec3.UnitY, hit.normal);
        Assert.Equal(t, hit.distance, 3);
    }

    [Fact]
    public void ARayFromInsideACubeOrBallIgnoresItAndFindsTheNextCube()
    {
        var f = new PhysicsFixture();
        for (int x = 0; x < 3; x++) f.Cube(x, 0);
        // The ball lies within cube0,0, so a ray from its centre starts inside two colliders at
        // once and must skip both.
        var ball = f.Ball(new Vec3(0.2f, 0f, 0f), 0.3f);
        Assert.True(f.World.Physics.Raycast(ball.Transform.Position, Vec3.UnitX, out var hit));
        Assert.Equal("cube1,0", hit.collider.Name);
        // Cube1,0 begins where cube0,0 ends, at x = 0.5. The normal faces back along the ray,
        // which shows that this is the entry face of the next cube and not the exit face of the
        // first.
        Near(new Vec3(0.5f, 0f, 0f), hit.point);
        Near(-Vec3.UnitX, hit.normal);

        // At the last cube of the row there is nothing ahead: water.
        Assert.False(f.World.Physics.Raycast(new Vec3(2.1f, 0f, 0f), Vec3.UnitX, out _));
        // Looking back from the middle of the row finds the neighbour behind.
        Assert.True(f.World.Physics.Raycast(new Vec3(1f, 0f, 0f), -Vec3.UnitX, out hit));
        Assert.Equal("cube0,0", hit.collider.Name);
    }

    /// <summary>
    /// Each row gives the length limit, the gap to the face and whether it is reached: a limit of
    /// 0.7 reaches a face 0.45 away but not one 0.75 away.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.45f, true)]
    [InlineData(0.7f, 0.75f, false)]
    [InlineData(3f, 2.9f, true)]
    [InlineData(3f, 3.1f, false)]
    public void LengthLimitedRaysStopShort(float maxDistance, float gap, bool expected)
    {
        var f = new PhysicsFixture();
        f.Cube(5, 0);
        // The cube's near face is at x = 4.5; start `gap` before it.
        var origin = new Vec3(4.5f - gap, 0f, 0f);
        Assert.Equal(expected, f.World.Physics.Raycast(origin, Vec3.UnitX, out var hit, maxDistance));
        if (expected) Assert.Equal(gap, hit.distance, 3);
    }

    [Fact]
    public void LayerMasksAndSwitchedOffCollidersLetRaysPassToWhatLiesBehind()
    {
        var f = new PhysicsFixture();
        var near = f.Cube(2, 0);
        var middle = f.Cube(4, 0);
        var back = f.Cube(6, 0);
        // No step runs in this test, so changes to layer, active state and Enabled must count for
        // the very next ray.
        near.SceneObject.Layer = 3;
        middle.SceneObject.SetActive(false);
        var physics = f.World.Physics;

        Assert.True(physics.Raycast(Vec3.Zero, Vec3.UnitX, out var hit));
        Assert.Same(near, hit.collider);
        // The mask leaves out layer 3 and with it the near cube, and the middle one is inactive,
        // so the ray goes on to the cube at x = 6.
        Assert.True(physics.Raycast(Vec3.Zero, Vec3.UnitX, out hit, layerMask: ~LayerMask.Of(3)));
        Assert.Same(back, hit.collider);
        Assert.False(physics.Raycast(Vec3.Zero, Vec3.UnitX, out _, layerMask: LayerMask.Of(1, 2)));

        middle.SceneObject.SetActive(true);
        back.Enabled = false;
        Assert.True(physics.Raycast(Vec3.Zero, Vec3.UnitX, out hit, layerMask: ~LayerMask.Of(3)));
        Assert.Same(middle, hit.collider);
    }

    [Fact]
    public void BallsAreHitOnTheirSurface()
    {
        var f = new PhysicsFixture();
        f.Cube(8, 0);
        var ball = f.Ball(new Vec3(4f, 0f, 0f), 0.5f);
        Assert.True(f.World.Physics.Raycast(new Vec3(0f, 0.3f, 0f), Vec3.UnitX, out var hit));
        Assert.Same(ball, hit.collider);
        // At height 0.3 a ball of radius 0.5 is 0.4 deep on either side of its centre, so the ray
        // enters at x = 3.6 and the normal is (-0.8, 0.6, 0).
        float x = 4f - MathF.Sqrt(0.25f - 0.09f);
        Near(new Vec3(x, 0.3f, 0f), hit.point);
        Near(Vec3.Normalize(new Vec3(x - 4f, 0.3f, 0f)), hit.normal);
    }

    [Fact]
    public void RaysSeeWhatMovedSinceTheLastStep()
    {
        var f = new PhysicsFixture();
        var parent = f.World.CreateObject("board");
        var cube = f.Cube(2, 0, parent: parent.Transform);
        var ball = f.Ball(new Vec3(0f, 0f, 5f), 0.3f);
        // The step runs before anything moves, and none follows, so the rays below must work from
        // the new positions rather than those of the last step.
        f.Step(1);

        // Only the parent moves, so the cube's world position changes without its own Transform
        // being set.
        parent.Transform.Position = new Vec3(0f, 0f, 10f); // the cube now stands at (2, 0, 10)
        ball.Transform.Position = new Vec3(1f, 0f, 0f);
        var physics = f.World.Physics;
        Assert.True(physics.Raycast(new Vec3(-1f, 0f, 0f), Vec3.UnitX, out var hit));
        Assert.Same(ball, hit.collider);
        ball.Transform.Position = new Vec3(1f, 5f, 0f);
        // With the ball lifted to y = 5, a hit here could only come from a place that the ball or
        // the cube has already left.
        Assert.False(physics.Raycast(new Vec3(-1f, 0f, 0f), Vec3.UnitX, out _));
        Assert.True(physics.Raycast(new Vec3(-1f, 0f, 10f), Vec3.UnitX, out hit));
        Assert.Same(cube, hit.collider);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var f = new PhysicsFixture();
        // The farthest cube is created first, so a list in creation order would fail the check.
        for (int x = 6; x >= 1; x -= 2) f.Cube(x, 0);
        // The near faces are at 1.5, 3.5 and 5.5, so a limit of 5.4 just leaves out the third
        // cube.
        var hits = f.World.Physics.RaycastAll(new Ray(Vec3.Zero, Vec3.UnitX), 5.4f);
        Assert.Equal(["cube2,0", "cube4,0"], hits.Select(h => h.collider.Name));
        Assert.Equal([1.5f, 3.5f], hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void NonsenseRaysHitNothing(float maxDistance)
    {
        var f = new PhysicsFixture();
        f.Cube(2, 0);
        Assert.False(f.World.Physics.Raycast(Vec3.Zero, Vec3.UnitX, out _, maxDistance));
        // From here on the length is left at its default, so the zero direction and then the NaN
        // origin must each be enough to give no hit.
        Assert.False(f.World.Physics.Raycast(Vec3.Zero, Vec3.Zero, out _));
        Assert.False(f.World.Physics.Raycast(new Vec3(float.NaN), Vec3.UnitX, out _));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    public void CameraRaysThroughTheScreenPickTheCubeThere(float scale)
    {
        var f = new PhysicsFixture();
        for (int x = 0; x < 60; x++)
            for (int y = 0; y < 40; y++) f.Cube(x, y, scale);
        var camObj = f.World.CreateObject("camera");
        // Camera position and target scale with the board, so the same screen points look at the
        // same cells at both sizes.
        camObj.Transform.Position = new Vec3(30f, 14f, 2f) * scale;
        camObj.Transform.LookAt(new Vec3(30f, 0f, 10f) * scale);
        var cam = camObj.AddComponent<Camera>();

        // The fixture's screen is 1280 by 720, so these are its centre, two opposite corners and a
        // point close to a third.
        foreach (var screen in new[] { new Vec2(640, 360), new Vec2(0, 0), new Vec2(1280, 720), new Vec2(3, 715) })
        {
            var ray = cam.ScreenPointToRay(screen);
            // This goes through the static Physics entry point instead of the world's own Physics,
            // and must still query the world built here.
            Assert.True(Velmora.Engine.Physics.Raycast(ray, out var hit), $"nothing under {screen}");
            float t = (0.5f * scale - ray.origin.Y) / ray.direction.Y;
            var top = ray.GetPoint(t);
            // Dividing by the scale turns the point where the ray crosses the cube tops back into
            // cell units before rounding.
            Assert.Equal($"cube{MathF.Round(top.X / scale)},{MathF.Round(top.Z / scale)}", hit.collider.Name);
            Near(Vec3.UnitY, hit.normal);
        }
    }
}

/// <summary>
/// Covers the cell index behind rays and contacts, where its cell size has to follow the board and
/// where a collider would span a great many cells.
/// </summary>
public class BoardIndexTests
{
    [Fact]
    public void ANewBoardOfAnotherCubeSizeReplacesTheOldOneCleanly()
    {
        var f = new PhysicsFixture();
        var physics = f.World.Physics;
        var ball = f.Ball(new Vec3(-5f, 0f, 0f), 0.3f, name: "ball");
        var old = f.World.CreateObject("old board");
        for (int x = 0; x < 10; x++) f.Cube(x, 0, 1f, old.Transform);
        f.Step(1);
        // The cell size matches the cube size, although a ball 0.6 across was added before the
        // board.
        Assert.Equal(1f, physics.CellSize);

        f.World.Destroy(old);
        // This step comes between the destruction and the new board, so the old cubes are gone
        // before any of another size arrive.
        f.Step(1);
        var next = f.World.CreateObject("new board");
        for (int x = 0; x < 10; x++) f.Cube(x, 0, 2.5f, next.Transform);
        f.Step(1);

        Assert.Equal(2.5f, physics.CellSize);
        Assert.True(physics.Raycast(new Vec3(-3f, 0f, 0f), Vec3.UnitX, out var hit));
        Assert.Equal("cube0,0", hit.collider.Name);
        // A cube 2.5 wide centred on x = 0 has its near face at -1.25. The ray starts at -3,
        // already past the ball at -5.
        Assert.Equal(-1.25f, hit.point.X, 3);
        // The ball, indexed before either board, is still found where it stands.
        Assert.True(physics.Raycast(new Vec3(-8f, 0f, 0f), Vec3.UnitX, out hit));
        Assert.Same(ball, hit.collider);
        // The new board ends at 9 × 2.5 + 1.25 = 23.75, so nothing lies ahead of x = 30.
        Assert.False(physics.Raycast(new Vec3(30f, 0f, 0f), Vec3.UnitX, out _));
    }

    [Fact]
    public void AHugeStaticBoxIsStillTouchedAndHit()
    {
        var f = new PhysicsFixture();
        for (int x = 0; x < 5; x++) f.Cube(x, 0);
        var ground = f.World.CreateObject("ground");
        ground.Transform.Position = new Vec3(0f, -5f, 0f);
        // The box reaches 250 each way in x and z with its top at y = -4.5. The ball at (100,
        // -4.6, 100) and the ray at (-150, 200) are both over it and far from the small cubes.
        ground.AddComponent<BoxCollider>(b => { b.size = new Vec3(500f, 1f, 500f); b.isTrigger = true; });
        var ball = f.Ball(new Vec3(100f, -4.6f, 100f), 0.5f);
        var log = PhysicsFixture.Log(ball);
        f.Step(2);
        Assert.Equal(["+ground"], log.lines);
        Assert.True(f.World.Physics.Raycast(new Vec3(-150f, 10f, 200f), -Vec3.UnitY, out var hit));
        Assert.Equal("ground", hit.collider.Name);
        Assert.Equal(-4.5f, hit.point.Y, 3);
    }

    [Fact]
    public void AHugeMovingTriggerMeetsWhatItCoversWithoutWalkingItsCells()
    {
        var f = new PhysicsFixture();
        for (int x = 0; x < 5; x++) f.Cube(x, 0);
        f.Cube(4000, 0, name: "beyond");
        f.Ball(new Vec3(2f, 0f, 3f), 0.3f, name: "small");
        // A radius of 1000 takes in the five cubes and the small ball but not the cube at x =
        // 4000, which must be missing from the log.
        var blast = f.Ball(new Vec3(0f, 0f, 0f), 1000f, new Vec3(1f, 0f, 0f), name: "blast");
        var log = PhysicsFixture.Log(blast);
        f.Step(2);
        Assert.Equal(["+cube0,0", "+cube1,0", "+cube2,0", "+cube3,0", "+cube4,0", "+small"], log.lines.Order());
        // The ray meets the ball's surface near z = -1000, long before the cubes at z = 0.
        Assert.True(f.World.Physics.Raycast(new Vec3(0f, 0f, -2000f), Vec3.UnitZ, out var hit));
        Assert.Same(blast, hit.collider);
    }
}
