using System.Collections;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// One cell of the board. The generator places it and sets its grid position; players take it over
/// through <see cref="Conquer"/>, which moves it between territories and plays the rise-and-fall that
/// blends it to the new owner's colour.
/// </summary>
public class Cube : Component
{
    /// <summary>Share of its own height a cube rises while it changes hands.</summary>
    public const float ConquerRise = 0.65f;
    /// <summary>Speed of the rise and of the fall, in rises per second.</summary>
    public const float ConquerAnimSpeed = 3f;
    /// <summary>Pause after each ring cell of a neighbour conquest, in seconds of game time.</summary>
    public const float RingStepSeconds = 0.1f;
    /// <summary>Pause after each outer cell of a neighbour conquest.</summary>
    public const float SquareStepSeconds = 0.12f;

    private PlayerBase? owner;

    /// <summary>The player holding this cube; none until it is first taken (a destroyed player counts as none).</summary>
    public PlayerBase? Owner
    {
        get => owner.IsAlive() ? owner : null;
        private set => owner = value;
    }

    /// <summary>Column x, row y of this cube in the board grid.</summary>
    public Vec2i GridPosition { get; set; }

    /// <summary>The visible renderer of the cube (scene data).</summary>
    public MeshRenderer? cubeRenderer;

    /// <summary>The look the cube was made with, and its coast cliff once it shows one.</summary>
    internal BoardLook? look;
    internal MeshRenderer? border;

    // Slot in the owner's territory, so losing the cube costs no search.
    internal Territory? territory;
    internal int territorySlot = -1;

    // The cube's slot in the board's conquest animator while it animates (the animation's state lives there),
    // -1 otherwise: a sequence per conquest would allocate.
    internal int animIndex = -1;

    /// <summary>Castle and chest cubes are special: castle sites and chests never go on them.</summary>
    public virtual bool IsSpecialCube() => false;

    /// <summary>True while the rise-and-fall of a conquest is playing.</summary>
    public bool IsAnimating => animIndex >= 0;

    /// <summary>Takes the cube for <paramref name="conquerorPlayer"/>; <paramref name="unit"/> is the touching unit, or none.</summary>
    public virtual void Conquer(PlayerBase conquerorPlayer, Unit? unit)
    {
        if (Refuses(conquerorPlayer)) return;
        TakeOver(conquerorPlayer, unit);
    }

    /// <summary>The current owner keeps its cube, and so does the shielded human.</summary>
    protected bool Refuses(PlayerBase conquerorPlayer)
    {
        var current = Owner;
        if (current == conquerorPlayer) return true;
        return current is not null && Player.IsShielded && GameManager.IsHuman(current);
    }

    /// <summary>The ordinary conquest once the refusals are passed: territories, owner, animation.</summary>
    protected void TakeOver(PlayerBase conquerorPlayer, Unit? unit)
    {
        if (!conquerorPlayer.IsAlive()) return;
        Owner?.RemoveCube(this);
        conquerorPlayer.AddCube(this, unit);
        Owner = conquerorPlayer;
        StopAllSequences();
        ConquestAnimator.Stop(this);
        ConquestAnimator.Start(this, conquerorPlayer.PlayerColors.tileColor);
    }

    /// <summary>Takes the ring of eight around this cube, then more of the 5 by 5 square, for this cube's owner.</summary>
    public void ConquerNeighbours(int cubeCountToConquer) => StartSequence(ConquerNeighboursRoutine(cubeCountToConquer));

    private IEnumerator ConquerNeighboursRoutine(int cubeCountToConquer)
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || !gm.mapGenerator.IsAlive()) yield break;
        var grid = gm.mapGenerator.MapCubes;
        int w = grid.GetLength(0), h = grid.GetLength(1);
        int x0 = GridPosition.x, y0 = GridPosition.y;
        int count = 0;

        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                int x = x0 + dx, y = y0 + dy;
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                var c = grid[x, y];
                var o = Owner;
                if (c.IsAlive() && o is not null) c.Conquer(o, null);
                count++;
                yield return Wait.Seconds(RingStepSeconds);
            }
        }

        for (int dx = -2; dx <= 2; dx++)
        {
            for (int dy = -2; dy <= 2; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                int x = x0 + dx, y = y0 + dy;
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                var c = grid[x, y];
                var o = Owner;
                var cellOwner = c.IsAlive() ? c.Owner : null;
                if (cellOwner == o) continue;
                if (c.IsAlive() && o is not null) c.Conquer(o, null);
                count++;
                if (count > cubeCountToConquer) yield break;
                yield return Wait.Seconds(SquareStepSeconds);
            }
        }
    }

    protected override void OnDestroyed()
    {
        ConquestAnimator.Stop(this);
        Owner?.RemoveCube(this);
    }
}
