using Velmora.Engine;

namespace Velmora.Scenes;

/// <summary>
/// A small stand-in scene for the window: a board of cubes in two colours, a ball bouncing across it
/// and a camera looking down at it, under the game's title. It shows the window, the lighting, the UI
/// and the batching at work before the real scenes exist, and stays useful as a quick visual check.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Cubes along each side of the board.</summary>
    public const int BoardSize = 8;
    /// <summary>How far the camera looks down, in degrees below the horizon.</summary>
    public const float CameraPitch = 50f;

    public static readonly Rgba TileA = new(0.36f, 0.72f, 0.45f);
    public static readonly Rgba TileB = new(0.95f, 0.78f, 0.35f);
    public static readonly Rgba BallColour = new(0.9f, 0.3f, 0.35f);

    public static void Build(World world)
    {
        var cube = Primitives.Cube(0.94f);
        var a = new Material("tile A") { color = TileA, enableInstancing = true };
        var b = new Material("tile B") { color = TileB, enableInstancing = true };
        var board = world.CreateObject("Board");
        float half = (BoardSize - 1) * 0.5f;
        for (int z = 0; z < BoardSize; z++)
            for (int x = 0; x < BoardSize; x++)
            {
                var tile = world.CreateObject($"Cube {x},{z}", board.Transform);
                tile.Transform.LocalPosition = new Vec3(x - half, 0, z - half);
                // Two territories meeting on a ragged line, like a match under way.
                bool first = x + (z % 3 == 0 ? 1 : 0) < BoardSize / 2;
                tile.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = first ? a : b; });
            }

        var ball = world.CreateObject("Ball");
        ball.Transform.LocalScale = new Vec3(0.6f);
        ball.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Sphere(2); r.sharedMaterial = new Material("ball") { color = BallColour }; });
        ball.AddComponent<DemoBouncer>(m => m.extent = half - 0.5f);

        // The game's one sun, as in every scene of the game.
        MatchScene.AddLight(world);

        var cam = world.CreateObject("Main Camera");
        var pitch = CameraPitch * MathUtil.Deg2Rad;
        const float distance = 11f;
        cam.Transform.LocalPosition = new Vec3(0, MathF.Sin(pitch) * distance, -MathF.Cos(pitch) * distance);
        cam.Transform.LocalEulerAngles = new Vec3(CameraPitch, 0, 0);
        cam.AddComponent<Camera>(c => c.fieldOfView = 50f);

        var canvas = world.CreateObject("Canvas");
        UiKit.AddCanvas(canvas);
        var title = UiKit.Element(canvas.Transform, "Title", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0, -24), new Vec2(420, 72));
        UiKit.Panel(title, UiKit.PanelColor, blocksPointer: false);
        UiKit.FillLabel(title.Transform, "Text", GameInfo.Title, 44f);
    }
}

/// <summary>Moves the demo ball across the board, bouncing off its edges and hopping as it goes.</summary>
public sealed class DemoBouncer : Component
{
    /// <summary>Half the width of the square the ball stays inside.</summary>
    public float extent = 3f;
    /// <summary>Speed across the board, units per second.</summary>
    public Vec2 velocity = new(2.3f, 1.7f);
    /// <summary>Height of each hop.</summary>
    public float hopHeight = 1.2f;
    /// <summary>Hops per second.</summary>
    public float hopRate = 1.4f;

    private Vec2 flat;

    protected override void OnUpdate()
    {
        flat += velocity * Time.deltaTime;
        if (MathF.Abs(flat.X) > extent) { velocity.X = -velocity.X; flat.X = Math.Clamp(flat.X, -extent, extent); }
        if (MathF.Abs(flat.Y) > extent) { velocity.Y = -velocity.Y; flat.Y = Math.Clamp(flat.Y, -extent, extent); }
        float hop = MathF.Abs(MathF.Sin(Time.time * hopRate * MathF.PI)) * hopHeight;
        Transform.LocalPosition = new Vec3(flat.X, 0.8f + hop, flat.Y);
    }
}
