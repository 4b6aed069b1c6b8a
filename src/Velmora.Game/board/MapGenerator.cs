using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Base of the board generators: owns the grid of cubes, the list of every cube and the castle cubes
/// still waiting for a player, and offers the building steps the generators share.
/// A generator builds in this order: clear the board and allocate the grid, create the cubes,
/// <see cref="HideWaterBorders"/>, then one <see cref="CreateCastle"/> per castle, then (square board only) chests.
/// </summary>
public abstract class MapGenerator : Component
{
    /// <summary>Ordinary cell.</summary>
    public Template<Cube>? mapPixel;

    /// <summary>Cell carrying a castle.</summary>
    public Template<CastleCube>? castleCube;

    /// <summary>Cell carrying a chest.</summary>
    public Template<ChestCube>? chestCube;

    /// <summary>Edge of one cube and the distance between neighbouring cells, in the generator's local units.</summary>
    public float mapScale = 1f;

    /// <summary>The cube standing in each cell [x, y], or none.</summary>
    public Cube?[,] MapCubes { get; protected set; } = new Cube?[0, 0];

    /// <summary>Every cube of the board, castle and chest cubes included; its count is the size of the board.</summary>
    public List<Cube> CubeList { get; protected set; } = new();

    /// <summary>Castle cubes made by this generator and not yet handed to a player.</summary>
    protected List<CastleCube> castleCubes = new();

    /// <summary>Columns of the grid (x).</summary>
    public int GridWidth => MapCubes.GetLength(0);
    /// <summary>Rows of the grid (y).</summary>
    public int GridHeight => MapCubes.GetLength(1);

    /// <summary>Castle cubes not yet handed out.</summary>
    public int CastlesLeft => castleCubes.Count;

    private GameRandom? boardRandom;

    /// <summary>The seed the board's own draws come from; none while they come from the global generator.</summary>
    public int? BoardSeed { get; private set; }

    /// <summary>
    /// From now on every draw that shapes the board (the campaign fill seed, the castle sites, which castle goes
    /// to which player, the chests) comes from a generator of its own seeded with <paramref name="seed"/>, so the
    /// same seed builds the same board with the same castle places whatever else the match has drawn.
    /// </summary>
    public void SeedBoard(int seed)
    {
        BoardSeed = seed;
        boardRandom = new GameRandom(seed);
    }

    /// <summary>A uniform integer in [min, max) for the board: from the board's seed when it has one, else the global generator.</summary>
    protected int BoardRange(int min, int max) => boardRandom is { } r ? r.Range(min, max) : Rng.Range(min, max);

    /// <summary>
    /// Builds the whole board with up to <paramref name="castleCount"/> castles. The island boards share these
    /// steps: their own cubes, the coast borders, then castles at least <see cref="CastleSpacing"/> apart.
    /// </summary>
    public virtual void GenerateMap(int castleCount)
    {
        bool quiet = HoldCollections(ExpectedCells);
        try
        {
            GenerateCubes();
            HideWaterBorders();
            for (int i = 0; i < castleCount; i++) CreateCastle(GetBaseCubeForCastle(CastleSpacing));
        }
        finally
        {
            if (quiet) ResumeCollections();
        }
    }

    /// <summary>Cells the board will hold, when the generator can tell before it builds them; 0 when it cannot.</summary>
    protected virtual int ExpectedCells => 0;

    /// <summary>What building one cell allocates, with room to spare (its object, transform, components, colliders and index entries).</summary>
    private const long BytesPerCell = 2048;
    private const long BytesBeyondCells = 8L << 20;
    private const long MostHeldBytes = 192L << 20;

    /// <summary>
    /// A big board is thousands of small objects that all live as long as the board: collecting while they are
    /// made finds nothing to free, yet copies every survivor up the generations and scans the older ones again,
    /// which grew with the square of the board. So the build runs without collections when the runtime can set
    /// the memory aside for it; if it cannot, the build goes on as before.
    /// </summary>
    /// <remarks>
    /// Setting memory aside does not collect by itself when the runtime already has enough to hand, and what the
    /// frames after a build allocate lands in what is left of it uncollected: a window restarting a world board
    /// grew by some 8 MB a match. So one full collection comes first, while the board before this one has just
    /// been torn down: it gives that back at the cost of what survives (the rest of the game). The same
    /// collection after the build had to trace and move every object of the new board as well, and cost more
    /// than the build itself.
    /// </remarks>
    private static bool HoldCollections(int cells)
    {
        if (cells <= 0) return false;
        // Another build (a parallel simulation, say) holds collections off already: this one goes on without a hold.
        if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) return false;
        long bytes = Math.Min(MostHeldBytes, cells * BytesPerCell + BytesBeyondCells);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        try
        {
            return GC.TryStartNoGCRegion(bytes);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Another build took the hold since, or the runtime will not set that much aside.
            return false;
        }
    }

    private static void ResumeCollections()
    {
        // A build that allocated more than it set aside has already been collected, which ended the region.
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>Lays the board's cubes into a fresh grid (the first step of <see cref="GenerateMap"/>).</summary>
    protected virtual void GenerateCubes() { }

    /// <summary>The least distance between two castles of this board, in world units.</summary>
    protected virtual int CastleSpacing => 0;

    /// <summary>Hands one castle cube to a new player and forgets it; none when none is left.</summary>
    public virtual CastleCube? GetBaseCastleForPlayer() => TakeRandomCastle();

    /// <summary>An ordinary cube at (x, y).</summary>
    protected Cube PlaceCube(int x, int y) => PlaceCube(x, y, mapPixel ?? throw new InvalidOperationException($"{SceneObject.Name} has no cube template."));

    /// <summary>A cube of <paramref name="template"/> at (x, y); it replaces whatever the cell referenced.</summary>
    protected T PlaceCube<T>(int x, int y, Template<T> template) where T : Cube
    {
        var cube = template.Instantiate(World, Transform);
        var t = cube.Transform;
        t.LocalScale = new Vec3(mapScale, mapScale, mapScale);
        t.LocalPosition = new Vec3(mapScale * x, 0f, mapScale * y);
        cube.GridPosition = new Vec2i(x, y);
        MapCubes[x, y] = cube;
        CubeList.Add(cube);
        return cube;
    }

    /// <summary>Drops the cube list and destroys every cube the grid still references; the caller allocates a new grid.</summary>
    protected void DestroyMap()
    {
        CubeList = new List<Cube>();
        foreach (var cube in MapCubes)
            if (cube.IsAlive()) Destroy(cube.SceneObject);
    }

    /// <summary>Shows the border piece of every inner cube that has water beside it. The outer frame is left as it is.</summary>
    protected void HideWaterBorders()
    {
        int w = GridWidth, h = GridHeight;
        for (int x = 1; x <= w - 2; x++)
        {
            for (int y = 1; y <= h - 2; y++)
            {
                var cube = MapCubes[x, y];
                if (!cube.IsAlive()) continue;
                if (!MapCubes[x + 1, y].IsAlive() || !MapCubes[x - 1, y].IsAlive()
                    || !MapCubes[x, y + 1].IsAlive() || !MapCubes[x, y - 1].IsAlive())
                {
                    CubeTemplate.ShowBorder(cube);
                }
            }
        }
    }

    /// <summary>True when <paramref name="c"/> is the low-x, low-y corner of a full 2 by 2 block of cubes.</summary>
    protected bool HasEnoughNeighboursForBase(Cube? c)
    {
        if (!c.IsAlive()) return false;
        var (x, y) = (c.GridPosition.x, c.GridPosition.y);
        if (x < 0 || y < 0 || x + 1 >= GridWidth || y + 1 >= GridHeight) return false;
        return MapCubes[x, y + 1].IsAlive() && MapCubes[x + 1, y + 1].IsAlive() && MapCubes[x + 1, y].IsAlive();
    }

    /// <summary>
    /// A random castle site: a plain cube heading a full 2 by 2 block and farther than
    /// <paramref name="minimumDistance"/> world units from every castle made so far; none when no cube qualifies.
    /// </summary>
    protected Cube? GetBaseCubeForCastle(int minimumDistance)
    {
        // One list for every castle of the build: a fresh copy of the board per castle was the build's largest array.
        var candidates = candidateScratch;
        candidates.AddRange(CubeList);
        try
        {
            while (candidates.Count > 0)
            {
                int i = BoardRange(0, candidates.Count);
                var candidate = candidates[i];
                if (HasEnoughNeighboursForBase(candidate) && !candidate.IsSpecialCube())
                {
                    if (castleCubes.Count == 0) return candidate;
                    var position = candidate.Transform.Position;
                    float nearest = float.PositiveInfinity;
                    foreach (var castle in castleCubes)
                    {
                        float d = Vec3.Distance(position, castle.Transform.Position);
                        if (d < nearest) nearest = d;
                    }
                    if (nearest > minimumDistance) return candidate;
                }
                candidates.RemoveAt(i);
            }
            return null;
        }
        finally
        {
            // Holds no cube past the search, so the cube a castle replaces is not kept alive by it.
            candidates.Clear();
        }
    }

    private readonly List<Cube> candidateScratch = new();

    /// <summary>Replaces <paramref name="cube"/> by a castle cube in the same cell; none when there is no cube.</summary>
    protected CastleCube? CreateCastle(Cube? cube)
    {
        if (!cube.IsAlive()) return null;
        if (castleCube is null)
        {
            Log.Error($"{SceneObject.Name} has no castle template; no castle is made.");
            return null;
        }
        CubeList.Remove(cube);
        var castle = PlaceCube(cube.GridPosition.x, cube.GridPosition.y, castleCube);
        castleCubes.Add(castle);
        Destroy(cube.SceneObject);
        return castle;
    }

    /// <summary>The common hand-out: a random remaining castle cube, removed from the list.</summary>
    protected CastleCube? TakeRandomCastle()
    {
        if (castleCubes.Count == 0) return null;
        int i = BoardRange(0, castleCubes.Count);
        var castle = castleCubes[i];
        castleCubes.RemoveAt(i);
        return castle;
    }

    /// <summary>Turns up to <paramref name="n"/> random plain cubes into chest cubes; stops early when none is left.</summary>
    protected void GenerateChests(int n)
    {
        if (chestCube is null)
        {
            if (n > 0) Log.Error($"{SceneObject.Name} has no chest template; no chest is placed.");
            return;
        }
        for (int k = 0; k < n; k++)
        {
            var cube = GetCubeForChest();
            if (cube is null) return;
            CubeList.Remove(cube);
            PlaceCube(cube.GridPosition.x, cube.GridPosition.y, chestCube);
            Destroy(cube.SceneObject);
        }
    }

    private Cube? GetCubeForChest()
    {
        var candidates = new List<Cube>(CubeList);
        while (candidates.Count > 0)
        {
            int i = BoardRange(0, candidates.Count);
            if (!candidates[i].IsSpecialCube()) return candidates[i];
            candidates.RemoveAt(i);
        }
        return null;
    }

    /// <summary>
    /// Merges the meshes of <paramref name="parent"/> and its active descendants into one mesh on
    /// <paramref name="parent"/> and switches the pieces off. Vertices keep their world coordinates of this
    /// moment, so call it while the parent's world transform is the identity.
    /// </summary>
    public static MeshRenderer CombineMesh(Transform parent, Material? material)
    {
        var filters = new List<MeshFilter>();
        parent.SceneObject.GetComponentsInChildren(filters);
        var entries = new List<(Mesh mesh, Mat4 matrix)>(filters.Count);
        foreach (var filter in filters)
        {
            if (filter.mesh is { } m) entries.Add((m, filter.Transform.LocalToWorldMatrix));
            filter.SceneObject.SetActive(false);
        }

        var combined = MeshBuilder.Combine(entries, $"{parent.Name} (combined)");
        parent.SceneObject.AddComponent<MeshFilter>(f => f.mesh = combined);
        var renderer = parent.SceneObject.AddComponent<MeshRenderer>(_ => { });
        renderer.sharedMaterial = material;
        return renderer;
    }
}
