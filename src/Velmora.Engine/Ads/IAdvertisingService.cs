namespace Velmora.Engine;

/// <summary>How a full-screen advertisement ended: closed early, watched to the end, or the service could not tell.</summary>
public enum ShowCompletionState { Skipped, Completed, Unknown }

public enum AdsInitializationError { Unknown, InternalError, InvalidArgument, NoConnection }

public enum AdsLoadError { Unknown, InitializeFailed, InternalError, InvalidArgument, NoFill, Timeout }

public enum AdsShowError { NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError, Unknown }

/// <summary>Where the banner strip sits on screen.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

public interface IAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdsInitializationError error, string message);
}

public interface IAdsLoadListener
{
    void OnAdLoaded(string placementId);
    void OnFailedToLoad(string placementId, AdsLoadError error, string message);
}

public interface IAdsShowListener
{
    void OnShowFailure(string placementId, AdsShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}

/// <summary>
/// The advertising service as the game calls it. Every listener and callback is called on the main thread,
/// between frames (through the world's callback queue), never from inside the call that asked for it.
/// Which service runs (the in-window one, one that is switched off, one that fails on purpose) is the host's
/// choice; the game only sees these calls and their callbacks.
/// </summary>
public interface IAdvertisingService
{
    bool IsInitialized { get; }

    /// <summary>True while a full-screen advertisement is on screen.</summary>
    bool IsShowing { get; }

    void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener);
    void Load(string placementId, IAdsLoadListener? listener = null);
    void Show(string placementId, IAdsShowListener? listener = null);

    void SetBannerPosition(BannerPosition position);
    void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError);
    void ShowBanner(string placementId);

    /// <summary>Hides the banner; with <paramref name="destroy"/> false it is kept and can be shown again.</summary>
    void HideBanner(bool destroy = false);
}
