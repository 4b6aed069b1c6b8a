namespace Velmora.Engine;

/// <summary>What the local service does: show its advertisements, or fail at one step on purpose.</summary>
public enum AdServiceMode
{
    /// <summary>Advertisements drawn in the window.</summary>
    Local,
    /// <summary>As with no network: the service never starts.</summary>
    Off,
    /// <summary>Starting the service fails.</summary>
    FailInit,
    /// <summary>The service starts, but no advertisement ever loads.</summary>
    FailLoad,
    /// <summary>Advertisements load, but every showing fails.</summary>
    FailShow,
}

public enum AdKind { Rewarded, Interstitial }

/// <summary>One advertisement of the local service: a headline, a line under it, a picture, and a shorter line for the banner.</summary>
public sealed record AdCreative(string Title, string Line, Texture2D? Picture, Rgba Background, string? BannerLine = null);

/// <summary>Tuning of the local service. Durations are seconds of real time: a paused game does not stop the countdown.</summary>
public sealed class LocalAdOptions
{
    public AdServiceMode Mode { get; init; } = AdServiceMode.Local;
    /// <summary>How long a rewarded advertisement runs before its reward is earned.</summary>
    public float RewardedSeconds { get; init; } = 5f;
    /// <summary>How long an interstitial runs.</summary>
    public float InterstitialSeconds { get; init; } = 5f;
    /// <summary>An interstitial can be closed after this long.</summary>
    public float InterstitialCloseAfterSeconds { get; init; } = 3f;
    /// <summary>Placements shown as interstitials; every other placement is a rewarded one.</summary>
    public IReadOnlyCollection<string> InterstitialPlacements { get; init; } = [];
    /// <summary>The advertisements to show, in turn; a plain one when empty.</summary>
    public IReadOnlyList<AdCreative> Creatives { get; init; } = [];
    /// <summary>Full-screen advertisements draw over everything else.</summary>
    public int SortingOrder { get; init; } = 32000;
    /// <summary>The banner draws over the screens of the game but under covers drawn above this order.</summary>
    public int BannerSortingOrder { get; init; } = 90;
}

/// <summary>
/// The advertising service of a desktop game: it shows the game's own advertisements in the window, on a canvas
/// above everything else, with a countdown on real time and a close control. A full-screen advertisement holds
/// the game still while it is up (as a phone does while an advertisement has the screen) and gives the time
/// scale back when it closes, before its listener hears how it ended. Every callback goes through the world's
/// callback queue, so it arrives at the start of a later frame on the main thread.
/// </summary>
public sealed class LocalAdvertisingService : IAdvertisingService
{
    private readonly World world;
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> interstitials;
    private int nextCreative;
    private bool bannerLoaded;
    private BannerPosition bannerPosition = BannerPosition.BottomCenter;
    private LocalAdBanner? banner;
    private LocalAdView? view;

    public LocalAdvertisingService(World world, LocalAdOptions? options = null)
    {
        this.world = world;
        Options = options ?? new LocalAdOptions();
        interstitials = new HashSet<string>(Options.InterstitialPlacements, StringComparer.Ordinal);
    }

    public LocalAdOptions Options { get; }
    public AdServiceMode Mode => Options.Mode;
    public bool IsInitialized { get; private set; }
    public bool IsShowing => EngineObject.Alive(view);

    /// <summary>The advertisement on screen, or null.</summary>
    public LocalAdView? Showing => EngineObject.Alive(view) ? view : null;

    /// <summary>The banner strip when it is on screen, or null.</summary>
    public LocalAdBanner? Banner => EngineObject.Alive(banner) && banner.SceneObject.ActiveSelf ? banner : null;

    public BannerPosition CurrentBannerPosition => bannerPosition;

    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener)
    {
        switch (Mode)
        {
            case AdServiceMode.Off:
                Post(() => listener?.OnInitializationFailed(AdsInitializationError.NoConnection, "No network connection."));
                return;
            case AdServiceMode.FailInit:
                Post(() => listener?.OnInitializationFailed(AdsInitializationError.InternalError, "The service failed to start."));
                return;
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Post(() => listener?.OnInitializationFailed(AdsInitializationError.InvalidArgument, "No game id."));
            return;
        }
        IsInitialized = true;
        Post(() => listener?.OnInitializationComplete());
    }

    public void Load(string placementId, IAdsLoadListener? listener = null)
    {
        if (!IsInitialized)
        {
            Post(() => listener?.OnFailedToLoad(placementId, AdsLoadError.InitializeFailed, "The service is not initialised."));
            return;
        }
        if (Mode == AdServiceMode.FailLoad)
        {
            Post(() => listener?.OnFailedToLoad(placementId, AdsLoadError.NoFill, "No advertisement to load."));
            return;
        }
        loaded.Add(placementId);
        Post(() => listener?.OnAdLoaded(placementId));
    }

    public void Show(string placementId, IAdsShowListener? listener = null)
    {
        AdsShowError? error = null;
        string message = "";
        if (!IsInitialized) (error, message) = (AdsShowError.NotInitialized, "The service is not initialised.");
        else if (IsShowing) (error, message) = (AdsShowError.AlreadyShowing, "Another advertisement is on screen.");
        else if (!loaded.Contains(placementId)) (error, message) = (AdsShowError.NotReady, $"{placementId} is not loaded.");
        else if (Mode == AdServiceMode.FailShow) (error, message) = (AdsShowError.VideoPlayerError, "The advertisement could not be played.");
        if (error is { } e)
        {
            Post(() => listener?.OnShowFailure(placementId, e, message));
            return;
        }

        loaded.Remove(placementId);
        var kind = interstitials.Contains(placementId) ? AdKind.Interstitial : AdKind.Rewarded;
        var creative = NextCreative();
        float previousScale = world.Clock.TimeScale;
        world.Clock.TimeScale = 0f;
        view = LocalAdView.Create(world, Options, placementId, kind, creative, state =>
        {
            view = null;
            // Give the game its time back unless something else set it meanwhile.
            if (world.Clock.TimeScale == 0f) world.Clock.TimeScale = previousScale;
            Post(() => listener?.OnShowComplete(placementId, state));
        });
        Post(() => listener?.OnShowStart(placementId));
    }

    public void SetBannerPosition(BannerPosition position)
    {
        bannerPosition = position;
        if (EngineObject.Alive(banner)) banner.Place(position);
    }

    public void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError)
    {
        if (!IsInitialized) { Post(() => onError?.Invoke("The service is not initialised.")); return; }
        if (Mode == AdServiceMode.FailLoad) { Post(() => onError?.Invoke("No banner to load.")); return; }
        bannerLoaded = true;
        Post(() => onLoaded?.Invoke());
    }

    public void ShowBanner(string placementId)
    {
        if (!bannerLoaded || Mode == AdServiceMode.FailShow)
        {
            Log.Info($"Banner {placementId} cannot be shown: {(bannerLoaded ? "the showing failed" : "it is not loaded")}.");
            return;
        }
        if (!EngineObject.Alive(banner)) banner = LocalAdBanner.Create(world, Options.BannerSortingOrder, NextCreative(), bannerPosition);
        banner.SceneObject.SetActive(true);
    }

    public void HideBanner(bool destroy = false)
    {
        if (!EngineObject.Alive(banner)) return;
        if (destroy)
        {
            world.Destroy(banner.SceneObject);
            banner = null;
            bannerLoaded = false;
        }
        else banner.SceneObject.SetActive(false);
    }

    private AdCreative NextCreative()
    {
        var list = Options.Creatives;
        // Taken in turn, never from the game's generator: an advertisement must not change a seeded match.
        if (list.Count == 0) return new AdCreative("Velmora", "Conquer the board, one cube at a time.", null, new Rgba(0.16f, 0.42f, 0.72f, 1f));
        return list[nextCreative++ % list.Count];
    }

    private void Post(Action callback) => world.Post(callback);
}
