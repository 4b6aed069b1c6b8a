using Velmora.Ads;
using Velmora.Content.Ads;
using Velmora.Engine;

namespace Velmora.Scenes;

/// <summary>The advertising service a run of the game gets: the in-window one with the game's own advertisements.</summary>
public static class AdServiceSetup
{
    /// <summary>Seconds a rewarded advertisement runs before its reward is earned.</summary>
    public const float RewardedSeconds = 5f;
    /// <summary>Seconds an interstitial runs, and after how many it can be closed.</summary>
    public const float InterstitialSeconds = 5f;
    public const float InterstitialCloseAfter = 3f;

    public static LocalAdOptions Options(AdServiceMode mode) => new()
    {
        Mode = mode,
        RewardedSeconds = RewardedSeconds,
        InterstitialSeconds = InterstitialSeconds,
        InterstitialCloseAfterSeconds = InterstitialCloseAfter,
        InterstitialPlacements = [Interstitials.Placement],
        Creatives = AdCreatives.All,
    };

    public static Func<World, IAdvertisingService> Create(AdServiceMode mode) => world => new LocalAdvertisingService(world, Options(mode));
}
