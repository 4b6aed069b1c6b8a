using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The trigger box by which units find a board cell. It covers the whole cell across and reaches well
/// above the cube, so a unit's centre, riding just over the cubes, is always level with the boxes: the
/// look-ahead ray then meets the face of the next cell, and the ball touches a cell as soon as it
/// reaches its edge. The box also keeps the unit level with the cube while the cube rises as it changes hands.
/// </summary>
public static class CellCollider
{
    /// <summary>Box size in the cube's own units (a cube is one unit across).</summary>
    public static readonly Vec3 Size = new(1f, 4f, 1f);
    /// <summary>Box centre in the cube's own units: from half a cube below the cube's centre to 3.5 above it.</summary>
    public static readonly Vec3 Center = new(0f, 1.5f, 0f);

    public static BoxCollider Add(SceneObject cell)
    {
        cell.Layer = GameLayers.Cube;
        return cell.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = Size;
            b.center = Center;
        });
    }
}
