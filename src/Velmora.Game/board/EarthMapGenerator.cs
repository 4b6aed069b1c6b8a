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
            for (int x = 0; x < mapTexture.Width; x++)
                for (int y = 0; y < mapTexture.Height; y++)
                    if (mapTexture.GetPixel(x, y).a > LandAlpha) land++;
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
        MapCubes = new Cube?[w, h];
        // Texture rows count from the bottom, as the board's y does.
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (mapTexture.GetPixel(x, y).a > LandAlpha) PlaceCube(x, y);
    }
}
