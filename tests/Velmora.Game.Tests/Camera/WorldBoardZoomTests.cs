using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Camera;

/// <summary>On every world board the camera can rise far enough to show the whole board at once.</summary>
public class WorldBoardZoomTests
{
    private static (HeadlessHost host, CameraController camera, MapGenerator board, SimulatedInput input) Start(MapType type)
    {
        var input = new SimulatedInput { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = new Vec2(640f, 360f) };
        var host = new HeadlessHost(new WorldOptions { Seed = 5, Input = input }, 0.02f);
        var world = host.World;
        world.CreateObject("currencies").AddComponent<CurrencyManager>(_ => { });
        var camera = CameraTemplate.Camera.Instantiate(world);
        var pictures = BoardTemplates.WorldPicturePaths.Select(BoardTemplates.LoadWorldPicture).ToArray();
        var board = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create(), pictures)[(int)type].Instantiate(world);
        var manager = GameManagerTemplate.Manager.Instantiate(world);
        manager.mapGenerator = board;
        manager.InitGame("Tester", type);
        host.Step();
        return (host, camera, board, input);
    }

    private static Vec3[] Corners(MapGenerator b)
    {
        float x = (b.GridWidth - 1) * b.mapScale, z = (b.GridHeight - 1) * b.mapScale, y = b.mapScale * 0.5f;
        return [new(0f, y, 0f), new(x, y, 0f), new(0f, y, z), new(x, y, z)];
    }

    [Theory]
    [InlineData(MapType.WorldWar1)]
    [InlineData(MapType.WorldWar2)]
    [InlineData(MapType.WorldWar3)]
    public void TheWheelRisesToAHeightFromWhichTheWholeBoardIsInViewWithinTheLimits(MapType type)
    {
        var (host, camera, board, input) = Start(type);
        var view = camera.SceneObject.GetComponent<Engine.Camera>()!;

        // Turning the wheel out for a while ends at the zoom-out limit.
        for (int i = 0; i < 200; i++)
        {
            input.MouseScroll = -3f;
            host.Step();
            input.EndFrame();
        }
        input.MouseScroll = 0f;
        Assert.Equal(camera.zoomLimit.Y, camera.Transform.Position.Y, 3);

        // From the place the limits were fitted for, at that height, every corner of the board is on screen
        // between the top bar and the spell bar, and a frame of the camera's own clamping leaves it there.
        camera.Transform.Position = camera.OverviewPlace;
        host.Step();
        Assert.Equal(camera.OverviewPlace, camera.Transform.Position);
        var band = CameraFraming.FreeArea(host.World, 1280, 720);
        foreach (var c in Corners(board))
        {
            var s = view.WorldToScreenPoint(c, 1280, 720);
            Assert.InRange(s.X, 0f, 1280f);
            Assert.InRange(s.Y, band.yMin, band.yMax);
        }
    }
}
