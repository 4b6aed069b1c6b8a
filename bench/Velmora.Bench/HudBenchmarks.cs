using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// What the match HUD costs per frame before anything is drawn: laying out every element for the screen
/// (the renderer does it once a frame) and the pointer test the camera and the event system make.
/// Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudBenchmarks
{
    private World world = null!;
    private readonly List<UiItem> items = new();
    private EventSystem events = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1, Input = new SimulatedInput { ScreenWidth = 1920, ScreenHeight = 1080 } });
        var hud = HudTemplate.Hud.Instantiate(world);
        MessageTemplate.Coloured.Instantiate(world);
        hud.defeatPanel!.SetActive(true);
        events = EventSystem.For(world);
        UiLayout.Build(world, 1920, 1080, items);
    }

    [Benchmark]
    public int LayoutWholeHud()
    {
        UiLayout.Build(world, 1920, 1080, items);
        return items.Count;
    }

    /// <summary>Over the board: nothing is hit, so every element is tested.</summary>
    [Benchmark]
    public bool PointerOverBoard() => events.IsPointerOverUI(new Vec2(1500, 540));
}
