using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Scenes;

/// <summary>
/// What plays behind the menu: a little island of cubes where a few balls of the colour pairs race about,
/// bounce off the coast and off each other's paths, and paint every cube they cross. Nothing here is a
/// match: no coins, no castles taken, no players. Balls move on game time, so they rest while the game is paused.
/// </summary>
public sealed class MenuBackdrop : Component
{
    /// <summary>Cells across and deep; cubes are half a unit, like a board's.</summary>
    public int columns = 30;
    public int rows = 16;
    public float cell = 0.5f;
    /// <summary>Ball speed in world units per second.</summary>
    public float ballSpeed = 2.2f;
    public int ballCount = 5;
    /// <summary>Seed of the island's shape and the balls' first headings: every menu looks the same.</summary>
    public int seed = 7;

    private readonly List<MeshRenderer> cubes = new();
    private readonly List<(Transform t, Vec2 v, int colour)> balls = new();
    private MeshRenderer?[,] grid = new MeshRenderer?[0, 0];
    // Two shades of every colour in a checker, so the tiles read one by one without gaps between them
    // (a gap would show the sea straight through the island).
    private Material[,] tileMaterials = new Material[0, 2];
    private bool[,] land = new bool[0, 0];

    public int PaintedCubes { get; private set; }

    public static readonly Rgba NeutralTile = new(0.90f, 0.88f, 0.80f);
    /// <summary>The darker shade of the checker.</summary>
    public static readonly Rgba CheckerShade = new(0.93f, 0.93f, 0.93f, 1f);

    protected override void OnCreate()
    {
        var rng = new GameRandom(seed);
        var pairs = Scripts.Menu.ColorSelector.DefaultColorPairs();
        tileMaterials = new Material[pairs.Length + 1, 2];
        for (int i = 0; i <= pairs.Length; i++)
        {
            var colour = i == 0 ? NeutralTile : pairs[i - 1].tileColor;
            tileMaterials[i, 0] = new Material("menu tile") { color = colour, enableInstancing = true };
            tileMaterials[i, 1] = new Material("menu tile") { color = colour * CheckerShade, enableInstancing = true };
        }

        // An island: inside a wobbly ellipse, so the coast is not a straight line.
        land = new bool[columns, rows];
        grid = new MeshRenderer?[columns, rows];
        var mesh = Primitives.Cube(1f);
        float wobbleA = (float)rng.NextDouble() * 6f, wobbleB = (float)rng.NextDouble() * 6f;
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
            {
                float nx = (x + 0.5f) / columns * 2f - 1f, ny = (y + 0.5f) / rows * 2f - 1f;
                float a = MathF.Atan2(ny, nx);
                float r = 0.92f + 0.08f * MathF.Sin(a * 3f + wobbleA) + 0.05f * MathF.Sin(a * 5f + wobbleB);
                if (nx * nx + ny * ny > r * r) continue;
                land[x, y] = true;
                var o = World.CreateObject("Tile", Transform);
                o.Transform.LocalPosition = CellCentre(x, y);
                o.Transform.LocalScale = new Vec3(cell, cell, cell);
                var shade = (x + y) & 1;
                var renderer = o.AddComponent<MeshRenderer>(m => { m.mesh = mesh; m.sharedMaterial = tileMaterials[0, shade]; });
                cubes.Add(renderer);
                grid[x, y] = renderer;
            }

        var ballMesh = UnitTemplate.BallMesh.Value;
        for (int i = 0; i < ballCount; i++)
        {
            int colour = i % pairs.Length;
            var o = World.CreateObject("Ball", Transform);
            o.Transform.LocalScale = new Vec3(UnitTemplate.UnitScale);
            o.AddComponent<MeshRenderer>(m =>
            {
                m.mesh = ballMesh;
                m.sharedMaterial = new Material("menu ball") { color = pairs[colour].unitColor, enableInstancing = true, shader = UnitBallModel.Shader };
            });
            // Start near the middle, heading off at an angle that is never along a row or a column.
            float angle = (float)(rng.NextDouble() * MathF.Tau);
            if (MathF.Abs(MathF.Sin(2f * angle)) < 0.3f) angle += 0.5f;
            var start = new Vec2((columns * 0.5f + (i - ballCount / 2f) * 2.2f) * cell, rows * 0.5f * cell + (i % 2 == 0 ? 0.6f : -0.6f));
            o.Transform.LocalPosition = new Vec3(start.X, cell * 0.5f, start.Y);
            balls.Add((o.Transform, new Vec2(MathF.Cos(angle), MathF.Sin(angle)) * ballSpeed, colour + 1));
        }
    }

    private Vec3 CellCentre(int x, int y) => new((x + 0.5f) * cell, 0f, (y + 0.5f) * cell);

    /// <summary>The island's extent across and deep, world units.</summary>
    public Vec2 Size => new(columns * cell, rows * cell);

    /// <summary>The island's centre in world space, where the menu's camera looks.</summary>
    public Vec3 Centre => Transform.Position + new Vec3(columns * cell * 0.5f, 0f, rows * cell * 0.5f);

    private bool IsLand(float px, float pz)
    {
        int x = (int)MathF.Floor(px / cell), y = (int)MathF.Floor(pz / cell);
        return x >= 0 && y >= 0 && x < columns && y < rows && land[x, y];
    }

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < balls.Count; i++)
        {
            var (t, v, colour) = balls[i];
            var p = t.LocalPosition;
            // Bounce off the coast one axis at a time, the way units turn back at the water.
            float nx = p.X + v.X * dt, nz = p.Z + v.Y * dt;
            if (!IsLand(nx, p.Z)) { v.X = -v.X; nx = p.X; }
            if (!IsLand(nx, nz)) { v.Y = -v.Y; nz = p.Z; }
            t.LocalPosition = new Vec3(nx, p.Y, nz);
            balls[i] = (t, v, colour);
            int cx = (int)MathF.Floor(nx / cell), cy = (int)MathF.Floor(nz / cell);
            if (cx < 0 || cy < 0 || cx >= columns || cy >= rows) continue;
            var cube = grid[cx, cy];
            var paint = tileMaterials[colour, (cx + cy) & 1];
            if (cube is null || cube.sharedMaterial == paint) continue;
            cube.sharedMaterial = paint;
            PaintedCubes++;
        }
    }
}
