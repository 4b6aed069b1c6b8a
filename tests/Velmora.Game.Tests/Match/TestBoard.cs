using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Match;

/// <summary>
/// A hand-made board from rows of text, top row first: '#' a cube, 'C' a castle cube, 'T' a chest cube,
/// '.' water. Castles are handed out from the bottom row up and left to right, so the lowest is the human's;
/// beyond the castle count asked for, 'C' cells stay plain cubes.
/// </summary>
public sealed class TestBoard : MapGenerator
{
    public const float Scale = BoardTemplates.MapScale;

    public string[] rows = [];
    private readonly List<CastleCube> handOut = new();

    /// <summary>The game's own cell templates, so these boards have the game's geometry.</summary>
    private static readonly BoardTemplates.Cells Cells = BoardTemplates.Cells.Create();
    private static Template<Cube> CubeCell => Cells.Cube;
    private static Template<CastleCube> CastleCell => Cells.Castle;
    private static Template<ChestCube> ChestCell => Cells.Chest;

    public override void GenerateMap(int castleCount)
    {
        DestroyMap();
        int h = rows.Length, w = rows.Max(r => r.Length);
        MapCubes = new Cube?[w, h];
        var castleCells = new List<(int y, int x)>();
        for (int row = 0; row < h; row++)
            for (int x = 0; x < rows[row].Length; x++)
                if (rows[row][x] == 'C') castleCells.Add((h - 1 - row, x));
        var castles = castleCells.Order().Take(castleCount).ToHashSet();
        for (int row = 0; row < h; row++)
        {
            int y = h - 1 - row;
            for (int x = 0; x < rows[row].Length; x++)
            {
                switch (rows[row][x])
                {
                    case '#': PlaceCube(x, y, CubeCell); break;
                    case 'T': PlaceCube(x, y, ChestCell); break;
                    case 'C':
                        if (castles.Contains((y, x))) handOut.Add(PlaceCube(x, y, CastleCell));
                        else PlaceCube(x, y, CubeCell);
                        break;
                }
            }
        }
    }

    public override CastleCube? GetBaseCastleForPlayer()
    {
        handOut.Sort((a, b) => (a.GridPosition.y, a.GridPosition.x).CompareTo((b.GridPosition.y, b.GridPosition.x)));
        if (handOut.Count == 0) return null;
        var c = handOut[0];
        handOut.RemoveAt(0);
        return c;
    }

    public Cube At(int x, int y) => MapCubes[x, y]!;

    /// <summary>World position of the centre of cell (x, y) at a unit's riding height.</summary>
    public static Vec3 RideAt(float x, float y) => new(x * Scale, RideHeight, y * Scale);

    /// <summary>Height of a unit's centre above the board: where units spawn.</summary>
    public static float RideHeight => CastleCubeTemplate.SpawnHeight * Scale + Unit.SpawnLift;
}

/// <summary>A headless match on a hand-made board: a fixed frame time of one physics step and a fixed seed.</summary>
public sealed class MatchFixture
{
    public const float FrameTime = 0.02f;

    public MatchFixture(string[] rows, int castles = 2, MapType mapType = MapType.WorldWar1, int seed = 7, Action<World>? before = null)
    {
        // The in-window advertisements, as the game's own host hands them over.
        Host = new HeadlessHost(new WorldOptions { Seed = seed, Ads = w => new LocalAdvertisingService(w) }, FrameTime);
        World.Clock.MaxStepsPerFrame = 1;
        World.CreateObject("currencies").AddComponent<CurrencyManager>(_ => { });
        before?.Invoke(World);
        var boardObject = World.CreateObject("board");
        Board = boardObject.AddComponent<TestBoard>(b =>
        {
            b.rows = rows;
            b.mapScale = TestBoard.Scale;
        });
        Manager = GameManagerTemplate.Manager.Instantiate(World);
        Manager.mapGenerator = Board;
        Manager.InitGame("Tester", mapType);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public TestBoard Board { get; }
    public GameManager Manager { get; }
    public Player Human => (Player)Manager.Players[0];
    public AiPlayer Ai(int i = 1) => (AiPlayer)Manager.Players[i];
    public GameUi Hud => Manager.gameUi!;
    public int Gold => CurrencyManager.Instance.GoldCurrency.Value;

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Presses <paramref name="key"/> for one frame and lets it go in the next.</summary>
    public void TapKey(Key key)
    {
        var input = (SimulatedInput)World.Input;
        input.PressKey(key);
        Step();
        input.ReleaseKey(key);
        Step();
    }

    /// <summary>A board of <paramref name="w"/> by <paramref name="h"/> cubes with castles at the given cells.</summary>
    public static string[] Rows(int w, int h, params (int x, int y)[] castles)
    {
        var grid = new char[h][];
        for (int row = 0; row < h; row++) grid[row] = new string('#', w).ToCharArray();
        foreach (var (x, y) in castles) grid[h - 1 - y][x] = 'C';
        return grid.Select(r => new string(r)).ToArray();
    }

    /// <summary>Gives every cube of the board that nobody holds to <paramref name="p"/>.</summary>
    public void GiveRest(PlayerBase p)
    {
        foreach (var c in Board.CubeList.ToArray())
            if (c.Owner is null) c.Conquer(p, null);
    }
}
