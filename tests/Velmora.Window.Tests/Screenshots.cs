using Velmora.Engine;

namespace Velmora.Window.Tests;

/// <summary>Reading back the screenshots the window tests take.</summary>
internal static class Screenshots
{
    /// <summary>The colour of one pixel, counted from the picture's top row as image files are.</summary>
    public static unsafe (int r, int g, int b) PixelAt(string png, int x, int yFromTop)
    {
        var image = Raylib_cs.Raylib.LoadImage(png);
        var pixels = Raylib_cs.Raylib.LoadImageColors(image);
        var c = pixels[yFromTop * image.Width + x];
        Raylib_cs.Raylib.UnloadImageColors(pixels);
        Raylib_cs.Raylib.UnloadImage(image);
        return (c.R, c.G, c.B);
    }
}

/// <summary>Runs an action on one chosen frame, to change the scene in the middle of a window run.</summary>
internal sealed class AtFrame : Component
{
    public int frame;
    public Action? action;

    protected override void OnUpdate()
    {
        if (Time.frameCount == frame) action?.Invoke();
    }
}
