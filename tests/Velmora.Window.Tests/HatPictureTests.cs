/*
 * Checks MeshPictures, which replaces small upright copies of a mesh with pre-drawn pictures of
 * it. The first tests cover the arithmetic: Bins turns a copy's heading and the line of sight into
 * a cell, and CellView gives back the view that cell is drawn from. The next ones call Take on a
 * batch and see which copies leave it. The last test renders a hat as a mesh and as a picture
 * through a WindowHost and compares the pixels, with a turned hat and a different hat as
 * counterexamples.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using EngineMesh = Velmora.Engine.Mesh;

namespace Velmora.Window.Tests;

/// <summary>Small hats drawn as pictures of themselves: which copies become pictures, from which cell, and what they show.</summary>
public class HatPictureTests
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// Heading 0 points along +Z and 90 along +X, the same convention that Atan2(X, Z) reads back
    /// below.
    /// </summary>
    private static Vec3 Heading(float degrees) => new(MathF.Sin(degrees * Deg), 0f, MathF.Cos(degrees * Deg));

    /// <summary>
    /// A unit vector pointing from the eye into the scene; a positive down angle gives a negative
    /// Y.
    /// </summary>
    private static Vec3 Sight(float headingDegrees, float downDegrees) =>
        new(MathF.Cos(downDegrees * Deg) * MathF.Sin(headingDegrees * Deg), -MathF.Sin(downDegrees * Deg), MathF.Cos(downDegrees * Deg) * MathF.Cos(headingDegrees * Deg));

    /// <summary>
    /// The rows agree with steps of 15 degrees for the copy's heading against the sight, 30 for the
    /// sight's own heading and 4 for the pitch, rounded to the nearest. In the last row, 200 - 37 =
    /// 163 and 163 / 15 = 10.9 gives 11, 200 / 30 = 6.7 gives 7, and 41 / 4 = 10.25 gives 10.
    /// </summary>
    [Theory]
    // copy's heading, sight's heading, looking down (degrees): the cell's steps
    [InlineData(0f, 0f, 52f, 0, 0, 13)]
    [InlineData(90f, 0f, 52f, 18, 0, 13)]
    [InlineData(-90f, 0f, 52f, 6, 0, 13)]
    [InlineData(180f, 0f, 31f, 12, 0, 8)]
    [InlineData(0f, 95f, 60f, 6, 3, 15)]
    [InlineData(37f, 200f, 41f, 11, 7, 10)]
    public void ACopyIsDrawnFromTheCellOfItsHeadingAgainstTheSightAndOfHowSteeplyItIsSeen(float own, float look, float down, int heading, int sight, int pitch)
    {
        Assert.True(MeshPictures.Bins(Heading(own), Sight(look, down), out int h, out int s, out int p));
        Assert.Equal((heading, sight, pitch), (h, s, p));
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(33f, 45f)]
    [InlineData(-120f, 70f)]
    [InlineData(171f, 20f)]
    public void TheCellShowsTheCopyTurnedAsItIsTurnedAgainstTheSightWithinHalfAStep(float own, float down)
    {
        // Whatever the sight's own heading, the picture shows the copy turned the same way against it.
        foreach (float look in new[] { 0f, 50f, 140f, 275f })
        {
            var sightIn = Sight(look, down);
            Assert.True(MeshPictures.Bins(Heading(own), sightIn, out int h, out int s, out int p));
            var (sight, yaw) = MeshPictures.CellView(h, s, p);
            // Only the difference between the two headings matters, so wanted and drawn are both
            // sight minus copy, in radians.
            float wanted = MathF.Atan2(sightIn.X, sightIn.Z) - own * Deg;
            float drawn = MathF.Atan2(sight.X, sight.Z) - yaw;
            // The remainder wraps the difference into half a turn either way, so angles 359
            // degrees apart count as 1 degree off.
            float off = MathF.Abs(MathF.IEEERemainder(drawn - wanted, 2f * MathF.PI));
            // A full step is 2π / HeadingSteps, so this bound is half a step, plus a little for
            // float rounding.
            Assert.True(off <= MathF.PI / MeshPictures.HeadingSteps + 1e-4f, $"turned {own}, seen from {look}: the picture is {off / Deg:F1} degrees off");
            // The sight has length 1, so its negated Y is the sine of the angle looking down.
            float downDrawn = MathF.Asin(-sight.Y) / Deg;
            Assert.True(MathF.Abs(downDrawn - down) <= MeshPictures.PitchStepDegrees / 2f + 1e-3f, $"seen {down} down, drawn {downDrawn} down");
        }
    }

    /// <summary>
    /// Such a sight has no horizontal part and therefore no heading to measure the copy against.
    /// Bins reports this by returning false, and its out values are then of no use.
    /// </summary>
    [Fact]
    public void ALineOfSightStraightDownHasNoPicture() =>
        Assert.False(MeshPictures.Bins(Vec3.UnitZ, -Vec3.UnitY, out _, out _, out _));

    /// <summary>
    /// Tipped and Mirrored are built at 8 pixels, a size at which Squashed is accepted, so their
    /// refusal comes from the tilt and the reflection. Squashed is stretched equally along X and Z
    /// and stays upright.
    /// </summary>
    public enum Copy { Small, JustOver, Large, Tipped, Mirrored, Squashed }

    [Theory]
    [InlineData(Copy.Small, true)]
    [InlineData(Copy.JustOver, false)]
    [InlineData(Copy.Large, false)]
    [InlineData(Copy.Tipped, false)]
    [InlineData(Copy.Mirrored, false)]
    [InlineData(Copy.Squashed, true)]
    public void OnlyUprightUnmirroredCopiesUnderTheSizeBecomePictures(Copy copy, bool picture)
    {
        var world = new World();
        var camera = world.CreateObject("camera").AddComponent<Camera>(c => c.fieldOfView = 60f);
        camera.Transform.Position = new Vec3(0f, 30f, -30f);
        camera.Transform.LookAt(Vec3.Zero);
        var view = new FrameView();
        view.Begin(world, camera, 1280, 720);
        var hat = Hats.TopHat();
        var batch = new MeshPass.Batch(hat, new Material("hat"));
        var pictures = new MeshPictures(new MeshPass());
        pictures.BeginFrame(view);

        // Pixels that one unit covers at distance 1: 360 / tan 30° is about 623.5. The half angle
        // matches the camera's field of view of 60, so the two must change together.
        float pixelsPerUnit = 720 * 0.5f / MathF.Tan(30f * Deg);
        float distance = new Vec3(0f, 30f, -30f).Length();
        // The scale that makes the copy's whole radius this many pixels on screen.
        float Scale(float pixels) => pixels * distance / (pixelsPerUnit * batch.Radius);
        // Small and JustOver lie 0.05 pixels either side of the limit. For a batch radius of 1,
        // Scale(8) is 8 * 42.43 / 623.5, about 0.54.
        var m = copy switch
        {
            Copy.Small => Mat4.CreateScale(Scale(Hats.PictureBelowPixels - 0.05f)),
            Copy.JustOver => Mat4.CreateScale(Scale(Hats.PictureBelowPixels + 0.05f)),
            Copy.Large => Mat4.CreateScale(Scale(30f)),
            Copy.Tipped => Mat4.CreateScale(Scale(8f)) * Mat4.CreateRotationZ(10f * Deg),
            Copy.Mirrored => Mat4.CreateScale(-Scale(8f), Scale(8f), Scale(8f)),
            _ => Mat4.CreateScale(Scale(8f) * 1.12f, Scale(8f) * 0.88f, Scale(8f) * 1.12f),
        };
        batch.Transforms[0] = m;
        batch.Count = 1;
        // Take moves the copies it accepts out of the batch and lowers its Count, so a copy is
        // drawn once, either as a picture or as a mesh.
        pictures.Take(batch, view);
        Assert.Equal(picture ? 1 : 0, pictures.Count);
        // What is not a picture stays in the batch, to be drawn as a mesh.
        Assert.Equal(picture ? 0 : 1, batch.Count);
    }

    [Fact]
    public void WithoutThePictureSizeEveryCopyIsAMesh()
    {
        var world = new World();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        // Ten times as far away as in the test above, so the copy is small on screen and its size
        // would speak for a picture.
        camera.Transform.Position = new Vec3(0f, 300f, -300f);
        camera.Transform.LookAt(Vec3.Zero);
        var view = new FrameView();
        view.Begin(world, camera, 1280, 720);
        var hat = Hats.TopHat();
        // A limit of 0 turns pictures off for this mesh, as no copy can be smaller than that.
        hat.pictureBelowPixels = 0f;
        var batch = new MeshPass.Batch(hat, new Material("hat"));
        var pictures = new MeshPictures(new MeshPass());
        pictures.BeginFrame(view);
        batch.Count = 1;
        batch.Transforms[0] = Mat4.Identity;
        pictures.Take(batch, view);
        Assert.Equal((0, 1), (pictures.Count, batch.Count));
    }

    private const int Width = 160, Height = 120;
    /// <summary>
    /// A hat as big on screen as its picture has texels (a board view shows them smaller): a part moved or
    /// turned shows as many pixels. The pictures are drawn up to this size for the test.
    /// </summary>
    private const float ShownPixels = MeshPictures.CellPixels / 2f * 7f / 8f;

    /// <summary>
    /// Names without an arm give the top hat, which the last test also uses as its different hat.
    /// </summary>
    private static EngineMesh Make(string kind) => kind switch
    {
        "crown" => Hats.Crown(),
        "propeller cap" => Hats.PropellerCap(),
        "viking helmet" => Hats.VikingHelmet(),
        _ => Hats.TopHat(),
    };

    // One hat, alone, as big on screen as the board view shows one, seen as the board camera sees a unit.
    private static World Scene(EngineMesh? mesh, float headingDegrees)
    {
        var world = new World();
        var camera = world.CreateObject("camera").AddComponent<Camera>(c => c.fieldOfView = 60f);
        camera.Transform.Position = new Vec3(0f, 40f, -32f);
        camera.Transform.LookAt(Vec3.Zero);
        var sun = world.CreateObject("sun").AddComponent<Light>();
        sun.Transform.LookAt(Light.DefaultDirection);
        // A null mesh gives the same camera and light with nothing to see, which serves as the
        // background picture.
        if (mesh is null) return world;
        // Raises the limit just above the size the hat is shown at, or the copy would be too large
        // to become a picture.
        mesh.pictureBelowPixels = ShownPixels + 1f;
        var material = new Material("hat") { enableInstancing = true };
        var hat = world.CreateObject("hat");
        float pixelsPerUnit = Height * 0.5f / MathF.Tan(30f * Deg);
        float radius = MathF.Sqrt(mesh.vertices.Max(v => v.LengthSquared()));
        // Solves the projection for the scale that makes the radius ShownPixels long. The camera's
        // distance from the origin, about 51.2, is also its distance from the hat. At 103.9 pixels
        // per unit and a radius of 1, each wanted pixel adds about 0.49 to the scale.
        hat.Transform.LocalScale = new Vec3(ShownPixels * camera.Transform.Position.Length() / (pixelsPerUnit * radius));
        hat.Transform.LocalEulerAngles = new Vec3(0f, headingDegrees, 0f);
        hat.AddComponent<MeshFilter>(f => f.mesh = mesh);
        hat.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        return world;
    }

    private static Raylib_cs.Color[] Frame(WindowHost host, World world, bool pictures)
    {
        // The switch stays on the host after the call, so each call sets it for its own frames.
        host.Renderer.Meshes.Pictures.Enabled = pictures;
        Raylib_cs.Color[]? pixels = null;
        // Runs for each drawn frame and overwrites pixels, so the last frame of the run is the one
        // returned.
        void Grab(int n)
        {
            var shot = RL.LoadImageFromScreen();
            pixels = new Raylib_cs.Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++) pixels[y * Width + x] = RL.GetImageColor(shot, x, y);
            RL.UnloadImage(shot);
        }
        host.FrameDrawn += Grab;
        Assert.True(host.Run(world, 2));
        // Unhooked so that later runs on the same host do not call this closure again.
        host.FrameDrawn -= Grab;
        return pixels!;
    }

    [UiDisplayTheory]
    [InlineData("propeller cap", 70f)]
    [InlineData("propeller cap", 250f)]
    [InlineData("viking helmet", 200f)]
    [InlineData("crown", 100f)]
    public void APictureShowsTheHatItIsOfTurnedAsTheHatIs(string kind, float heading)
    {
        // Antialiased edges would mix hat and background colours and disturb the pixel counts, so
        // MSAA is off.
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, VSync = false, Msaa = MsaaMode.Off, Resizable = false, Audio = false, Title = "hat pictures test" });
        Assert.True(host.Open());
        var empty = Frame(host, Scene(null, 0f), pictures: false);
        var world = Scene(Make(kind), heading);
        // The mesh and picture frames share one world, so only the way of drawing differs between
        // them.
        var mesh = Frame(host, world, pictures: false);
        var picture = Frame(host, world, pictures: true);
        // Without this check, a copy that stayed a mesh would be compared with itself and pass. It
        // must come before the next Frame call, which draws with pictures off.
        Assert.True(host.Renderer.Meshes.Pictures.Count == 1, $"{kind}: the copy was not drawn as a picture");
        var turned = Frame(host, Scene(Make(kind), heading + 90f), pictures: false);
        var other = Frame(host, Scene(Make(kind == "top hat" ? "viking helmet" : "top hat"), heading), pictures: false);

        int covered = Differ(empty, mesh);
        Assert.True(covered > 40, $"{kind}: the hat covers only {covered} pixels");
        int Unlike(Raylib_cs.Color[] a, Raylib_cs.Color[] b) => Enumerable.Range(0, a.Length).Count(i =>
        {
            // A pixel belongs to the hat when it differs from the empty frame by more than 12 in
            // some channel. Two hat pixels then count as unlike only beyond 40, which lets
            // differences in shading pass.
            bool inA = !Same(a[i], empty[i], 12), inB = !Same(b[i], empty[i], 12);
            return inA != inB || (inA && !Same(a[i], b[i], 40));
        });
        int differ = Unlike(mesh, picture), differTurned = Unlike(turned, picture), differOther = Unlike(other, picture);
        // Pixels the hat covers in one and not the other, or in another colour (not merely a shade lighter):
        // edge pixels here and there, where thin parts fall on other pixel middles; the hat turned a quarter,
        // or another hat, differs more (the hat is as big as its picture has texels, so an outline a texel off
        // counts whole pixels).
        Assert.True(differ * 10 <= covered * 3, $"{kind} turned {heading}: {differ} of its {covered} pixels differ from the mesh (turned {differTurned}, other {differOther})");
        // The quarter turn must differ more than 1.4 times as much: if the right picture is off by
        // 20 pixels, the turned hat needs at least 29 and, by the next check, another hat at least
        // 45.
        Assert.True(differTurned * 5 > differ * 7, $"{kind} turned {heading}: the picture is as like the hat turned a quarter ({differTurned}) as the hat itself ({differ})");
        Assert.True(differOther > 2 * differ + 4, $"{kind} turned {heading}: the picture is as like another hat ({differOther}) as its own ({differ})");
    }

    private static int Differ(Raylib_cs.Color[] a, Raylib_cs.Color[] b) => Enumerable.Range(0, a.Length).Count(i => !Same(a[i], b[i], 12));

    /// <summary>
    /// Each channel may be off by up to the given amount; alpha is ignored.
    /// </summary>
    private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b, int by) => Math.Abs(a.R - b.R) <= by && Math.Abs(a.G - b.G) <= by && Math.Abs(a.B - b.B) <= by;
}
