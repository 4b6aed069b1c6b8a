using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Velmora.Window.Tests;

/// <summary>The UI drawn over a plain background into the open window, and read back as pixels (top row first).</summary>
internal static class UiFrames
{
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
