using System.Collections;
using System.Globalization;
using System.Text.Json;
using Velmora.Ads;
using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// Gold for the time away, measured against the online clock: two seconds after the menu opens it asks the clock,
/// and when at least ten minutes have passed since the last offer it offers up to 100 coins (reached after 1000
/// minutes), to collect or to double with a rewarded advertisement. Time spent in the game is not time away: once
/// the clock has answered, a <see cref="PlayClock"/> keeps the stored time moving with the running game, so a
/// return from a match to the menu offers nothing and the next start counts from the game's last moment.
/// </summary>
/// <remarks>
/// The stored time moves forward on the first answer and on every offer; shorter visits leave it alone. It is
/// written in the round-trip form with its offset and compared as an instant. A clock answer that cannot be an
/// honest time (no offset, before this game existed, centuries ahead) is ignored, and a stored time later than
/// the clock's answer (a bad earlier answer) is replaced rather than left to block offers until that date.
/// </remarks>
public sealed class OfflineEarnings : Component
{
    public const string OldLoginTimeKey = "OLD_LOGIN_TIME";
    public const string ClockPath = "/api/json/est/now";
    /// <summary>Seconds of game time after the menu opens before the clock is asked.</summary>
    public const float StartDelay = 2f;
    /// <summary>Shorter absences earn nothing and leave the stored time as it is.</summary>
    public const double MinMinutes = 10;
    public const int CoinsAtCap = 100;
    public const int GemsAtCap = 5;
    /// <summary>Answers outside these years cannot be the real time and are ignored.</summary>
    public static readonly DateTimeOffset EarliestTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    public static readonly DateTimeOffset LatestTime = new(2200, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The clock's answer, filled by member name; other members are ignored.</summary>
    public sealed class DateJson
    {
        public string? currentDateTime;

        /// <summary>The record read from <paramref name="json"/>, or null when it is not a JSON object of that shape.</summary>
        public static DateJson? Read(string? json)
        {
            if (string.IsNullOrWhiteSpace(json)) return null;
            try
            {
                return JsonSerializer.Deserialize(json.TrimStart('\uFEFF'), OfflineEarningsJson.Default.DateJson);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
            {
                return null;
            }
        }
    }

    public SceneObject? offlinePanel;
    public Text? offlineIncomeTextGold;
    public Text? offlineIncomeTextGems;
    public Slider? rewardProgressionSlider;
    public Button? collectButton;
    public Button? doubleButton;
    private int _maxMinutes = 1000;
    private int _coinsToAdd;
    private int _gemsToAdd;
    private bool doubling;

    public int CoinsToAdd => _coinsToAdd;
    public int GemsToAdd => _gemsToAdd;
    public bool PanelShown => offlinePanel.IsAlive() && offlinePanel.ActiveSelf;
    /// <summary>The clock request of this visit, once it has been sent.</summary>
    public Task<HttpTextResponse>? Request { get; private set; }
    /// <summary>True once this visit's clock check has ended, whatever it found.</summary>
    public bool CheckDone { get; private set; }

    protected override void OnStart() => StartSequence(Begin());

    private IEnumerator Begin()
    {
        yield return Wait.Seconds(StartDelay);
        // The clock already answered in this run: the player has been in the game since, not away.
        if (PlayClock.Of(World) is { } playing)
        {
            playing.Keep();
            CheckDone = true;
            yield break;
        }
        yield return CheckClock();
    }

    private IEnumerator CheckClock()
    {
        HttpTextResponse? answer = null;
        var request = Request = World.Http.GetTextAsync(ClockPath);
        // The answer comes back through the world's callback queue, on the main thread.
        World.WhenDone(request, a => answer = a, e => answer = HttpTextResponse.Fail(HttpOutcome.Failed, e.Message));
        yield return Wait.Until(() => answer is not null);
        try
        {
            if (!answer!.Succeeded)
            {
                Log.Info($"Online clock: no answer ({answer.Detail}).");
                yield break;
            }
            var json = DateJson.Read(answer.Body);
            if (json is null)
            {
                Log.Info("Online clock: the answer is not the clock's JSON.");
                yield break;
            }
            if (!TryReadClockTime(json.currentDateTime, out var now))
            {
                Log.Info($"Online clock: '{Shorten(json.currentDateTime)}' is not a date and time with its offset.");
                yield break;
            }
            Log.Info("Online clock: " + Format(now));
            if (Apply(now)) PlayClock.Start(World, now);
        }
        finally
        {
            CheckDone = true;
        }
    }

    /// <summary>What the clock's answer <paramref name="now"/> means for this visit: an offer, a first stored time, or nothing.</summary>
    /// <returns>False when the answer cannot be the time now and was ignored.</returns>
    public bool Apply(DateTimeOffset now)
    {
        if (now.Year <= 1) return false;
        if (now < EarliestTime || now > LatestTime)
        {
            Log.Warning($"Online clock: {Format(now)} cannot be the time now; ignored.");
            return false;
        }
        var store = World.Settings;
        if (store.HasKey(OldLoginTimeKey))
        {
            var stored = store.GetString(OldLoginTimeKey, "");
            if (!TryReadStoredTime(stored, out var old))
            {
                Log.Warning($"The stored time '{Shorten(stored)}' cannot be read; the time away counts from now.");
                store.SetString(OldLoginTimeKey, Format(now));
                return true;
            }
            double minutes = (now - old).TotalMinutes;
            if (minutes < 0)
            {
                Log.Warning($"The stored time {Format(old)} is later than the clock's {Format(now)}; the time away counts from now.");
                store.SetString(OldLoginTimeKey, Format(now));
                return true;
            }
            if (minutes < MinMinutes) return true;
            Offer(minutes);
        }
        store.SetString(OldLoginTimeKey, Format(now));
        return true;
    }

    private void Offer(double minutes)
    {
        if (offlinePanel.IsAlive()) offlinePanel.SetActive(true);
        float fraction = (float)minutes / _maxMinutes;
        float v;
        if (rewardProgressionSlider.IsAlive())
        {
            rewardProgressionSlider.value = fraction;
            v = rewardProgressionSlider.value;
        }
        else v = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        _coinsToAdd = (int)(Math.Clamp(v, 0f, 1f) * CoinsAtCap);
        _gemsToAdd = (int)(Math.Clamp(v, 0f, 1f) * GemsAtCap);
        if (offlineIncomeTextGold is not null) offlineIncomeTextGold.text = _coinsToAdd.ToString(CultureInfo.InvariantCulture);
        if (offlineIncomeTextGems is not null) offlineIncomeTextGems.text = _gemsToAdd.ToString(CultureInfo.InvariantCulture);
        SetButtons(true);
    }

    /// <summary>The Collect button: the offer's coins into gold, once, and the panel closes.</summary>
    public void CollectReward()
    {
        if (doubling || !PanelShown) return;
        var currencies = CurrencyManager.Instance;
        if (currencies.IsAlive()) currencies.GetCurrencyByType(CurrencyType.COINS).AddCurrencyValue(_coinsToAdd);
        GameSounds.Play(SoundTable.OfflineCollected);
        ClearOffer();
    }

    /// <summary>
    /// The double button: a rewarded advertisement for twice the coins. While it runs both buttons wait; watched to
    /// the end, the doubled amount is paid once and the panel closes; skipped or failed, both buttons come back.
    /// </summary>
    public void DoubleEarnings()
    {
        if (doubling || !PanelShown || _coinsToAdd <= 0) return;
        var ads = AdsManager.Instance;
        if (!ads.IsAlive())
        {
            AdsManager.Tell(AdsManager.NotAvailableMessage);
            return;
        }
        doubling = true;
        SetButtons(false);
        bool started = ads.RewardedAds.OfflineDouble(2 * _coinsToAdd, granted =>
        {
            doubling = false;
            if (!this.IsAlive()) return;
            if (granted) ClearOffer();
            else SetButtons(true);
        });
        if (!started && doubling)
        {
            doubling = false;
            SetButtons(true);
        }
    }

    private void ClearOffer()
    {
        _coinsToAdd = 0;
        _gemsToAdd = 0;
        if (offlinePanel.IsAlive()) offlinePanel.SetActive(false);
    }

    private void SetButtons(bool usable)
    {
        if (collectButton.IsAlive()) collectButton.interactable = usable;
        if (doubleButton.IsAlive()) doubleButton.interactable = usable;
    }

    /// <summary>The stored form: ISO 8601 round trip with the offset, invariant culture.</summary>
    public static string Format(DateTimeOffset time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>A clock answer counts only with an explicit offset (or Z): without one the instant is unknown.</summary>
    public static bool TryReadClockTime(string? text, out DateTimeOffset time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var kind) || kind.Kind == DateTimeKind.Unspecified) return false;
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
    }

    /// <summary>A stored time: today's round-trip form, or an older form without an offset, read as this machine's local time.</summary>
    public static bool TryReadStoredTime(string? text, out DateTimeOffset time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return false;
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time);
    }

    private static string Shorten(string? text) => text is null ? "" : text.Length <= 40 ? text : text[..40] + "…";
}

/// <summary>
/// The time as the running game knows it: the clock's first answer of this run plus the real time the game has run
/// since (paused or not, in a match or in the menu). It lives across scene loads and writes itself under the
/// stored login time now and then, so the time away starts when the game was last seen, however the run ended.
/// </summary>
public sealed class PlayClock : Component
{
    /// <summary>Real seconds between two writes of the stored time.</summary>
    public const double WriteEvery = 30;

    private DateTimeOffset seen;
    private double seenAt, writtenAt;

    /// <summary>This world's clock, once the online clock has answered in this run; null before.</summary>
    public static PlayClock? Of(World world)
    {
        foreach (var root in world.Roots)
            if (!root.IsDestroyed && root.GetComponent<PlayClock>() is { } clock) return clock;
        return null;
    }

    public static PlayClock Start(World world, DateTimeOffset now)
    {
        var clock = Of(world);
        if (clock is null)
        {
            var holder = world.CreateObject("Play Clock");
            world.KeepAlive(holder);
            clock = holder.AddComponent<PlayClock>(_ => { });
        }
        clock.seen = now;
        clock.seenAt = clock.writtenAt = world.Clock.UnscaledTimeAsDouble;
        return clock;
    }

    public DateTimeOffset Now => seen.AddSeconds(Math.Max(0, World.Clock.UnscaledTimeAsDouble - seenAt));

    /// <summary>Writes the game's time now as the last moment it was seen.</summary>
    public void Keep()
    {
        writtenAt = World.Clock.UnscaledTimeAsDouble;
        World.Settings.SetString(OfflineEarnings.OldLoginTimeKey, OfflineEarnings.Format(Now));
    }

    protected override void OnUpdate()
    {
        if (World.Clock.UnscaledTimeAsDouble - writtenAt >= WriteEvery) Keep();
    }
}
