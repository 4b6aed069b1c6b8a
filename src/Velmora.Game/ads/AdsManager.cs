using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Ads;

/// <summary>
/// The advertisement service of the game: lives from the first scene until the game ends, starts the
/// advertising service once per run and holds the interstitial, banner and rewarded components on its object.
/// When the service cannot start the game runs on without advertisements, and the controls that need one say so.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>, IAdsInitializationListener
{
    /// <summary>Settings key of the game id handed to the advertising service.</summary>
    public const string GameIdKey = "ADS_GAME_ID";
    /// <summary>The game id the service knows the game by, unless the settings hold another.</summary>
    public const string DefaultAndroidId = "5731209";
    public const string DefaultIosId = "5731208";
    public const string NotAvailableMessage = "Advertisements are not available.";

    public enum ServiceState { Starting, Ready, Unavailable }

    public string iosId = DefaultIosId;
    public string androidId = "";
    public Interstitials? interstitials;
    public BannerAds? banners;
    public RewardedAds? rewardedAds;

    public Interstitials Interstitials => interstitials!;
    public BannerAds Banners => banners!;
    public RewardedAds RewardedAds => rewardedAds!;

    public ServiceState State { get; private set; } = ServiceState.Starting;

    /// <summary>False once the service has failed to start: nothing can be shown this run.</summary>
    public bool Available => State != ServiceState.Unavailable;

    protected override void OnRegistered()
    {
        KeepAliveAcrossScenes();
        interstitials ??= GetComponent<Interstitials>() ?? SceneObject.AddComponent<Interstitials>();
        banners ??= GetComponent<BannerAds>() ?? SceneObject.AddComponent<BannerAds>();
        rewardedAds ??= GetComponent<RewardedAds>() ?? SceneObject.AddComponent<RewardedAds>();
        if (string.IsNullOrEmpty(androidId)) androidId = World.Settings.GetString(GameIdKey, DefaultAndroidId);
        World.Ads.Initialize(androidId, false, this);
    }

    public void OnInitializationComplete()
    {
        State = ServiceState.Ready;
        if (interstitials.IsAlive()) interstitials.LoadAds();
        if (banners.IsAlive()) banners.LoadAds();
        if (rewardedAds.IsAlive()) rewardedAds.LoadAds();
        Log.Info("Ads loaded");
    }

    public void OnInitializationFailed(AdsInitializationError error, string message)
    {
        // Not an exception: the game goes on without advertisements.
        State = ServiceState.Unavailable;
        Log.Error($"Ads cannot be initialised: {error} {message}");
    }

    /// <summary>A short message to the player, through the coloured message line when the scene has one.</summary>
    internal static void Tell(string text)
    {
        Log.Info("Told the player: " + text);
        var messages = MessageHandler._instance;
        if (messages.IsAlive()) messages.ShowMessage(text, 2f, Rgba.white);
    }
}
