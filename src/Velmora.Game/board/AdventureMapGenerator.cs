using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The campaign boards: a cave-like island grown by a cellular automaton from a seeded random fill,
/// regenerated until its land is one piece, with castles spread over it.
/// </summary>
public class AdventureMapGenerator : MapGenerator
{
    /// <summary>Castles stay farther apart than this, in world units.</summary>
    public const int CastleMinimumDistance = 4;

    /// <summary>Smoothing passes of the automaton after the random fill.</summary>
    public const int SmoothingPasses = 5;

    /// <summary>The fill seed is drawn from [0, SeedCount), so a board size has only this many shapes.</summary>
    public const int SeedCount = 100;

    public const int Land = 0;
    public const int Wall = 1;
    public const int Reached = 2;

    /// <summary>Board width in cells; set by the match manager from the campaign level.</summary>
    public int width = 23;

    /// <summary>Board height in cells (scene data).</summary>
    public int height = 32;

    /// <summary>Chance in percent that an inner cell starts as land (scene data).</summary>
    public int randomFillPercent = 55;

    /// <summary>Working grid of the automaton: 0 land, 1 wall (water), 2 land reached by the connectivity walk.</summary>
    public int[,] map = new int[0, 0];

    /// <summary>Boards tried by the last generation, the accepted one included.</summary>
    public int Attempts { get; private set; }

    /// <summary>The fill seed of the board that was kept; -1 when the last resort of the largest piece was taken.</summary>
    public int FillSeed { get; private set; } = -1;

    protected override int CastleSpacing => CastleMinimumDistance;

    protected override void GenerateCubes() => GenerateRandomMap();

    private void GenerateRandomMap()
    {
        int w = Math.Max(0, width), h = Math.Max(0, height);
        // A board size has only SeedCount shapes. Remembering the ones that fell apart keeps a hopeless
        // size (every shape split) from spinning forever at match start.
        var failedSeeds = new bool[SeedCount];
        int failedCount = 0;
        Attempts = 0;
        FillSeed = -1;
        while (true)
        {
            Attempts++;
            DestroyMap();
            int seed = BoardRange(0, SeedCount);
            if (failedSeeds[seed]) continue;
            map = new int[w, h];
            MapCubes = new Cube?[w, h];
            RandomFillMap(seed);
            for (int i = 0; i < SmoothingPasses; i++) SmoothMap();
            if (IsMapConnected())
            {
                FillSeed = seed;
                break;
            }
            failedSeeds[seed] = true;
            if (++failedCount == SeedCount)
            {
                KeepLargestRegionOfAllShapes();
                break;
            }
        }
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (map[x, y] == Land) PlaceCube(x, y);
    }

    private void RandomFillMap(int seed) => RandomFill(map, seed, randomFillPercent);

    private void SmoothMap() => Smooth(map);

    private bool IsMapConnected() => IsConnected(map);

    /// <summary>Last resort when no shape of this size is one piece: the shape with the largest piece, the rest flooded.</summary>
    private void KeepLargestRegionOfAllShapes()
    {
        int w = map.GetLength(0), h = map.GetLength(1);
        int bestSeed = 0, bestSize = -1;
        for (int seed = 0; seed < SeedCount; seed++)
        {
            var candidate = new int[w, h];
            Build(candidate, seed, randomFillPercent);
            int size = LargestRegion(candidate, out _);
            if (size > bestSize) (bestSeed, bestSize) = (seed, size);
        }
        Build(map, bestSeed, randomFillPercent);
        LargestRegion(map, out var keep);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (map[x, y] == Land && !keep[x, y]) map[x, y] = Wall;
        Log.Warning($"No {w} by {h} board at {randomFillPercent}% fill is in one piece; the largest piece of land ({Math.Max(0, bestSize)} cells) is used.");
    }

    // --- the automaton, on plain grids so tools can survey it without a scene ---

    internal static void Build(int[,] map, int seed, int fillPercent)
    {
        RandomFill(map, seed, fillPercent);
        for (int i = 0; i < SmoothingPasses; i++) Smooth(map);
    }

    /// <summary>Walls on the outer frame, and inner cells land with <paramref name="fillPercent"/>% chance, drawn in x-then-y order.</summary>
    internal static void RandomFill(int[,] map, int seed, int fillPercent)
    {
        var random = new SeededRandom(seed);
        int w = map.GetLength(0), h = map.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                if (x == 0 || x == w - 1 || y == 0 || y == h - 1) map[x, y] = Wall;
                else map[x, y] = random.Next(0, 100) >= fillPercent ? Wall : Land;
            }
        }
    }

    /// <summary>One pass in place: more than 4 wall neighbours make a wall, fewer make land, exactly 4 keep the cell.</summary>
    internal static void Smooth(int[,] map)
    {
        int w = map.GetLength(0), h = map.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                int walls = GetSurroundingWallCount(map, x, y);
                if (walls > 4) map[x, y] = Wall;
                else if (walls < 4) map[x, y] = Land;
            }
        }
    }

    /// <summary>Walls among the 8 neighbours; cells beyond the board count as walls.</summary>
    internal static int GetSurroundingWallCount(int[,] map, int cx, int cy)
    {
        int w = map.GetLength(0), h = map.GetLength(1);
        int count = 0;
        for (int x = cx - 1; x <= cx + 1; x++)
        {
            for (int y = cy - 1; y <= cy + 1; y++)
            {
                if (x == cx && y == cy) continue;
                if (x < 0 || y < 0 || x >= w || y >= h) count++;
                else count += map[x, y];
            }
        }
        return count;
    }

    /// <summary>
    /// True when all land is one piece through side neighbours (corners do not join). A board without
    /// land is not a board, so it counts as split. On success the grid is left as it was; on failure the
    /// reached cells stay marked, as the board is thrown away.
    /// </summary>
    internal static bool IsConnected(int[,] map)
    {
        int w = map.GetLength(0), h = map.GetLength(1);
        int landCells = 0, firstX = -1, firstY = -1;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (map[x, y] == Land)
                {
                    if (landCells++ == 0) (firstX, firstY) = (x, y);
                }
        if (landCells == 0) return false;

        int cubePlacesLeft = landCells;
        TraverseCubeMapRecursively(map, firstX, firstY, ref cubePlacesLeft);
        if (cubePlacesLeft > 0) return false;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (map[x, y] == Reached) map[x, y] = Land;
        return true;
    }

    private static readonly (int dx, int dy)[] SideSteps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>
    /// Depth-first walk over land from (x, y), neighbours in the order +x, −x, +y, −y, in the order a
    /// recursive walk would take, but on its own stack: a 60-wide board would run a call stack deep.
    /// </summary>
    private static void TraverseCubeMapRecursively(int[,] map, int x, int y, ref int cubePlacesLeft)
    {
        int w = map.GetLength(0), h = map.GetLength(1);
        var stack = new Stack<(int x, int y, int next)>();
        RemoveFromCubePlaces(map, x, y, ref cubePlacesLeft);
        stack.Push((x, y, 0));
        while (stack.Count > 0)
        {
            var (cx, cy, next) = stack.Pop();
            if (next >= SideSteps.Length) continue;
            stack.Push((cx, cy, next + 1));
            int nx = cx + SideSteps[next].dx, ny = cy + SideSteps[next].dy;
            if (nx < 0 || ny < 0 || nx >= w || ny >= h || map[nx, ny] != Land) continue;
            RemoveFromCubePlaces(map, nx, ny, ref cubePlacesLeft);
            stack.Push((nx, ny, 0));
        }
    }

    private static void RemoveFromCubePlaces(int[,] map, int x, int y, ref int cubePlacesLeft)
    {
        map[x, y] = Reached;
        cubePlacesLeft--;
    }

    /// <summary>Size of the largest piece of land; <paramref name="keep"/> marks its cells. The grid is left unchanged.</summary>
    internal static int LargestRegion(int[,] map, out bool[,] keep)
    {
        int w = map.GetLength(0), h = map.GetLength(1);
        var label = new int[w, h];
        keep = new bool[w, h];
        int best = 0, bestLabel = 0, next = 0;
        var stack = new Stack<(int, int)>();
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                if (map[x, y] != Land || label[x, y] != 0) continue;
                int id = ++next, size = 0;
                label[x, y] = id;
                stack.Push((x, y));
                while (stack.Count > 0)
                {
                    var (cx, cy) = stack.Pop();
                    size++;
                    foreach (var (dx, dy) in SideSteps)
                    {
                        int nx = cx + dx, ny = cy + dy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h || map[nx, ny] != Land || label[nx, ny] != 0) continue;
                        label[nx, ny] = id;
                        stack.Push((nx, ny));
                    }
                }
                if (size > best) (best, bestLabel) = (size, id);
            }
        }
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                keep[x, y] = bestLabel != 0 && label[x, y] == bestLabel;
        return best;
    }
}
