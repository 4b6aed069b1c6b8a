using Velmora.Engine;
using Velmora.Scripts.Game.Players;

namespace Velmora;

/// <summary>A cell carrying a castle: claimed by its first player, and the fall of it eliminates its owner.</summary>
public class CastleCube : Cube
{
    /// <summary>The castle model standing on this cube (scene data).</summary>
    public Castle? castle;

    /// <summary>0 = unclaimed, 1 = held by the player that claimed it, 2 = taken.</summary>
    public int n;

    /// <summary>Where the owner's units appear.</summary>
    public Transform? UnitSpawnPoint => castle?.unitSpawnPoint;

    public override bool IsSpecialCube() => true;

    public override void Conquer(PlayerBase conquerorPlayer, Unit? unit)
    {
    }
}
