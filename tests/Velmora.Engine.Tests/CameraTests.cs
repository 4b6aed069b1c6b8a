/*
 * Checks a camera's mappings between world, screen and clip space, against hand-worked geometry
 * and against each other. MakeCamera builds a fresh world whose simulated input supplies the
 * default screen size, so the pixel numbers in the tests follow from 1280 by 720 and a 60 degree
 * field of view. Screen points have their origin at the bottom left, with y growing upward and z
 * holding the view depth. The matrix tests work in System.Numerics' row-vector convention.
 */
using System.Numerics;

namespace Velmora.Engine.Tests;

public class CameraTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Position is set before LookAt because the target is a point, so the resulting direction
    /// depends on where the camera stands. The clip planes are left at the camera's defaults, which
    /// the depth test relies on.
    /// </summary>
    private static Camera MakeCamera(Vec3 position, Vec3 lookAt, int width = 1280, int height = 720)
    {
        var world = new World(new WorldOptions { Input = new SimulatedInput { ScreenWidth = width, ScreenHeight = height } });
        var obj = world.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent<Camera>(c => c.fieldOfView = 60f);
    }

    private static void Near(Vec3 expected, Vec3 actual, float eps = Eps)
    {
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ScreenIsNotMirroredAndYPointsUp()
    {
        var cam = MakeCamera(Vec3.Zero, new Vec3(0, 0, 1));
        // A point straight ahead lands on the centre pixel, 1280 / 2 by 720 / 2, and keeps its
        // depth of 5 as z.
        Near(new Vec3(640, 360, 5), cam.WorldToScreenPoint(new Vec3(0, 0, 5)));
        var right = cam.WorldToScreenPoint(new Vec3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vec3(0, 1, 5));
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < Eps, $"+x should show to the right: {right}");
        Assert.True(up.Y > 360 && MathF.Abs(up.X - 640) < Eps, $"+y should show upward: {up}");
    }

    [Fact]
    public void EdgesOfTheFieldOfViewLandOnTheScreenEdges()
    {
        var cam = MakeCamera(Vec3.Zero, new Vec3(0, 0, 1));
        // The field of view is vertical and 60 degrees, so its upper edge lies 30 degrees off the
        // axis. At depth 10 that is 10 * 0.577 = 5.77 units up, which must land on y = 720.
        float tanHalf = MathF.Tan(30f * MathUtil.Deg2Rad);
        float aspect = 1280f / 720f;
        Near(new Vec3(640, 720, 10), cam.WorldToScreenPoint(new Vec3(0, 10 * tanHalf, 10)));
        // The horizontal half extent is the vertical one times the aspect: 5.77 * 1.778 = 10.26
        // units. The left and lower edges together give pixel (0, 0).
        Near(new Vec3(0, 0, 10), cam.WorldToScreenPoint(new Vec3(-10 * tanHalf * aspect, -10 * tanHalf, 10)));
    }

    public static TheoryData<Vec3> WorldPoints => new()
    {
        new Vec3(0, 0, 0), new Vec3(3, 0, 7), new Vec3(-12, 2, 30), new Vec3(40, -1, 55),
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void ScreenAndWorldPointsRoundTrip(Vec3 world)
    {
        var cam = MakeCamera(new Vec3(5, 20, -15), new Vec3(5, 0, 10));
        var screen = cam.WorldToScreenPoint(world);
        // The point has gone through two float conversions at depths of up to about 68 units, so
        // it is held to 0.01 instead of the default 0.001.
        Near(world, cam.ScreenToWorldPoint(screen), 1e-2f);
        // The screen point's z is the distance along the camera's forward axis.
        Assert.Equal(Vec3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 2);
    }

    [Fact]
    public void ViewMatrixPutsTheCameraAtTheOriginLookingDownZ()
    {
        var cam = MakeCamera(new Vec3(5, 20, -15), new Vec3(5, 0, 10));
        cam.Transform.LocalScale = new Vec3(3, 3, 3); // the object's scale must not distort the view
        var view = cam.ViewMatrix;
        // Transform applies the translation and TransformNormal leaves it out, so this line checks
        // the camera's place and the next two check only its axes. An object scale leaking into
        // the view would shorten those axes to a third.
        Near(Vec3.Zero, Vec3.Transform(cam.Transform.Position, view));
        Near(new Vec3(0, 0, 1), Vec3.TransformNormal(cam.Transform.Forward, view));
        Near(new Vec3(1, 0, 0), Vec3.TransformNormal(cam.Transform.Right, view));
    }

    /// <summary>
    /// The distances are the camera's default near and far planes, and must map to depths -1 and 1
    /// after the divide by w.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void ProjectionMapsTheClipPlanesToTheDepthRange(float distance, float ndcZ)
    {
        var cam = MakeCamera(Vec3.Zero, new Vec3(0, 0, 1));
        var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), cam.ProjectionMatrix(16f / 9f));
        Assert.Equal(ndcZ, clip.Z / clip.W, 3);
        // w carries the view depth, which is what makes dividing by it shrink distant things.
        Assert.Equal(distance, clip.W, 3);
    }

    [Fact]
    public void ProjectionAgreesWithWorldToScreenPoint()
    {
        var cam = MakeCamera(new Vec3(2, 8, -6), new Vec3(0, 0, 4));
        var p = new Vec3(3, 1, 6);
        // Vectors are rows here, so the left matrix applies first: view, then projection. Swapping
        // the factors would project world coordinates before moving them into camera space.
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewMatrix * cam.ProjectionMatrix(1280f / 720f));
        var screen = cam.WorldToScreenPoint(p);
        // Clip coordinates from -1 to 1 are moved to 0 to 1 and then scaled to pixels, so 0
        // becomes 640 across and 360 up.
        Assert.Equal((clip.X / clip.W + 1) * 0.5f * 1280, screen.X, 1);
        Assert.Equal((clip.Y / clip.W + 1) * 0.5f * 720, screen.Y, 1);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(100f, 650f)]
    public void ScreenRaysPassThroughThePointsThatProjectThere(float x, float y)
    {
        var cam = MakeCamera(new Vec3(0, 15, -10), new Vec3(0, 0, 5));
        var ray = cam.ScreenPointToRay(new Vec2(x, y));
        Assert.Equal(1f, ray.direction.Length(), 4);
        // The origin lies on the near plane for every pixel. The test therefore measures along the
        // forward axis: for a corner ray the straight distance from the camera is longer than
        // nearClipPlane.
        Assert.Equal(cam.nearClipPlane, Vec3.Dot(ray.origin - cam.Transform.Position, cam.Transform.Forward), 3);
        // Points at several distances along one ray must all project back to the pixel it came
        // from, which fails if either the origin or the direction is off.
        foreach (var d in new[] { 1f, 10f, 50f })
        {
            var s = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(x, s.X, 1);
            Assert.Equal(y, s.Y, 1);
        }
    }

    [Fact]
    public void CallerSuppliedScreenSizeOverridesTheInputs()
    {
        var cam = MakeCamera(Vec3.Zero, new Vec3(0, 0, 1), 1280, 720);
        // (400, 300) is the centre only of an 800 by 600 screen. Had the input's 1280 by 720 been
        // used, the ray would lean left and down instead of running along +z.
        var own = cam.ScreenPointToRay(new Vec2(400, 300), 800, 600);
        Near(Vec3.UnitZ, own.direction);
        Near(new Vec3(400, 300, 5), cam.WorldToScreenPoint(new Vec3(0, 0, 5), 800, 600));
        // A window minimised to nothing still gives finite answers.
        var degenerate = cam.ScreenPointToRay(new Vec2(0, 0), 0, 0);
        Assert.True(float.IsFinite(degenerate.direction.X) && float.IsFinite(degenerate.origin.X));
    }
}
