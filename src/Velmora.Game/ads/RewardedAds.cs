using Velmora.Engine;

namespace Velmora.Ads;

/// <summary>Rewarded advertisements. Without a service the revive advertisement counts as watched to the end.</summary>
public sealed class RewardedAds : Component
{
    public void Revive()
    {
        if (GameManager.Instance.IsAlive()) GameManager.Instance.Revive();
    }
}
