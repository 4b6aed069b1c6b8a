using System.Collections;
using Velmora.Engine;

namespace Velmora.Ads;

/// <summary>
/// The interstitial: falls due when more than <see cref="timeToShowInterstitial"/> seconds of real time have passed
/// since the last one, and is shown only at the check points (the HUD's restart, the human's upgrade purchases).
/// A failed load is tried again after a growing pause, never in a tight loop. While the autopilot plays the human's
/// side (a demo left alone) none falls due and none is shown: nobody is there to close it, and its own purchases
/// would otherwise stop the demo for good at the first one.
/// </summary>
public sealed class Interstitials : Component, IAdsLoadListener, IAdsShowListener
{
    public const string Placement = "Interstitial_Android";
    public const float DefaultThreshold = 180f;
    /// <summary>A completed rewarded advertisement puts the next interstitial off by this many seconds.</summary>
    public const float RewardedDelay = 30f;
    public const float FirstRetrySeconds = 1f;
    public const float LongestRetrySeconds = 60f;

    public float timer;
    public float timeToShowInterstitial = DefaultThreshold;
    // Set here as well as on the first frame: the service may answer before this component's first frame.
    public string adUnitId = Placement;
    private bool _shouldShow;
    private float nextRetry = FirstRetrySeconds;
    private Sequence? retry;

    public bool ShouldShow => _shouldShow;

    /// <summary>Showings asked of the service.</summary>
    public int ShownCount { get; private set; }

    /// <summary>Seconds the next failed load waits before it is tried again.</summary>
    public float NextRetrySeconds => nextRetry;
    public bool RetryPending => retry is { IsRunning: true };

    /// <summary>Raised at every check point, due or not.</summary>
    public event Action? Checked;

    protected override void OnStart() => adUnitId = Placement;

    protected override void OnUpdate()
    {
        if (AutopilotPlays || ReplayPlays) return;
        timer += Time.unscaledDeltaTime;
        if (timer > timeToShowInterstitial) _shouldShow = true;
    }

    public void CheckInterstitial()
    {
        Checked?.Invoke();
        if (_shouldShow && !AutopilotPlays && !ReplayPlays) ShowInterstitial();
    }

    /// <summary>The human's side of the match on screen is played by the autopilot.</summary>
    public static bool AutopilotPlays =>
        GameManager.Instance is { } gm && gm.IsAlive() && gm.Players is { Count: > 0 } players
        && players[0].IsAlive() && players[0].GetComponent<Autopilot>() is not null;

    /// <summary>The match on screen is a replay: an advertisement over it would stop it where the recorded match ran on.</summary>
    public static bool ReplayPlays =>
        ReplayOnScreen.Plays(GameManager.Instance);

    public void ShowInterstitial()
    {
        timer = 0f;
        _shouldShow = false;
        ShownCount++;
        World.Ads.Show(adUnitId, this);
    }

    public void LoadAds() => World.Ads.Load(adUnitId, this);

    /// <summary>After a completed rewarded advertisement: puts the interstitial off by 30 s.</summary>
    public void DelayTimedInterstitial()
    {
        bool wasDue = _shouldShow;
        timer = MathF.Max(timer - RewardedDelay, 0f);
        if (wasDue)
        {
            _shouldShow = false;
            timer = timeToShowInterstitial - RewardedDelay;
        }
    }

    public void OnShowFailure(string placementId, AdsShowError error, string message)
    {
        Log.Info("Interstitial Error: " + message + " " + error);
        _shouldShow = true;
        World.Ads.Load(placementId, this);
    }

    public void OnShowStart(string placementId) => Log.Info(placementId);
    public void OnShowClick(string placementId) => Log.Info("Ad clicked");

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        Log.Info(placementId + " " + state);
        // Back to the game after an advertisement: a soft chime says the game is the player's again.
        if (state == ShowCompletionState.Completed) GameSounds.Play(SoundTable.AdFinished);
        World.Ads.Load(placementId, this);
    }

    public void OnAdLoaded(string placementId) => nextRetry = FirstRetrySeconds;

    public void OnFailedToLoad(string placementId, AdsLoadError error, string message)
    {
        Log.Info("Interstitial Error: " + message + " " + error);
        if (RetryPending) return;
        float wait = nextRetry;
        nextRetry = MathF.Min(nextRetry * 2f, LongestRetrySeconds);
        retry = StartSequence(RetryAfter(wait));
    }

    private IEnumerator RetryAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        retry = null;
        LoadAds();
    }
}
