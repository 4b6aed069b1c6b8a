using Velmora.Engine;

namespace Velmora.Ads;

/// <summary>Rewarded advertisements. Without a service the revive and spell advertisements count as watched to the end.</summary>
public sealed class RewardedAds : Component
{
    public void Revive()
    {
        if (GameManager.Instance.IsAlive()) GameManager.Instance.Revive();
    }

    /// <summary>The spell advertisement: once watched, the spell is cast without its price.</summary>
    public void UseSpell(Velmora.Spells.Spell spell)
    {
        if (spell.IsAlive()) spell.ActivateSpell();
    }
}
