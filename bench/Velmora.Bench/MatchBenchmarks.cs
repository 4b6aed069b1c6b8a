using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Bench;

/// <summary>
/// The match's hot paths. <see cref="CubeChangesHands"/> is one conquest between two computer players:
/// territories, income, the castle rule's owner tests and the start of the rise-and-fall; it must not
/// allocate. <see cref="MatchFrame"/> is one 20 ms frame of a campaign match at level 10 with every player
/// running 20 units, which is what <c>velmora simulate</c> repeats.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MatchBenchmarks
{
    private World world = null!;
    private GameManager manager = null!;
    private Cube cube = null!;
    private PlayerBase a = null!, b = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        world.Settings.SetInt(GameManager.AdventureLevelKey, 10);
        world.CreateObject("Currencies").AddComponent<CurrencyManager>(_ => { });
        manager = GameManagerTemplate.Manager.Instantiate(world);
        manager.mapGenerator = BoardTemplates.Adventure(BoardTemplates.Cells.Create()).Instantiate(world);
        manager.InitGame("Bench", MapType.Adventure);
        foreach (var p in manager.Players)
            for (int i = 0; i < 19; i++) p.SpawnUnit();
        a = manager.Players[1];
        b = manager.Players[2];
        cube = manager.mapGenerator.CubeList.First(c => c is not CastleCube && c.Owner is null);
        // Warm the animation's material pool and the lists before measuring.
        for (int i = 0; i < 4; i++) CubeChangesHands();
        for (int i = 0; i < 50; i++) world.Tick(Clock.DefaultFixedDeltaTime);
    }

    [Benchmark]
    public void CubeChangesHands()
    {
        flip = !flip;
        cube.Conquer(flip ? a : b, null);
    }

    [Benchmark]
    public void MatchFrame() => world.Tick(Clock.DefaultFixedDeltaTime);
}
