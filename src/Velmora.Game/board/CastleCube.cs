using Velmora.Engine;

namespace Velmora;

/// <summary>
/// A cell carrying a castle. Its first taker claims it; the next taker brings it down, which eliminates a
/// computer owner and costs the human the match; after that it is an ordinary cell.
/// </summary>
public class CastleCube : Cube
{
    /// <summary>The castle model standing on this cube (scene data).</summary>
    public Castle? castle;

    /// <summary>0 = unclaimed, 1 = held by the player that claimed it, 2 = taken.</summary>
    public int n;

    /// <summary>Where the owner's units appear.</summary>
    public Transform? UnitSpawnPoint => castle.IsAlive() ? castle.unitSpawnPoint : null;

    public override bool IsSpecialCube() => true;

    public override void Conquer(PlayerBase conquerorPlayer, Unit? unit)
    {
        if (Refuses(conquerorPlayer)) return;
        var owner = Owner;
        if (n == 0)
        {
            n = 1;
            owner?.KillCastle(this, conquerorPlayer, unit);
            conquerorPlayer.AddCastle(this);
            if (castle.IsAlive() && conquerorPlayer.UnitMaterial is { } m) castle.SetMaterial(m);
            TakeOver(conquerorPlayer, unit);
            return;
        }
        if (n == 1)
        {
            n = 2;
            if (owner is null)
            {
                TakeOver(conquerorPlayer, unit);
                return;
            }
            owner.KillCastle(this, conquerorPlayer, unit);
            if (owner.isAi)
            {
                if (castle.IsAlive()) castle.DestroyCastle();
                TakeOver(conquerorPlayer, unit);
            }
            else if (unit.IsAlive())
            {
                // The human keeps the cube and the castle; the unit that struck it is spent.
                Destroy(unit.SceneObject);
            }
            return;
        }
        TakeOver(conquerorPlayer, unit);
    }
}
