using Velmora.Engine;
using Velmora.Scenes;

namespace Velmora.Game.Tests.SceneBuilds;

/// <summary>The "Game" scene as `velmora play` runs it: a match on the chosen board, and a new one on restart.</summary>
public class MatchSceneTests
{
    private static HeadlessHost Load(MapType map, int level)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 5 }, 0.02f);
        host.World.Settings.SetInt(GameManager.AdventureLevelKey, level);
        host.World.Scenes.Register(MatchScene.Name, MatchScene.Builder(new MatchSetup(map)));
        host.World.Scenes.LoadSceneNow(MatchScene.Name);
        host.Step(1);
        return host;
    }

    [Theory]
    [InlineData(MapType.Adventure, 0)]
    [InlineData(MapType.WorldWar1, 0)]
    public void TheSceneStartsAMatchWithTheViewOnTheHumansCastleAndTheBoardDrawnAsOneSurface(MapType map, int level)
    {
        var host = Load(map, level);
        var gm = GameManager.Instance;
        Assert.True(gm.IsAlive());
        var human = Assert.IsType<Player>(gm.Players[0]);
        Assert.True(gm.Players.Count > 1);
        Assert.True(MessageHandler._instance.IsAlive(), "the coloured messages have no handler");

        // The camera shows the castle in the middle of the part of the screen the HUD leaves free.
        var cam = Velmora.Engine.Camera.main!;
        var castle = human.Castles[0].Transform.Position;
        var seen = cam.WorldToScreenPoint(castle);
        var free = CameraFraming.FreeArea(host.World, host.World.Input.ScreenWidth, host.World.Input.ScreenHeight);
        Assert.True(Vec2.Distance(free.center, new Vec2(seen.X, seen.Y)) < 1f, $"the castle is seen at {seen}, not in the free area's middle {free.center}");
        Assert.True(cam.Transform.Position.Y > castle.Y + 2f);

        // Every cube of the board is a cell of its surface, and the sea lies under it.
        var surface = Assert.Single(host.World.GetRegistry<BoardSurface>().Items);
        Assert.All(gm.mapGenerator!.CubeList, c => Assert.Same(surface, c.cubeRenderer!.Surface));
        var water = host.World.GetRegistry<MeshRenderer>().Items.Single(r => r.sharedMaterial?.shader == ShaderKind.Water);
        Assert.True(water.Transform.Position.Y < -0.25f);
    }

    [Fact]
    public void RestartLoadsTheFirstSceneAndThatIsANewMatch()
    {
        var host = Load(MapType.Adventure, 3);
        var first = GameManager.Instance;
        host.RunSeconds(2f);

        host.World.Scenes.LoadScene(0);
        host.Step(2);

        var second = GameManager.Instance;
        Assert.True(second.IsAlive());
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        Assert.Equal(GameManager.AdventureCastleCount(3), second.Players.Count);
        // The new board took over the drawing; the old one is gone with its scene.
        Assert.Single(host.World.GetRegistry<BoardSurface>().Items);
    }
}
