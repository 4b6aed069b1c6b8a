using Velmora.Engine;

namespace Velmora;

/// <summary>A cell carrying a chest that pays coins to the first player who takes it.</summary>
public class ChestCube : Cube
{
    /// <summary>The least a chest pays.</summary>
    public const int MinimumReward = 100;
    /// <summary>Share of the taker's coins a chest pays when that is more than the minimum.</summary>
    public const float RewardShare = 0.3f;

    /// <summary>The chest model on this cube (scene data).</summary>
    public SceneObject? chest;

    private bool _hasChest = true;

    /// <summary>True until the chest has been taken.</summary>
    public bool HasChest => _hasChest;

    public override bool IsSpecialCube() => true;

    public override void Conquer(PlayerBase conquerorPlayer, Unit? unit)
    {
        base.Conquer(conquerorPlayer, unit);
        if (!_hasChest) return;
        var owner = Owner;
        if (owner is null) return;
        _hasChest = false;
        owner.Coins = Reward(owner.Coins);
        if (chest.IsAlive()) Destroy(chest);
    }

    /// <summary>
    /// Coins after the chest: 30 % of them, at least 100, added on. Worked out in 64 bits and capped at the
    /// largest coin count, so a rich player's chest can never wrap the purse into a negative number.
    /// </summary>
    public static int Reward(int coins)
    {
        long share = (long)(coins * RewardShare);
        long reward = Math.Max(share, MinimumReward);
        return PlayerBase.AddCoins(coins, reward);
    }
}
