/*
 * Checks the renderer's shortcut of not clearing a frame that the sea covers completely. Shoot
 * builds a small board with its sea, runs a four-frame window from a given camera and returns
 * whether the sea was reported as filling the view, along with the screenshot's path. One test
 * compares pictures taken with the shortcut on and off from the same camera; the other looks past
 * the sea and expects the sky.
 */
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Scenes;

namespace Velmora.Window.Tests;

public class SeaFillTests
{
    // A board of 5 × 5 cubes in the middle of the game's own sea, looked at from the camera's place and pitch.
    private static (bool filled, string file) Shoot(Vec3 camera, float pitch, bool fillWithSea, string file)
    {
        var world = new World();
        var surface = world.CreateObject("board").AddComponent<BoardSurface>(_ => { });
        surface.Configure(5, 5, new Vec3(-2, 0, -2), 1f, 1f);
        var land = new Material { color = new Rgba(0.8f, 0.3f, 0.3f) };
        // Cells go row by row, and each cube sits where its cell is: i = 7 is cell (2, 1), placed
        // at x = 0, z = -1. The grid therefore runs from -2 to 2 on both axes, matching the origin
        // given to Configure.
        for (int i = 0; i < 25; i++)
        {
            var o = world.CreateObject("cube");
            o.Transform.LocalPosition = new Vec3(i % 5 - 2, 0, i / 5 - 2);
            surface.SetCell(i % 5, i / 5, o.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube(); r.sharedMaterial = land; }));
        }
        MatchScene.AddWater(world, new Vec3(0f, 0.5f, 0f), new Vec2(5f, 5f), 1f);
        var cam = world.CreateObject("camera");
        cam.Transform.LocalPosition = camera;
        cam.Transform.LocalEulerAngles = new Vec3(pitch, 0, 0);
        cam.AddComponent<Camera>();
        using var host = new WindowHost(new WindowHostOptions { MaxFrames = 4, VSync = false, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f, ScreenshotPath = file });
        bool filled = false;
        // From the first frame drawn on, so the frames after it draw over whatever the one before left.
        host.FrameDrawn += n =>
        {
            // Overwritten after each drawn frame, so the value returned is that of the last one.
            // The switch below takes effect only from the next frame, which leaves the first with
            // the renderer's own setting.
            filled = host.Renderer.Stats.SeaFilledView;
            host.Renderer.FillsViewWithSea = fillWithSea;
        };
        Assert.True(host.Run(world));
        return (filled, file);
    }

    [DisplayFact]
    public void ASeaThatFillsTheViewLeavesTheFrameAsAClearedOneWouldBe()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-sea-fill-").FullName;
        try
        {
            var (filled, skipping) = Shoot(new Vec3(0, 9, -5), 60f, true, Path.Combine(dir, "skip.png"));
            var (_, clearing) = Shoot(new Vec3(0, 9, -5), 60f, false, Path.Combine(dir, "clear.png"));
            // Without this check the comparison could pass on a view where the shortcut never
            // applied.
            Assert.True(filled, "the sea seen from above should fill the view");
            // Zero tolerance: a single pixel left over from an earlier frame fails the test.
            Assert.Equal(0, WindowTests.DifferingPixels(skipping, clearing, tolerance: 0));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void AViewReachingPastTheSeaClearsAndShowsTheSky()
    {
        // Looking out level from low down: the sky is above the horizon, and the sea ends before the far corners.
        var dir = Directory.CreateTempSubdirectory("velmora-sea-sky-").FullName;
        try
        {
            var (filled, file) = Shoot(new Vec3(0, 2, -8), 5f, true, Path.Combine(dir, "sky.png"));
            Assert.False(filled);
            // Five rows below the top edge, well above the horizon.
            var (r, g, b) = Screenshots.PixelAt(file, 640, 5);
            // The expected sky is the camera's default background taken 12% of the way to black,
            // so a channel of 200 becomes 176; each channel may then differ by up to 6 steps of
            // 255.
            var top = Rgba.Lerp(new Camera().backgroundColor, Rgba.black, 0.12f);
            Assert.True(Math.Abs(r - top.R8) <= 6 && Math.Abs(g - top.G8) <= 6 && Math.Abs(b - top.B8) <= 6, $"the top of the view shows ({r}, {g}, {b}), not the sky");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
