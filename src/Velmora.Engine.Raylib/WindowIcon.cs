using Velmora.Engine;

namespace Velmora.Engine.Raylib;

/// <summary>The game's icon on the window, for the task bar, the window switcher and the title bar.</summary>
internal static class WindowIcon
{
    /// <summary>The sizes handed to the window system, which picks the one nearest to what it draws.</summary>
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>Sets the icon from the assets; a missing or unreadable icon costs one warning, never the window.</summary>
    public static unsafe void Apply()
    {
        var images = new List<Raylib_cs.Image>();
        try
        {
            foreach (var size in Sizes)
            {
                var path = Assets.PathOf($"icon/velmora-{size}.png");
                if (!File.Exists(path)) continue;
                var image = Raylib_cs.Raylib.LoadImage(path);
                if (image.Width != size || image.Height != size) { Raylib_cs.Raylib.UnloadImage(image); continue; }
                if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8)
                    Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0)
            {
                Log.Warning("The window icon is missing from the assets (icon/velmora-*.png); the window keeps the system's.");
                return;
            }
            var array = images.ToArray();
            fixed (Raylib_cs.Image* first = array) Raylib_cs.Raylib.SetWindowIcons(first, array.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DirectoryNotFoundException)
        {
            Log.Warning($"The window icon could not be read: {e.Message}");
        }
        finally
        {
            // The window system keeps its own copy.
            foreach (var image in images) Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
