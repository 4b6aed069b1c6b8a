using Velmora.Engine;
using Velmora.Scripts.Game.Players;

namespace Velmora;

/// <summary>
/// One cell of the board. The generator places it and sets its grid position; players take it over
/// through <see cref="Conquer"/>.
/// </summary>
public class Cube : Component
{
    /// <summary>The player holding this cube; none until it is first taken.</summary>
    public PlayerBase? Owner { get; private set; }

    /// <summary>Column x, row y of this cube in the board grid.</summary>
    public Vec2i GridPosition { get; set; }

    /// <summary>The visible renderer of the cube (scene data).</summary>
    public MeshRenderer? cubeRenderer;

    /// <summary>Castle and chest cubes are special: castle sites and chests never go on them.</summary>
    public virtual bool IsSpecialCube() => false;

    /// <summary>Takes the cube for <paramref name="conquerorPlayer"/>; <paramref name="unit"/> is the touching unit, or none.</summary>
    public virtual void Conquer(PlayerBase conquerorPlayer, Unit? unit)
    {
    }
}
