/*
 * Runs the game or a WindowHost on a display and judges the renderer by its counters and by the
 * pixels of saved screenshots. One test starts the whole game as a process; the others build a
 * world, run it in a host for a few frames and check the outcome. Pictures go into a fresh
 * temporary directory, which a finally block deletes even when a check fails. The sampled points
 * assume a 1280x720 picture, the size the host gives when the options name none, so changing that
 * default breaks them.
 */
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

public class WindowTests
{
    [DisplayFact]
    public void DemoRunsAndLeavesAScreenshotOfTheScene()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-window-").FullName;
        var file = Path.Combine(dir, "shot.png");
        try
        {
            // The profile lies in the temporary directory too, so it starts out empty on each run
            // and is deleted with the screenshot.
            var r = VelmoraProcess.Run($"--frames 30 --seed 1 --profile \"{Path.Combine(dir, "profile")}\" --screenshot \"{file}\"");
            Assert.True(r.ExitCode == 0, r.Err);
            var colours = DistinctColours(file);
            // Sky gradient, two territories in light and shade, the ball: far more than one colour.
            Assert.True(colours > 20, $"only {colours} colours in the screenshot");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void RenderersSharingMeshAndMaterialDrawAsOneBatch()
    {
        var world = new World();
        var cube = Primitives.Cube();
        var red = new Material { color = Rgba.red };
        var blue = new Material { color = Rgba.blue };
        for (int i = 0; i < 50; i++)
        {
            var o = world.CreateObject("cube");
            o.Transform.LocalPosition = new Vec3(i % 10, 0, i / 10);
            o.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = i % 2 == 0 ? red : blue; });
        }
        // One renderer with its own copy of the material: it must leave the shared batch.
        var own = world.CreateObject("own");
        own.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = red; });
        // Goes through material and not sharedMaterial: painting the shared one green would
        // recolour the 25 red cubes and leave only two batches.
        own.GetComponent<MeshRenderer>()!.material.color = Rgba.green;
        var hidden = world.CreateObject("hidden");
        hidden.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = blue; });
        hidden.SetActive(false);
        var cam = world.CreateObject("camera");
        cam.Transform.LocalPosition = new Vec3(5, 10, -6);
        cam.Transform.LocalEulerAngles = new Vec3(55, 0, 0);
        cam.AddComponent<Camera>();

        using var host = new WindowHost(new WindowHostOptions { MaxFrames = 3, VSync = false, Msaa = MsaaMode.Off });
        Assert.True(host.Run(world));
        // The loop makes 25 red and 25 blue cubes, which are two batches, and the green one is the
        // third. The instances are 50 + 1 = 51, as the inactive object counts in neither number.
        Assert.Equal(3, host.Renderer.Stats.BatchCount);
        Assert.Equal(51, host.Renderer.Stats.InstanceCount);
    }

    [DisplayFact]
    public void CubesThatChangeMaterialAfterSettlingShowTheNewColour()
    {
        // The board is merged into chunk meshes once it holds still; a cube taken later must not keep
        // its old colour in the merged copy.
        var world = new World();
        var cube = Primitives.Cube();
        var red = new Material { color = Rgba.red };
        var blue = new Material { color = Rgba.blue };
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
            {
                var o = world.CreateObject("cube");
                o.Transform.LocalPosition = new Vec3(x, 0, z);
                o.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = red; });
            }
        // Roots are taken in order of creation, with x as the outer loop, so a cube's index is (x
        // + 2) * 5 + (z + 2). Index 12 is x = 0, z = 0. Creating anything before the cubes would
        // shift this.
        var centre = world.Roots[12].GetComponent<MeshRenderer>()!;
        // The switch at frame 6 of 12 leaves frames before it for the board to settle and be
        // merged, and frames after it for the new colour to reach the screenshot.
        world.CreateObject("switch").AddComponent<AtFrame>(s => { s.frame = 6; s.action = () => centre.sharedMaterial = blue; });
        // Straight above the centre cube and looking down, so that cube lands in the middle of the
        // picture at (640, 360).
        var cam = world.CreateObject("camera");
        cam.Transform.LocalPosition = new Vec3(0, 6, 0);
        cam.Transform.LocalEulerAngles = new Vec3(90, 0, 0);
        cam.AddComponent<Camera>();

        var dir = Directory.CreateTempSubdirectory("velmora-merge-").FullName;
        try
        {
            var file = Path.Combine(dir, "merge.png");
            using (var host = new WindowHost(new WindowHostOptions { MaxFrames = 12, VSync = false, Msaa = MsaaMode.Off, ScreenshotPath = file }))
                Assert.True(host.Run(world));
            var (r, g, b) = Screenshots.PixelAt(file, 640, 360);
            // Compares two channels rather than exact values, which leaves room for shading.
            Assert.True(b > r, $"centre cube drawn as ({r}, {g}, {b}), not blue");
            // The cubes around the centre all kept the red material, so this point shows that the
            // change did not spread to the rest of the merged mesh.
            var (r2, _, b2) = Screenshots.PixelAt(file, 640 + 150, 360);
            Assert.True(r2 > b2, $"neighbour cube drawn as ({r2}, _, {b2}), not red");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void MergedBoardLooksTheSameAsTheBoardDrawnPieceByPiece()
    {
        // A fresh chunk draws its cubes instanced; once it held still it draws merged, with the faces
        // that look away left out. Both must give the same picture, seen from an angle that shows the
        // sides of cubes on both sides of the camera, over several chunks, with scaled and mirrored cubes.
        var world = new World();
        var cube = Primitives.Cube(0.9f);
        var mats = new[] { new Material { color = new Rgba(0.9f, 0.4f, 0.3f) }, new Material { color = new Rgba(0.3f, 0.6f, 0.9f) } };
        for (int x = -20; x < 20; x++)
            for (int z = 0; z < 24; z++)
            {
                var o = world.CreateObject("cube");
                o.Transform.LocalPosition = new Vec3(x, (x * 7 + z * 3) % 4 == 0 ? 0.4f : 0f, z);
                // A negative x scale mirrors the cube and reverses the winding of its triangles,
                // so leaving out the faces that look away has to take the sign into account.
                if ((x + z) % 5 == 0) o.Transform.LocalScale = new Vec3(-1f, 1.6f, 1f);
                // Integer division makes patches of one colour, roughly 3 by 4 cubes. The & 1
                // keeps the index at 0 or 1 for negative sums as well: x = -3, z = 0 gives -1 & 1
                // = 1, where % 2 would give -1 and fall outside the array.
                o.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = mats[((x / 3) + (z / 4)) & 1]; });
            }
        var cam = world.CreateObject("camera");
        cam.Transform.LocalPosition = new Vec3(1.3f, 9, -6);
        cam.Transform.LocalEulerAngles = new Vec3(40, 8, 0);
        cam.AddComponent<Camera>(c => c.fieldOfView = 70);

        var dir = Directory.CreateTempSubdirectory("velmora-merged-").FullName;
        try
        {
            string first = Path.Combine(dir, "instanced.png"), later = Path.Combine(dir, "merged.png");
            using (var host = new WindowHost(new WindowHostOptions { MaxFrames = 4, VSync = false, Msaa = MsaaMode.Off }))
            {
                // Nothing in the world moves, so the first and the fourth frame show the same
                // scene and can differ only in how it was drawn.
                host.FrameDrawn += n =>
                {
                    if (n == 1) Assert.True(host.SaveScreenshot(first));
                    if (n == 4)
                    {
                        // Without this check the test would also pass if the board were never
                        // merged, as it would then compare two instanced pictures.
                        Assert.True(host.Renderer.Stats.DrawCalls < 100, $"{host.Renderer.Stats.DrawCalls} draw calls: the board was not merged");
                        Assert.True(host.SaveScreenshot(later));
                    }
                };
                Assert.True(host.Run(world));
            }
            var differing = DifferingPixels(first, later);
            // The limit is 921600 / 500 = 1843 pixels, about 0.2 % of the picture, which leaves
            // room for small differences along edges but not for a missing face on many cubes.
            Assert.True(differing < 1280 * 720 / 500, $"{differing} pixels differ between the instanced and the merged board");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Pixels of two same-sized pictures on disk whose red, green or blue differ by more than <paramref name="tolerance"/>.</summary>
    internal static unsafe int DifferingPixels(string a, string b, int tolerance = 12)
    {
        // LoadImage and LoadImageColors both allocate unmanaged memory, so each of the four
        // results needs its own unload call below.
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        var pa = Raylib_cs.Raylib.LoadImageColors(ia);
        var pb = Raylib_cs.Raylib.LoadImageColors(ib);
        int n = 0;
        // The length comes from the first picture and indexes both, so they must be the same size.
        // Subtracting bytes gives an int in C#, so 10 - 20 is -10 and not a wrapped byte.
        for (int i = 0; i < ia.Width * ia.Height; i++)
            if (Math.Abs(pa[i].R - pb[i].R) > tolerance || Math.Abs(pa[i].G - pb[i].G) > tolerance || Math.Abs(pa[i].B - pb[i].B) > tolerance) n++;
        Raylib_cs.Raylib.UnloadImageColors(pa);
        Raylib_cs.Raylib.UnloadImageColors(pb);
        Raylib_cs.Raylib.UnloadImage(ia);
        Raylib_cs.Raylib.UnloadImage(ib);
        return n;
    }

    [DisplayFact]
    public void TexturesShowTheRightWayUpAndFollowOffset()
    {
        // Pixel row 0 is the bottom of a texture and uv (0, 0) its bottom-left corner; skins and the
        // world pictures rely on it. The right quad shifts the texture by half its width.
        var tex = new Velmora.Engine.Texture2D(2, 2) { pointFilter = true };
        // The bottom row is red then blue, the top row green then white. With four different
        // colours, a flip in either direction changes what the quarters show.
        tex.SetPixel(0, 0, Rgba.red);
        tex.SetPixel(1, 0, Rgba.blue);
        tex.SetPixel(0, 1, Rgba.green);
        tex.SetPixel(1, 1, Rgba.white);
        var world = new World();
        var quad = Primitives.Quad();
        // Unlit shading and point filtering keep the four colours unchanged and unblended, which
        // is why the checks below can ask for exact values.
        Material Mat(Vec2 offset) => new() { mainTexture = tex, mainTextureOffset = offset, shader = ShaderKind.Unlit };
        var left = world.CreateObject("left");
        left.Transform.LocalPosition = new Vec3(-0.6f, 0, 0);
        left.AddComponent<MeshRenderer>(r => { r.mesh = quad; r.sharedMaterial = Mat(Vec2.Zero); });
        var right = world.CreateObject("right");
        right.Transform.LocalPosition = new Vec3(0.6f, 0, 0);
        right.AddComponent<MeshRenderer>(r => { r.mesh = quad; r.sharedMaterial = Mat(new Vec2(0.5f, 0)); });
        var cam = world.CreateObject("camera");
        cam.Transform.LocalPosition = new Vec3(0, 0, -2.2f);
        cam.AddComponent<Camera>();

        var dir = Directory.CreateTempSubdirectory("velmora-texture-").FullName;
        try
        {
            var file = Path.Combine(dir, "texture.png");
            using (var host = new WindowHost(new WindowHostOptions { MaxFrames = 3, VSync = false, Msaa = MsaaMode.Off, ScreenshotPath = file }))
                Assert.True(host.Run(world));
            // Screen positions of the quads' quarters, found from the camera.
            Vec2 Screen(Vec3 p)
            {
                // The camera counts y from the bottom and the screenshot from the top, hence 720 -
                // y. The size passed in must be that of the screenshot.
                var s = cam.GetComponent<Camera>()!.WorldToScreenPoint(p, 1280, 720);
                return new Vec2(s.X, 720 - s.Y);
            }
            (int, int, int) At(Vec3 p) { var q = Screen(p); return Screenshots.PixelAt(file, (int)q.X, (int)q.Y); }
            // The left quad is centred at x = -0.6, so -0.85 and -0.35 are the middles of its
            // halves, as -0.25 and 0.25 are vertically.
            Assert.Equal((255, 0, 0), At(new Vec3(-0.85f, -0.25f, 0)));
            Assert.Equal((0, 0, 255), At(new Vec3(-0.35f, -0.25f, 0)));
            Assert.Equal((0, 255, 0), At(new Vec3(-0.85f, 0.25f, 0)));
            Assert.Equal((255, 255, 255), At(new Vec3(-0.35f, 0.25f, 0)));
            // An offset of 0.5 makes the left half read u from 0.5 to 1, which is blue. The right
            // half reads 1 to 1.5, which wraps round to 0 to 0.5 and is red.
            Assert.Equal((0, 0, 255), At(new Vec3(0.35f, -0.25f, 0)));
            Assert.Equal((255, 0, 0), At(new Vec3(0.85f, -0.25f, 0)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }


    /// <summary>
    /// Fails the test if the file is missing or not 1280x720, then counts the colours among every
    /// seventh pixel. The result is therefore a lower bound for the whole picture.
    /// </summary>
    private static unsafe int DistinctColours(string png)
    {
        Assert.True(File.Exists(png), "no screenshot written");
        var image = Raylib_cs.Raylib.LoadImage(png);
        Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width}x{image.Height}");
        var pixels = Raylib_cs.Raylib.LoadImageColors(image);
        var seen = new HashSet<int>();
        // 1280 is not a multiple of 7, so the sampled columns move from row to row: the first row
        // starts at column 0, the second at column 1 (pixel 1281).
        for (int i = 0; i < image.Width * image.Height; i += 7)
        {
            var c = pixels[i];
            // Packs the three channels into one int as the key and leaves alpha out, so pixels
            // differing only in alpha count once.
            seen.Add(c.R << 16 | c.G << 8 | c.B);
        }
        Raylib_cs.Raylib.UnloadImageColors(pixels);
        Raylib_cs.Raylib.UnloadImage(image);
        return seen.Count;
    }
}
