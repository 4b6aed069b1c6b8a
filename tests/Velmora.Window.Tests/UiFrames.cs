using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Velmora.Window.Tests;

/// <summary>Windows, screen-sized canvases and read-back frames for the tests that draw UI.</summary>
internal static class UiFrames
{
    /// <summary>
    /// Opens a hidden window of that size for a test that draws. Without a window every draw would only complain,
    /// pixel by pixel, for as long as the test runs, so a window that does not open fails the test at once.
    /// </summary>
    public static void OpenHiddenWindow(int width, int height, string title)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(width, height, title);
        Assert.True(RL.IsWindowReady(), "the window did not open");
    }

    /// <summary>A world whose canvas is laid out for a screen of exactly this size, so UI keeps its pixel sizes.</summary>
    public static (World world, Canvas canvas) ScreenCanvas(int width, int height)
    {
        var world = new World(new WorldOptions { Input = new SimulatedInput { ScreenWidth = width, ScreenHeight = height } });
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>(c => c.referenceResolution = new Vec2(width, height));
        return (world, canvas);
    }

    /// <summary>The UI drawn over a plain background into the open window, and read back as pixels (top row first).</summary>
    public static Color[] Draw(UiRenderer ui, World world, int width, int height, Color background)
    {
        RL.BeginDrawing();
        RL.ClearBackground(background);
        ui.Draw(world, width, height);
        Rlgl.DrawRenderBatchActive();
        var shot = RL.LoadImageFromScreen();
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) pixels[y * width + x] = RL.GetImageColor(shot, x, y);
        RL.UnloadImage(shot);
        RL.EndDrawing();
        return pixels;
    }
}
