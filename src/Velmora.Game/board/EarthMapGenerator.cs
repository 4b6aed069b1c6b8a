using Velmora.Engine;

namespace Velmora;

/// <summary>A board read from a picture of the world: every opaque enough pixel is a land cube.</summary>
public class EarthMapGenerator : MapGenerator
{
    /// <summary>Castles stay farther apart than this, in world units.</summary>
    public const int CastleMinimumDistance = 5;

    /// <summary>A pixel is land when its alpha is strictly above this.</summary>
    public const float LandAlpha = 0.1f;

    /// <summary>The world picture; one cell per pixel, its bottom row at the low-z side of the board.</summary>
    public Texture2D? mapTexture;

    protected override int CastleSpacing => CastleMinimumDistance;

    protected override int ExpectedCells
    {
        get
        {
            if (mapTexture is null) return 0;
            int land = 0;
            foreach (var p in mapTexture.pixels)
                if (IsLand(p)) land++;
            return land;
        }
    }

    protected override void GenerateCubes()
    {
        DestroyMap();
        if (mapTexture is null)
        {
            Log.Error($"{SceneObject.Name} has no world picture; the board stays empty.");
            MapCubes = new Cube?[0, 0];
            return;
        }
        int w = mapTexture.Width, h = mapTexture.Height;
        var pixels = mapTexture.pixels;
        MapCubes = new Cube?[w, h];
        // Texture rows count from the bottom, as the board's y does.
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (IsLand(pixels[y * w + x])) PlaceCube(x, y);
    }

    /// <summary>The land test on the stored pixel, with the alpha as <see cref="Texture2D.GetPixel"/> gives it.</summary>
    private static bool IsLand(Rgba32 p) => p.a / 255f > LandAlpha;
}
