using Velmora.Engine;

namespace Velmora;

/// <summary>The human player.</summary>
public class Player : PlayerBase
{
    /// <summary>While set, no cube of the human can be taken. One per world: matches simulated side by side each keep their own.</summary>
    public static bool IsShielded
    {
        get => WorldFlags.Current?.Shielded ?? false;
        set
        {
            if (WorldFlags.Current is { } flags) flags.Shielded = value;
        }
    }

    /// <summary>The first fall offers a revive; a fall after it loses the match.</summary>
    protected override bool LosesForGood
    {
        get
        {
            var gm = GameManager.Instance;
            return gm.IsAlive() && gm.reviveCount > 0;
        }
    }

    /// <summary>The human is never taken off the board: the match is lost (or paused for a revive).</summary>
    protected override void Kill(PlayerBase conquerorPlayer)
    {
        var gm = GameManager.Instance;
        if (gm.IsAlive()) gm.GameOver(conquerorPlayer);
    }

    public void Init(PlayerColors playerColor, CastleCube baseCastle, string playerName)
    {
        isAi = false;
        IsShielded = false;
        var skins = SkinManager.Instance;
        if (skins.IsAlive())
        {
            if (skins.cubeSkins.Length > 0) CubeSkin = skins.GetActiveCubeSkin();
            if (skins.unitSkins.Length > 0) UnitSkin = skins.GetActiveUnitSkin();
        }
        base.Init(playerColor, baseCastle);
        PlayerName = playerName;
    }
}
