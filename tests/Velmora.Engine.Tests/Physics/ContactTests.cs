/*
 * Steps small worlds built by PhysicsFixture and compares the contacts that ContactLog components
 * recorded, "+name" for a begin and "-name" for an end. A log hears only what happens after it is
 * attached, so tests attach it before the first step. The cases cover moving and static colliders,
 * the trigger rule, removal of either side, and callbacks that change the world or throw while
 * contacts are being reported.
 */
namespace Velmora.Engine.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void BallCrossingARowOfCubesEntersAndLeavesEachOnceInOrder(float scale)
    {
        var f = new PhysicsFixture();
        var cubes = Enumerable.Range(0, 4).Select(x => f.Cube(x, 0, scale, name: $"c{x}")).ToArray();
        var cubeLogs = cubes.Select(PhysicsFixture.Log).ToArray();
        // Start, radius and speed all grow with the scale, so the crossing takes the same time at
        // any size. At scale 1 the ball goes from x = -1.2 to 4.8 in 3 seconds, and its trailing
        // edge ends at 4.5, beyond the last face at 3.5.
        var ball = f.Ball(new Vec3(-1.2f * scale, 0, 0), 0.3f * scale, new Vec3(2f * scale, 0, 0));
        var ballLog = PhysicsFixture.Log(ball);

        f.host.RunSeconds(3f); // ends well past the last cube

        // The cubes share faces, so the ball touches the next one before it leaves the last. At
        // scale 1 it reaches c1 when its centre is at x = 0.2 and leaves c0 at x = 0.8, which puts
        // "+c1" before "-c0".
        Assert.Equal(["+c0", "+c1", "-c0", "+c2", "-c1", "+c3", "-c2", "-c3"], ballLog.lines);
        foreach (var log in cubeLogs) Assert.Equal(["+ball", "-ball"], log.lines);
    }

    [Fact]
    public void StaticCubesNeverTouchEachOtherEvenWhenMovedIntoEachOther()
    {
        var f = new PhysicsFixture();
        var a = f.Cube(0, 0);
        var b = f.Cube(5, 0);
        var logs = new[] { PhysicsFixture.Log(a), PhysicsFixture.Log(b) };
        f.Step(3);
        // The cubes are one unit wide, so at x = 0.2 this one overlaps the cube at 0. Neither has
        // a Rigidbody, and moving a Transform must not make up for that.
        b.Transform.Position = new Vec3(0.2f, 0, 0);
        f.Step(3);
        Assert.All(logs, l => Assert.Empty(l.lines));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void AContactNeedsATriggerOnOneSide(bool ballTrigger, bool cubeTrigger, bool expected)
    {
        var f = new PhysicsFixture();
        var cube = f.Cube(0, 0);
        cube.isTrigger = cubeTrigger;
        var ball = f.Ball(Vec3.Zero, 0.3f, trigger: ballTrigger);
        var log = PhysicsFixture.Log(ball);
        f.Step(2);
        // The ball sits inside the cube from the start, so a permitted contact gives exactly one
        // begin line and no end.
        Assert.Equal(expected, log.lines.Count == 1);
    }

    [Fact]
    public void TwoBallsMeetingBothHearOfIt()
    {
        var f = new PhysicsFixture();
        var a = f.Ball(new Vec3(-1, 0, 0), 0.3f, new Vec3(1, 0, 0), "a");
        var b = f.Ball(new Vec3(1, 0, 0), 0.3f, new Vec3(-1, 0, 0), "b");
        var la = PhysicsFixture.Log(a);
        var lb = PhysicsFixture.Log(b);
        // The centres start 2 apart and close at 2 per second. The balls touch at a distance of
        // 0.6, after 0.7 seconds, and part after 1.3, so 2 seconds cover both events.
        f.host.RunSeconds(2f);
        Assert.Equal(["+b", "-b"], la.lines);
        Assert.Equal(["+a", "-a"], lb.lines);
    }

    /// <summary>
    /// The ways to end a contact from one side. DisableCubeCollider differs from the rest: it
    /// leaves the object and its ContactLog active.
    /// </summary>
    public enum Removal { DestroyCube, DestroyBall, DeactivateCube, DisableCubeCollider, DeactivateBall }

    [Theory]
    [InlineData(Removal.DestroyCube)]
    [InlineData(Removal.DestroyBall)]
    [InlineData(Removal.DeactivateCube)]
    [InlineData(Removal.DisableCubeCollider)]
    [InlineData(Removal.DeactivateBall)]
    public void RemovingOneSideEndsTheContactForTheOther(Removal how)
    {
        var f = new PhysicsFixture();
        var cube = f.Cube(0, 0, name: "cube");
        var ball = f.Ball(Vec3.Zero, 0.3f);
        var cubeLog = PhysicsFixture.Log(cube);
        var ballLog = PhysicsFixture.Log(ball);
        f.Step(2);
        Assert.Equal(["+cube"], ballLog.lines);

        switch (how)
        {
            case Removal.DestroyCube: f.World.Destroy(cube.SceneObject); break;
            case Removal.DestroyBall: f.World.Destroy(ball.SceneObject); break;
            case Removal.DeactivateCube: cube.SceneObject.SetActive(false); break;
            case Removal.DisableCubeCollider: cube.Enabled = false; break;
            case Removal.DeactivateBall: ball.SceneObject.SetActive(false); break;
        }
        f.Step(3);

        // The log sits on the same object as the collider, so a destroyed or deactivated side does
        // not hear its own end. With only the collider disabled, both logs still record one.
        bool cubeGone = how is Removal.DestroyCube or Removal.DeactivateCube;
        bool ballGone = how is Removal.DestroyBall or Removal.DeactivateBall;
        Assert.Equal(ballGone ? ["+cube"] : ["+cube", "-cube"], ballLog.lines);
        Assert.Equal(cubeGone ? ["+ball"] : ["+ball", "-ball"], cubeLog.lines);
    }

    [Fact]
    public void ReactivatedCubeBeginsAgain()
    {
        var f = new PhysicsFixture();
        var cube = f.Cube(0, 0, name: "cube");
        var ballLog = PhysicsFixture.Log(f.Ball(Vec3.Zero, 0.3f));
        f.Step(2);
        // Steps run while the cube is inactive, so the end is recorded before the cube returns and
        // the second begin counts as a new contact.
        cube.SceneObject.SetActive(false);
        f.Step(2);
        cube.SceneObject.SetActive(true);
        f.Step(2);
        Assert.Equal(["+cube", "-cube", "+cube"], ballLog.lines);
    }

    [Fact]
    public void CallbacksThatDestroyAndBuildDoNotDisturbTheOtherContacts()
    {
        var f = new PhysicsFixture();
        var cubes = Enumerable.Range(0, 3).Select(x => f.Cube(x, 0, name: $"c{x}")).ToArray();
        // The ball spans x = -0.2 to 2.2 and so overlaps all three cubes from the first step.
        var ball = f.Ball(new Vec3(1, 0, 0), 1.2f);
        var ballLog = PhysicsFixture.Log(ball);
        int built = 0;
        // Every cube touched destroys itself and lays a new cube far away, from inside the callback.
        foreach (var c in cubes)
            PhysicsFixture.Log(c).onBegin = _ =>
            {
                f.World.Destroy(c.SceneObject);
                // The new cubes stand at x = 100, 101 and 102, out of the ball's reach, so they
                // add colliders during the callbacks without adding lines to its log.
                f.Cube(100 + built++, 0, name: "late");
                c.SceneObject.SetActive(false);
            };

        f.Step(3);

        Assert.Equal(3, built);
        // Sorting leaves the order among the three begins open, but Take and Skip still require
        // every begin to come before the first end.
        Assert.Equal(["+c0", "+c1", "+c2"], ballLog.lines.Take(3).Order());
        Assert.Equal(6, ballLog.lines.Count); // each gone cube ends once
        Assert.Equal(["-c0", "-c1", "-c2"], ballLog.lines.Skip(3).Order());
    }

    [Fact]
    public void CollidersOnAChildMoveWithTheBodyAndScaleWithIt()
    {
        var f = new PhysicsFixture();
        f.Cube(3, 0, name: "far");
        var root = f.World.CreateObject("unit");
        var rb = root.AddComponent<Rigidbody>(r => r.velocity = new Vec3(1, 0, 0));
        var child = f.World.CreateObject("skin", root.Transform);
        // The scale is set on the root, above the collider's own object, so the child's radius of
        // 0.25 must become 0.5 in the world.
        root.Transform.LocalScale = new Vec3(2f);
        var ball = child.AddComponent<SphereCollider>(s => { s.radius = 0.25f; s.isTrigger = true; });
        var log = PhysicsFixture.Log(ball);

        f.Step(1);
        Assert.Equal(0.5f, ball.Bounds.max.X - root.Transform.Position.X, 3);

        // The scaled radius 0.5 reaches the cube at x = 2.5 when the centre passes x = 2.
        f.host.RunUntil(() => log.lines.Count > 0, 200);
        Assert.Equal(["+far"], log.lines);
        // The root moves 0.02 per step and contacts are found on steps, so the begin may come
        // slightly after x = 2 but not before it.
        Assert.InRange(root.Transform.Position.X, 2f, 2.05f);

        // The velocity is still set, yet a kinematic body must not be moved by it, so the position
        // has to stay exactly equal.
        rb.isKinematic = true;
        var x = root.Transform.Position.X;
        f.Step(5);
        Assert.Equal(x, root.Transform.Position.X);
    }

    [Fact]
    public void RemovingTheBodyMakesTheColliderStaticAndSilent()
    {
        var f = new PhysicsFixture();
        f.Cube(0, 0, name: "cube");
        var ball = f.Ball(Vec3.Zero, 0.3f);
        var log = PhysicsFixture.Log(ball);
        f.Step(2);
        // Only the Rigidbody goes; the collider and its log stay in place. The pair then has no
        // body on either side, so the contact ends once and does not begin again although the
        // shapes still overlap.
        f.World.Destroy(ball.SceneObject.GetComponent<Rigidbody>());
        f.Step(3);
        Assert.Equal(["+cube", "-cube"], log.lines);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        var f = new PhysicsFixture();
        var cube = f.Cube(0, 0, name: "cube");
        var ball = f.Ball(Vec3.Zero, 0.3f);
        // The exception comes from the cube's side of the contact. The ball's side must still get
        // its begin, and the error must reach the log instead of stopping the step.
        PhysicsFixture.Log(cube).onBegin = _ => throw new InvalidOperationException("boom");
        var ballLog = PhysicsFixture.Log(ball);
        using (Velmora.Engine.Log.Capture(out var captured))
        {
            f.Step(2);
            Assert.Contains(captured, l => l.level == LogLevel.Error && l.line.Contains("boom"));
        }
        Assert.Equal(["+cube"], ballLog.lines);
    }
}
