using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scenes.Templates;
using Velmora.Util;

namespace Velmora.Game.Tests.Camera;

public class PointerTests
{
    [Theory]
    [InlineData(540, 960, 540f, 960f, 540f, 960f)]     // the top-right corner of a 1080×1920 canvas at scale 0.5
    [InlineData(540, 960, 270f, 480f, 270f, 480f)]
    [InlineData(540, 960, 0f, 0f, 0f, 0f)]
    [InlineData(1280, 720, 640f, 180f, 640f, 180f)]    // a canvas at its own resolution: pixels stay pixels
    [InlineData(2560, 1440, 2560f, 720f, 2560f, 720f)] // twice the resolution: canvas units are scaled back up
    public void AScreenPointLandsOnTheCanvasAtItsScaledSize(int screenW, int screenH, float x, float y, float cx, float cy)
    {
        var input = new SimulatedInput { ScreenWidth = screenW, ScreenHeight = screenH };
        var world = new World(new WorldOptions { Input = input });
        var canvasObject = world.CreateObject("Canvas");
        canvasObject.Layer = Canvas.UiLayer;
        var canvas = canvasObject.AddComponent<Canvas>(c => c.referenceResolution = screenW < screenH ? new Vec2(1080f, 1920f) : new Vec2(1280f, 720f));

        // Screen depth plays no part.
        var p = Tools.ScreenToCanvasPosition(canvas, new Vec3(x, y, 17f));
        Assert.Equal(cx, p.X, 3);
        Assert.Equal(cy, p.Y, 3);
        Assert.Equal(0f, p.Z);
        Assert.Equal(p, Tools.ViewportToCanvasPosition(canvas, new Vec3(x / screenW, y / screenH, 5f)));
    }

    /// <summary>A 12 by 8 board with its castle at cell (3, 2), and the game's camera, with its picker, focused on it.
    /// The players' first units stand by their castles, so picks keep away from those cells.</summary>
    private sealed class PickRig
    {
        public PickRig()
        {
            Match = new MatchFixture(MatchFixture.Rows(12, 8, (3, 2), (9, 6)), before: w =>
            {
                w.Input = Input;
                Camera = CameraTemplate.Camera.Instantiate(w);
            });
            Match.Step();
        }

        public SimulatedInput Input { get; } = new() { ScreenWidth = 1280, ScreenHeight = 720 };
        public MatchFixture Match { get; }
        public CameraController Camera { get; private set; } = null!;
        public Engine.Camera View => Camera.SceneObject.GetComponent<Engine.Camera>()!;

        /// <summary>Points at a world position, as the player would with the mouse.</summary>
        public Cube? PickAt(Vec3 world)
        {
            var screen = View.WorldToScreenPoint(world);
            Input.MousePosition = new Vec2(screen.X, screen.Y);
            return Raycaster.Instance.GetRaycastUpdate();
        }

        /// <summary>The middle of the top face of cell (x, y).</summary>
        public Vec3 TopOf(int x, int y) => Match.Board.At(x, y).Transform.Position + new Vec3(0f, TestBoard.Scale / 2f, 0f);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    [InlineData(11, 7)]
    [InlineData(6, 5)]
    [InlineData(1, 6)]
    public void ThePickerFindsTheCubeDrawnUnderThePointer(int x, int y)
    {
        var rig = new PickRig();
        var cube = rig.Match.Board.At(x, y);
        Assert.Same(cube, rig.PickAt(rig.TopOf(x, y)));
        Assert.Same(cube.Transform, Raycaster.Instance.CurrentRaycastHit);
        Assert.Same(cube, Raycaster.Instance.CurrentTile);

        // Near the far edge of the same top face, where the ray passes under the nearer cells' tall triggers.
        Assert.Same(cube, rig.PickAt(rig.TopOf(x, y) + new Vec3(0.2f, 0f, 0.2f)));
    }

    [Fact]
    public void WaterGivesNoneAndClearsTheLastHitWhileOtherObjectsAreHitWithoutACube()
    {
        var rig = new PickRig();
        Assert.NotNull(rig.PickAt(rig.TopOf(5, 4)));

        // Past the board's far edge there is only water.
        Assert.Null(rig.PickAt(new Vec3(2f, 0f, 6f)));
        Assert.Null(Raycaster.Instance.CurrentRaycastHit);

        // Something with a collider but no cube (a unit, a castle model) is hit, and no cube is given.
        var ball = rig.Match.World.CreateObject("Ball");
        ball.Transform.Position = rig.TopOf(7, 4) + new Vec3(0f, 0.3f, 0f);
        ball.AddComponent<SphereCollider>(s => s.radius = 0.3f);
        rig.Match.Step();
        Assert.Null(rig.PickAt(ball.Transform.Position));
        Assert.Same(ball.Transform, Raycaster.Instance.CurrentRaycastHit);
        Assert.Null(Raycaster.Instance.CurrentTile);
    }
}
