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
        Assert.Equal(3, host.Renderer.LastBatchCount);
        Assert.Equal(51, host.Renderer.LastInstanceCount);
    }

    private static unsafe int DistinctColours(string png)
    {
        Assert.True(File.Exists(png), "no screenshot written");
        var image = Raylib_cs.Raylib.LoadImage(png);
        Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width}x{image.Height}");
        var pixels = Raylib_cs.Raylib.LoadImageColors(image);
        var seen = new HashSet<int>();
        for (int i = 0; i < image.Width * image.Height; i += 7)
        {
            var c = pixels[i];
            seen.Add(c.R << 16 | c.G << 8 | c.B);
        }
        Raylib_cs.Raylib.UnloadImageColors(pixels);
        Raylib_cs.Raylib.UnloadImage(image);
        return seen.Count;
    }
}
