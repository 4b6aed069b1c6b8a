/*
 * Sets up advertising for tests, with a recorder between the game and the in-window service.
 * Install swaps the recorder into a world, and AdMatch builds a match on top of it and returns
 * match, recorder and manager together. The recorder notes a call first and then forwards it, so
 * its list holds requests in order, whether or not they succeed.
 */
using Velmora.Ads;
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scenes;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Ads;

/// <summary>The in-window service with every call the game makes written down, in order.</summary>
public sealed class RecordingAds(LocalAdvertisingService inner) : IAdvertisingService
{
    public readonly LocalAdvertisingService Inner = inner;
    public readonly List<string> Calls = new();
    public bool IsInitialized => Inner.IsInitialized;
    public bool IsShowing => Inner.IsShowing;
    public void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener) { Calls.Add($"init {gameId} {testMode}"); Inner.Initialize(gameId, testMode, listener); }
    public void Load(string placementId, IAdsLoadListener? listener = null) { Calls.Add($"load {placementId}"); Inner.Load(placementId, listener); }
    public void Show(string placementId, IAdsShowListener? listener = null) { Calls.Add($"show {placementId}"); Inner.Show(placementId, listener); }
    public void SetBannerPosition(BannerPosition position) { Calls.Add($"banner at {position}"); Inner.SetBannerPosition(position); }
    public void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError) { Calls.Add($"load banner {placementId}"); Inner.LoadBanner(placementId, onLoaded, onError); }
    public void ShowBanner(string placementId) { Calls.Add($"show banner {placementId}"); Inner.ShowBanner(placementId); }
    public void HideBanner(bool destroy = false) { Calls.Add($"hide banner {destroy}"); Inner.HideBanner(destroy); }

    /// <summary>
    /// Matches the whole recorded string, arguments included, so "hide banner False" and "hide
    /// banner True" are counted apart.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

public static class AdsFixture
{
    /// <summary>Puts the game's own service (in <paramref name="mode"/>) behind a recorder into <paramref name="world"/>.</summary>
    public static RecordingAds Install(World world, AdServiceMode mode = AdServiceMode.Local)
    {
        // The cast requires the chosen mode to yield a LocalAdvertisingService, which holds for
        // the failing and switched-off modes used by the tests too.
        var ads = new RecordingAds((LocalAdvertisingService)AdServiceSetup.Create(mode)(world));
        world.Ads = ads;
        return ads;
    }

    /// <summary>A match with the ad manager in place and its placements loaded.</summary>
    public static (MatchFixture m, RecordingAds ads, AdsManager manager) AdMatch(AdServiceMode mode = AdServiceMode.Local)
    {
        RecordingAds? ads = null;
        // The recorder goes in through the before hook, ahead of the ad manager created below, so
        // the manager's initialisation and first loads are recorded.
        var m = new MatchFixture(MatchFixture.Rows(10, 10, (1, 1), (7, 7)), before: w =>
        {
            ads = Install(w, mode);
            MessageTemplate.Coloured.Instantiate(w);
        });
        var manager = AdsTemplate.Ensure(m.World);
        // Initialisation and loading answer over later frames, so a few steps pass before the
        // match is handed out.
        m.Step(3);
        return (m, ads!, manager);
    }

    /// <summary>The text of the coloured message line, empty when it shows nothing.</summary>
    public static string Message(World world) => MessageHandler._instance is { } h && h.IsAlive() && h.messageText is { } t ? t.text : "";
}
