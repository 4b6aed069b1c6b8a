using Velmora.Engine;

namespace Velmora.Engine.Raylib;

/// <summary>Draws the UI canvases of a world over the 3D scene, in screen pixels.</summary>
public static class UiRenderer
{
    public static void Draw(World world, int width, int height)
    {
        // filled in with the UI toolkit
    }
}
