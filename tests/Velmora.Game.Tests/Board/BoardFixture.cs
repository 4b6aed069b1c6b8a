using Velmora.Engine;

namespace Velmora.Game.Tests.Board;

/// <summary>A headless world with a seed and the real cell templates, and helpers to build and read boards.</summary>
internal sealed class BoardFixture
{
    public BoardFixture(int seed = 1)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        Cells = BoardTemplates.Cells.Create();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public BoardTemplates.Cells Cells { get; }

    public T Create<T>(Template<MapGenerator> template) where T : MapGenerator => (T)template.Instantiate(World);

    /// <summary>A generator whose land is drawn as text: '#' is a cube, '.' water; the first line is the top row (highest y).</summary>
    public LayoutMapGenerator Layout(params string[] rows) =>
        World.CreateObject("Layout map").AddComponent<LayoutMapGenerator>(g =>
        {
            g.mapPixel = Cells.Cube;
            g.castleCube = Cells.Castle;
            g.chestCube = Cells.Chest;
            g.rows = rows;
        });

    public static bool BorderShown(Cube cube) => cube.border is { } b && b.SceneObject.ActiveSelf;

    /// <summary>True when the cubes of the grid form one piece through side neighbours.</summary>
    public static bool IsOnePiece(MapGenerator g)
    {
        var cells = g.MapCubes;
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var seen = new bool[w, h];
        var stack = new Stack<(int x, int y)>();
        int total = 0, reached = 0;
        foreach (var c in cells) if (c.IsAlive()) total++;
        if (total == 0) return false;
        for (int x = 0; x < w && stack.Count == 0; x++)
            for (int y = 0; y < h && stack.Count == 0; y++)
                if (cells[x, y].IsAlive()) { stack.Push((x, y)); seen[x, y] = true; }
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            reached++;
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || seen[nx, ny] || !cells[nx, ny].IsAlive()) continue;
                seen[nx, ny] = true;
                stack.Push((nx, ny));
            }
        }
        return reached == total;
    }

    /// <summary>Every cube in the list sits in the cell of its grid position, and every live cell is in the list once.</summary>
    public static void AssertGridMatchesList(MapGenerator g)
    {
        var listed = new HashSet<Cube>(g.CubeList);
        Assert.Equal(g.CubeList.Count, listed.Count);
        foreach (var cube in g.CubeList)
        {
            Assert.Same(cube, g.MapCubes[cube.GridPosition.x, cube.GridPosition.y]);
            Assert.Equal(new Vec3(g.mapScale * cube.GridPosition.x, 0f, g.mapScale * cube.GridPosition.y), cube.Transform.LocalPosition);
        }
        int live = 0;
        foreach (var c in g.MapCubes) if (c.IsAlive()) { live++; Assert.Contains(c, listed); }
        Assert.Equal(g.CubeList.Count, live);
    }
}

/// <summary>A generator for tests: builds its land from text and lets tests call the shared steps one by one.</summary>
internal sealed class LayoutMapGenerator : MapGenerator
{
    public string[] rows = [];
    public int castleDistance = 4;

    public void Build()
    {
        DestroyMap();
        int h = rows.Length, w = h == 0 ? 0 : rows[0].Length;
        MapCubes = new Cube?[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (rows[h - 1 - y][x] == '#') PlaceCube(x, y);
    }

    public override void GenerateMap(int castleCount)
    {
        Build();
        HideWaterBorders();
        for (int i = 0; i < castleCount; i++) CreateCastle(GetBaseCubeForCastle(castleDistance));
    }

    public override CastleCube? GetBaseCastleForPlayer() => TakeRandomCastle();

    public Cube At(int x, int y) => MapCubes[x, y]!;
    public new void HideWaterBorders() => base.HideWaterBorders();
    public new bool HasEnoughNeighboursForBase(Cube? c) => base.HasEnoughNeighboursForBase(c);
    public new Cube? GetBaseCubeForCastle(int minimumDistance) => base.GetBaseCubeForCastle(minimumDistance);
    public new CastleCube? CreateCastle(Cube? cube) => base.CreateCastle(cube);
    public new void GenerateChests(int n) => base.GenerateChests(n);
    public IReadOnlyList<CastleCube> WaitingCastles => castleCubes;
}
