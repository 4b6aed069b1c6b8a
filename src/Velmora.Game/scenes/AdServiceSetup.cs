using Velmora.Ads;
using Velmora.Content.Ads;
using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Scenes;

/// <summary>
/// The advertising service a run of the game gets: the in-window one with the game's own advertisements. Its
/// durations are settings of the player's store (<see cref="GameSettings"/>), read when the run starts.
/// </summary>
public static class AdServiceSetup
{
    public static LocalAdOptions Options(AdServiceMode mode, ISettingsStore store) => new()
    {
        Mode = mode,
        RewardedSeconds = GameSettings.AdRewardedSeconds.Get(store),
        InterstitialSeconds = GameSettings.AdInterstitialSeconds.Get(store),
        InterstitialCloseAfterSeconds = GameSettings.AdInterstitialCloseAfter.Get(store),
        InterstitialPlacements = [Interstitials.Placement],
        Creatives = AdCreatives.All,
    };

    public static Func<World, IAdvertisingService> Create(AdServiceMode mode) => world => new LocalAdvertisingService(world, Options(mode, world.Settings));
}
