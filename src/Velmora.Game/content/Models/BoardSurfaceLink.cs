using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Tells the renderer that the generator's cubes form one board, so it can draw the whole board as one
/// surface instead of thousands of cubes. It watches for a new grid after the generator has run (the
/// grid array is replaced on every generation) and hands the new cells and coast cliffs over once,
/// at the end of that frame. Nothing about the cubes changes for the game.
/// </summary>
public sealed class BoardSurfaceLink : Component
{
    private MapGenerator? generator;
    private BoardSurface? surface;
    private Cube?[,]? linked;

    protected override void OnLateUpdate()
    {
        generator ??= GetComponent<MapGenerator>();
        if (generator is null) return;
        var grid = generator.MapCubes;
        if (ReferenceEquals(grid, linked)) return;
        linked = grid;
        Link(grid);
    }

    private void Link(Cube?[,] grid)
    {
        surface ??= SceneObject.AddComponent<BoardSurface>(_ => { });
        int w = grid.GetLength(0), h = grid.GetLength(1);
        float step = generator!.mapScale * Transform.LossyScaleX();
        // The cells' rest places follow from the grid, not from the cubes: a base castle is already
        // rising when the players have just been placed.
        surface.Configure(w, h, Transform.Position, step, step);
        // The surface draws a cliff wherever a cell meets water, also on a board whose cubes show none.
        surface.sideColor = CubeTemplate.BorderColor;
        surface.sideDepth = CubeTemplate.BorderDepth * step;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var cube = grid[x, y];
                if (!cube.IsAlive() || cube.cubeRenderer is null) continue;
                surface.SetCell(x, y, cube.cubeRenderer);
                // A coast cube's cliff: the surface draws cliffs itself, in the cliff's colour and depth.
                if (cube.border is { } cliff && cliff.sharedMaterial is { } m)
                {
                    surface.sideColor = m.color;
                    surface.sideDepth = cliff.Transform.LocalScale.Y * step;
                    surface.AddDecoration(cliff);
                }
            }
        }
    }
}

internal static class TransformScale
{
    /// <summary>World scale along x, for a transform without rotation (the generators stand unrotated).</summary>
    public static float LossyScaleX(this Transform t)
    {
        var m = t.LocalToWorldMatrix;
        return new Vec3(m.M11, m.M12, m.M13).Length();
    }
}
