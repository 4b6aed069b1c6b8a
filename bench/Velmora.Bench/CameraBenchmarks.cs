using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Bench;

/// <summary>
/// The camera's share of a frame and one pick of the cube under the pointer, on the largest world board with
/// the match HUD up: the pick walks the ray through the physics index and should stay far below a millisecond.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CameraBenchmarks
{
    private World frameWorld = null!;
    private SimulatedInput frameInput = null!;
    private World boardWorld = null!;
    private Raycaster picker = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The camera beside the HUD alone, so the frame is the camera's and the HUD's pointer work.
        frameInput = new SimulatedInput { ScreenWidth = 1920, ScreenHeight = 1080, MousePosition = new Vec2(1500, 540) };
        frameWorld = new World(new WorldOptions { Seed = 1, Input = frameInput });
        HudTemplate.Hud.Instantiate(frameWorld);
        CameraTemplate.Camera.Instantiate(frameWorld).enableMovementLimits = true;
        frameWorld.Tick(1f / 60f);

        var picture = BoardTemplates.LoadWorldPicture("world/WorldWar3.png")
            ?? throw new InvalidOperationException("The third world picture is missing.");
        boardWorld = new World(new WorldOptions { Seed = 2, Input = new SimulatedInput { ScreenWidth = 1920, ScreenHeight = 1080, MousePosition = new Vec2(1100, 700) } });
        var board = (MapGenerator)BoardTemplates.Earth("WorldWar3", picture, BoardTemplates.Cells.Create()).Instantiate(boardWorld);
        board.GenerateMap(10);
        var camera = CameraTemplate.Camera.Instantiate(boardWorld);
        camera.Transform.Position = new Vec3(100f, 10f, 35f);
        picker = Raycaster.Instance;
        boardWorld.Tick(1f / 60f);
    }

    /// <summary>One frame with W held and the wheel turned: pan, ramp, zoom, clamp and the interface test.</summary>
    [Benchmark]
    public float CameraFrame()
    {
        frameWorld.MakeCurrent();
        frameInput.PressKey(Key.W);
        frameInput.MouseScroll = 0.01f;
        frameWorld.Tick(1f / 60f);
        frameInput.EndFrame();
        return frameWorld.Clock.Time;
    }

    [Benchmark]
    public Cube? PickCubeOnLargestBoard()
    {
        boardWorld.MakeCurrent();
        return picker.GetRaycastUpdate();
    }
}
