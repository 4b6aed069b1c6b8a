using Velmora.Engine;

namespace Velmora;

/// <summary>A plain 90 by 70 board full of cubes with a few chests and no castles; no match can be played on it.</summary>
public class SquareMapGenerator : MapGenerator
{
    public const int SquareWidth = 90;
    public const int SquareHeight = 70;

    public override void GenerateMap(int castleCount)
    {
        GenerateSquare(SquareWidth, SquareHeight);
        HideWaterBorders();
        int n = CubeList.Count;
        GenerateChests(BoardRange(n / 500, n / 250));
    }

    /// <summary>This board has no castles to hand out.</summary>
    public override CastleCube? GetBaseCastleForPlayer() =>
        throw new NotImplementedException("The square board has no castles for players.");

    private void GenerateSquare(int width, int height)
    {
        DestroyMap();
        MapCubes = new Cube?[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                PlaceCube(x, y);
    }
}
