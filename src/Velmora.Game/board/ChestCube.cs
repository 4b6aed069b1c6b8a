using Velmora.Engine;
using Velmora.Scripts.Game.Players;

namespace Velmora;

/// <summary>A cell carrying a chest that pays coins to the first player who takes it.</summary>
public class ChestCube : Cube
{
    /// <summary>The chest model on this cube (scene data).</summary>
    public SceneObject? chest;

    private bool _hasChest = true;

    /// <summary>True until the chest has been taken.</summary>
    public bool HasChest => _hasChest;

    public override bool IsSpecialCube() => true;

    public override void Conquer(PlayerBase conquerorPlayer, Unit? unit)
    {
    }
}
