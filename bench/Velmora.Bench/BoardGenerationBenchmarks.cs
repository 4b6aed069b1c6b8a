using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>A whole campaign board at a campaign level: fill, smoothing, one-piece test (with retries), cubes and castles.</summary>
[MemoryDiagnoser]
public class BoardGenerationAdventureBenchmarks
{
    private BoardTemplates.Cells cells = null!;
    private Template<MapGenerator> template = null!;
    private int seed;

    [Params(0, 30, 60)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        cells = BoardTemplates.Cells.Create();
        template = BoardTemplates.Adventure(cells);
    }

    [Benchmark]
    public int Generate()
    {
        // A fresh seed each time, so the figure averages over board shapes and their retries.
        var world = new World(new WorldOptions { Seed = ++seed });
        var g = (AdventureMapGenerator)template.Instantiate(world);
        g.width = GameManager.AdventureWidth(Level);
        g.GenerateMap(GameManager.AdventureCastleCount(Level));
        return g.CubeList.Count;
    }
}

/// <summary>A world board from each shipped picture, with its ten castles.</summary>
[MemoryDiagnoser]
public class BoardGenerationWorldBenchmarks
{
    private Template<MapGenerator> template = null!;
    private int seed;

    [Params("WorldWar1", "WorldWar2", "WorldWar3")]
    public string Picture = "";

    [GlobalSetup]
    public void Setup()
    {
        var picture = BoardTemplates.LoadWorldPicture($"world/{Picture}.png")
            ?? throw new InvalidOperationException($"World picture {Picture} is missing.");
        template = BoardTemplates.Earth(Picture, picture, BoardTemplates.Cells.Create());
    }

    [Benchmark]
    public int Generate() => Build(template, ++seed);

    /// <summary>One world board with its ten castles in a fresh world.</summary>
    internal static int Build(Template<MapGenerator> template, int seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var g = (MapGenerator)template.Instantiate(world);
        g.GenerateMap(10);
        return g.CubeList.Count;
    }
}

/// <summary>
/// The largest world picture blown up by a whole factor (each pixel a square of cells), so the build's cost
/// per cell shows on boards far bigger than the shipped ones: it should stay flat as the board grows.
/// </summary>
[MemoryDiagnoser]
public class BoardGenerationWorldScaledBenchmarks
{
    private Template<MapGenerator> template = null!;
    private int seed;

    [Params(1, 2, 4, 8)]
    public int Scale;

    [GlobalSetup]
    public void Setup()
    {
        var picture = BoardTemplates.LoadWorldPicture("world/WorldWar3.png")
            ?? throw new InvalidOperationException("The third world picture is missing.");
        var big = new Texture2D(picture.Width * Scale, picture.Height * Scale, $"WorldWar3 x{Scale}");
        for (int y = 0; y < big.Height; y++)
            for (int x = 0; x < big.Width; x++)
                big.pixels[y * big.Width + x] = picture.pixels[(y / Scale) * picture.Width + x / Scale];
        template = BoardTemplates.Earth($"WorldWar3 x{Scale}", big, BoardTemplates.Cells.Create());
    }

    [Benchmark]
    public int Generate() => BoardGenerationWorldBenchmarks.Build(template, ++seed);
}
