namespace Velmora.Engine;

/// <summary>
/// What a world has when its host gave it no advertising service: nothing starts, loads or shows, and every
/// request is answered as a failure on the main thread, so the game says advertisements are not available.
/// </summary>
public sealed class NoAdvertisingService(World world) : IAdvertisingService
{
    public const string Reason = "No advertising service was given to this world.";

    public bool IsInitialized => false;
    public bool IsShowing => false;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener) =>
        world.Post(() => listener?.OnInitializationFailed(AdsInitializationError.NoConnection, Reason));

    public void Load(string placementId, IAdsLoadListener? listener = null) =>
        world.Post(() => listener?.OnFailedToLoad(placementId, AdsLoadError.InitializeFailed, Reason));

    public void Show(string placementId, IAdsShowListener? listener = null) =>
        world.Post(() => listener?.OnShowFailure(placementId, AdsShowError.NotInitialized, Reason));

    public void SetBannerPosition(BannerPosition position) { }

    public void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError) =>
        world.Post(() => onError?.Invoke(Reason));

    public void ShowBanner(string placementId) { }

    public void HideBanner(bool destroy = false) { }
}
