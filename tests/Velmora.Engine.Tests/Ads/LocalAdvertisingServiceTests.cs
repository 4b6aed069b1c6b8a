/*
 * Drives the local advertising service in a headless world, one fixed frame at a time, and checks
 * which callbacks arrive, in what order, and what state the service is left in. Make builds the
 * host, the service and a log that serves as listener for initialization, loading and showing
 * alike. Because callbacks wait for the next frame, a test must step the host after a call before
 * it reads the log. The full-screen tests also follow the game's time scale, and the banner tests
 * use plain callbacks instead of the log.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Ads;

/// <summary>Records every callback of the service with the frame it arrived in.</summary>
internal sealed class AdLog : IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    private readonly World world;
    public readonly List<string> Lines = new();

    public AdLog(World world) => this.world = world;

    /// <summary>
    /// Gives lines such as "2: init ok". The listener methods leave out the message text, so the
    /// tests depend on error codes and not on wording.
    /// </summary>
    private void Add(string line) => Lines.Add($"{world.Clock.FrameCount}: {line}");
    public void OnInitializationComplete() => Add("init ok");
    public void OnInitializationFailed(AdsInitializationError error, string message) => Add($"init failed {error}");
    public void OnAdLoaded(string placementId) => Add($"loaded {placementId}");
    public void OnFailedToLoad(string placementId, AdsLoadError error, string message) => Add($"load failed {placementId} {error}");
    public void OnShowFailure(string placementId, AdsShowError error, string message) => Add($"show failed {placementId} {error}");
    public void OnShowStart(string placementId) => Add($"start {placementId}");
    public void OnShowClick(string placementId) => Add($"click {placementId}");
    public void OnShowComplete(string placementId, ShowCompletionState state) => Add($"complete {placementId} {state}");
}

public class LocalAdvertisingServiceTests
{
    /// <summary>
    /// Seconds per step, so one second of watching takes about ten steps.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// The three durations differ so that a test can land clearly between them: a rewarded showing
    /// lasts 5 s, an interstitial 6 s with closing allowed from 3 s. Only the placement "Inter" is
    /// an interstitial; "Reward", "A", "B" and "P" are not listed as such.
    /// </summary>
    private static (HeadlessHost host, LocalAdvertisingService ads, AdLog log, SimulatedInput input) Make(AdServiceMode mode = AdServiceMode.Local)
    {
        var input = new SimulatedInput();
        var host = new HeadlessHost(new WorldOptions
        {
            Input = input,
            Ads = w => new LocalAdvertisingService(w, new LocalAdOptions
            {
                Mode = mode,
                RewardedSeconds = 5f,
                InterstitialSeconds = 6f,
                InterstitialCloseAfterSeconds = 3f,
                InterstitialPlacements = ["Inter"],
            }),
        }, Frame);
        return (host, (LocalAdvertisingService)host.World.Ads, new AdLog(host.World), input);
    }

    private static void ClickClose(HeadlessHost host, SimulatedInput input)
    {
        // Single throws unless exactly one close button is found, so a missing or doubled control
        // fails the test here.
        var close = host.World.Roots.SelectMany(r => r.GetComponentsInChildren<Button>()).Single(b => b.SceneObject.Name == LocalAdView.CloseName);
        input.MousePosition = close.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Press and release each get a frame of their own, so the interface sees the button go
        // down and then up. The click therefore adds 0.2 s to the time watched.
        input.PressMouse(MouseButton.Left);
        host.Step();
        input.ReleaseMouse(MouseButton.Left);
        host.Step();
    }

    [Fact]
    public void CallbacksArriveAtTheStartOfTheNextFrameNeverInsideTheCall()
    {
        // The first step makes the calls happen during frame 1, so the expected prefix 2 proves
        // the delay of one frame.
        var (host, ads, log, _) = Make();
        host.Step();
        ads.Initialize("game", false, log);
        ads.Load("Reward", log);
        Assert.Empty(log.Lines);
        host.Step();
        Assert.Equal(["2: init ok", "2: loaded Reward"], log.Lines);
    }

    /// <summary>
    /// The limit is 5 s. With 4.0 s watched, the two click frames bring it to about 4.2 s, still
    /// skipped; 5.2 s is past the end. The row with scale 0 would never complete if game time were
    /// counted, and it also shows that the earlier scale is restored, not simply 1.
    /// </summary>
    [Theory]
    // seconds watched before the close control, time scale of the game → how it ended
    [InlineData(1.0f, 1f, "Skipped")]
    [InlineData(4.0f, 1f, "Skipped")]
    [InlineData(5.2f, 1f, "Completed")]
    [InlineData(5.2f, 0f, "Completed")]
    [InlineData(9.0f, 2f, "Completed")]
    public void ARewardedAdvertisementCountsRealTimeAndEndsAsSkippedBeforeItsEndAndCompletedAfter(float watch, float scale, string state)
    {
        var (host, ads, log, input) = Make();
        ads.Initialize("game", false, log);
        ads.Load("Reward", log);
        host.Step();
        host.World.Clock.TimeScale = scale;
        ads.Show("Reward", log);
        Assert.True(ads.IsShowing);
        // The game stands still under a full-screen advertisement.
        Assert.Equal(0f, host.World.Clock.TimeScale);
        host.RunSeconds(watch);
        ClickClose(host, input);
        host.Step();
        Assert.False(ads.IsShowing);
        Assert.Equal(scale, host.World.Clock.TimeScale);
        // Skip(2) drops the initialization and load lines; the slice starts two characters after
        // the colon and so removes the frame number.
        Assert.Equal(["start Reward", $"complete Reward {state}"], log.Lines.Skip(2).Select(l => l[(l.IndexOf(':') + 2)..]));
        // A showing uses up the load; the next one needs a new load.
        Assert.False(ads.IsLoaded("Reward"));
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterItsFirstSecondsAndTheCountdownSaysWhen()
    {
        var (host, ads, log, _) = Make();
        ads.Initialize("game", false, log);
        ads.Load("Inter", log);
        host.Step();
        ads.Show("Inter", log);
        var view = ads.Showing!;
        host.RunSeconds(1f);
        // One of the three locked seconds has passed, which leaves 2.
        Assert.Equal("You can close this in 2 s", view.CountdownText);
        var close = view.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single();
        Assert.False(close.SceneObject.ActiveSelf);
        // A close call during the locked time must be ignored, even when made directly on the view
        // and not through the hidden button.
        view.Close();
        Assert.True(ads.IsShowing);
        // Brings the total to about 3.1 s: past the 3 s lock but short of the full 6 s, hence
        // Skipped at the end.
        host.RunSeconds(2.1f);
        Assert.True(close.SceneObject.ActiveSelf);
        view.Close();
        host.Step();
        Assert.Equal("complete Inter Skipped", log.Lines[^1][(log.Lines[^1].IndexOf(':') + 2)..]);
    }

    /// <summary>
    /// Each row lists the outcome of initialize, load and show in turn. A failed initialization
    /// makes both later calls fail too, while a failed load leaves the show NotReady.
    /// </summary>
    [Theory]
    [InlineData(AdServiceMode.Off, "init failed NoConnection", "load failed P InitializeFailed", "show failed P NotInitialized")]
    [InlineData(AdServiceMode.FailInit, "init failed InternalError", "load failed P InitializeFailed", "show failed P NotInitialized")]
    [InlineData(AdServiceMode.FailLoad, "init ok", "load failed P NoFill", "show failed P NotReady")]
    [InlineData(AdServiceMode.FailShow, "init ok", "loaded P", "show failed P VideoPlayerError")]
    [InlineData(AdServiceMode.Local, "init ok", "loaded P", "start P")]
    public void EachModeFailsAtItsOwnStep(AdServiceMode mode, string init, string load, string show)
    {
        var (host, ads, log, _) = Make(mode);
        ads.Initialize("game", false, log);
        // A step after each call gives each callback its own frame, so the log order follows the
        // call order.
        host.Step();
        ads.Load("P", log);
        host.Step();
        ads.Show("P", log);
        host.Step();
        Assert.Equal([init, load, show], log.Lines.Select(l => l[(l.IndexOf(':') + 2)..]));
        Assert.Equal(mode == AdServiceMode.Local, ads.IsShowing);
    }

    [Fact]
    public void ASecondShowingWhileOneIsOnScreenOrAPlacementNeverLoadedFailsWithoutTouchingTheFirst()
    {
        var (host, ads, log, _) = Make();
        ads.Initialize("game", false, log);
        ads.Load("A", log);
        ads.Load("B", log);
        host.Step();
        ads.Show("A", log);
        ads.Show("B", log);
        ads.Show("Never", log);
        host.Step();
        // Skip(3) drops the initialization and the two loads. "Never" was not loaded, yet it
        // reports AlreadyShowing: the showing on screen is tested before readiness.
        Assert.Equal(["start A", "show failed B AlreadyShowing", "show failed Never AlreadyShowing"], log.Lines.Skip(3).Select(l => l[(l.IndexOf(':') + 2)..]));
        Assert.Equal("A", ads.Showing!.placementId);
        // A refused showing does not use up the load.
        Assert.True(ads.IsLoaded("B"));
    }

    [Fact]
    public void AnAdvertisementTakenDownByAnythingButItsCloseControlEndsUnknown()
    {
        var (host, ads, log, _) = Make();
        ads.Initialize("game", false, log);
        ads.Load("A", log);
        host.Step();
        ads.Show("A", log);
        host.World.Destroy(ads.Showing!.SceneObject);
        // Two frames leave room for the destruction to take effect and for the callback that
        // follows it.
        host.Step(2);
        Assert.Equal("complete A Unknown", log.Lines[^1][(log.Lines[^1].IndexOf(':') + 2)..]);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void TheBannerShowsOnlyOnceLoadedSitsAtItsEdgeAndHidingKeepsIt()
    {
        var (host, ads, log, _) = Make();
        ads.Initialize("game", false, log);
        host.Step();
        // Asking for a banner that is not loaded does nothing, and the request is not remembered:
        // Banner is still null until ShowBanner is called again after the load.
        ads.ShowBanner("Banner");
        Assert.Null(ads.Banner);
        var loaded = 0;
        ads.LoadBanner("Banner", () => loaded++, _ => { });
        Assert.Equal(0, loaded);
        host.Step();
        Assert.Equal(1, loaded);
        ads.ShowBanner("Banner");
        host.Step();
        var banner = ads.Banner!;
        var rect = banner.ScreenRect;
        // Screen y grows upward, so 0 is the bottom edge, and a centre at x 640 is the middle of a
        // screen 1280 wide. The last check expects the top edge at 720.
        Assert.Equal(0f, rect.y, 2);
        Assert.Equal(640f, rect.x + rect.width / 2f, 2);
        ads.HideBanner();
        // Hiding empties the Banner property but keeps the object alive, so the next ShowBanner
        // brings back the same one without a new load.
        Assert.Null(ads.Banner);
        Assert.True(banner.IsAlive());
        ads.ShowBanner("Banner");
        Assert.Same(banner, ads.Banner);
        ads.SetBannerPosition(BannerPosition.TopCenter);
        Assert.Equal(720f, banner.ScreenRect.y + banner.ScreenRect.height, 2);
    }

    [Fact]
    public void TheBannerFailsToLoadInTheFailLoadModeAndNothingShows()
    {
        var (host, ads, log, _) = Make(AdServiceMode.FailLoad);
        ads.Initialize("game", false, log);
        host.Step();
        string? error = null;
        ads.LoadBanner("Banner", () => { }, m => error = m);
        host.Step();
        ads.ShowBanner("Banner");
        // Proves that the failure callback ran, so the missing banner is due to the failed load
        // and not to a callback still waiting.
        Assert.NotNull(error);
        Assert.Null(ads.Banner);
    }
}
