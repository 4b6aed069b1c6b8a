using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Ads;

/// <summary>
/// Holds the advertisement components. Until the advertising service is wired in, nothing falls due and a
/// requested revive completes at once, which is all a match needs from it.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    public Interstitials Interstitials { get; private set; } = null!;
    public RewardedAds RewardedAds { get; private set; } = null!;

    protected override void OnRegistered()
    {
        KeepAliveAcrossScenes();
        Interstitials = GetComponent<Interstitials>() ?? SceneObject.AddComponent<Interstitials>();
        RewardedAds = GetComponent<RewardedAds>() ?? SceneObject.AddComponent<RewardedAds>();
    }
}
