using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Menu;

/// <summary>Time spent in the game is not time away: a return from a match offers nothing, the next start counts from the game's last moment.</summary>
public class OfflineReturnTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 5, 0, 0, TimeSpan.Zero);

    /// <summary>An online clock that answers at once: the time it is set to plus the real time the world has run. It counts the questions.</summary>
    private sealed class FixedClock(DateTimeOffset now) : IHttpClient
    {
        public DateTimeOffset now = now;
        public World? world;
        public int asked;
        public DateTimeOffset Answer => now.AddSeconds(world?.Clock.UnscaledTimeAsDouble ?? 0);
        public Uri? BaseAddress => new("https://clock.test/");

        public Task<HttpTextResponse> GetTextAsync(string path, CancellationToken cancellation = default)
        {
            asked++;
            return Task.FromResult(new HttpTextResponse(HttpOutcome.Ok, 200, $"{{\"currentDateTime\":\"{OfflineEarnings.Format(Answer)}\"}}", ""));
        }
    }

    private static MenuFixture Returning(FixedClock clock, ISettingsStore? store = null)
    {
        var f = new MenuFixture(store: store, http: clock);
        clock.world = f.World;
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        return f;
    }

    private static OfflineEarnings Offline(MenuFixture f) => f.Find("Menu").GetComponent<OfflineEarnings>()!;

    [Fact]
    public void AReturnFromALongMatchOffersNothingAndTheNextStartCountsFromTheGamesLastMoment()
    {
        // Past the ten minutes that would count as an absence.
        const int minutesPlayed = 11;
        var clock = new FixedClock(T0.AddMinutes(100));
        var f = Returning(clock);
        f.Store.SetString(OfflineEarnings.OldLoginTimeKey, OfflineEarnings.Format(T0));
        f.Start();
        Assert.True(f.Host.RunUntil(() => Offline(f).CheckDone, 400));
        // A hundred minutes away before this run: ten coins, taken.
        Assert.Equal(10, Offline(f).CoinsToAdd);
        Offline(f).CollectReward();

        Assert.True(f.Click("play-ww1"));
        f.Host.RunSeconds(minutesPlayed * 60f);
        GameManager.Instance.gameUi!.ResetScene();
        Assert.True(f.Host.RunUntil(() => Offline(f).CheckDone, 800));
        f.Host.RunSeconds(1f);

        Assert.False(Offline(f).PanelShown);
        Assert.Equal(1, clock.asked);
        Assert.True(OfflineEarnings.TryReadStoredTime(f.Store.GetString(OfflineEarnings.OldLoginTimeKey), out var stored));
        // The game's own time: what the clock says now, give or take the half minute between two writes.
        Assert.InRange((clock.Answer - stored).TotalSeconds, 0, PlayClock.WriteEvery + 1);
        Assert.True((stored - clock.now).TotalMinutes > minutesPlayed);

        // The next start, nine minutes after the game was last seen: no offer, although the match was long.
        clock.now = stored.AddMinutes(9);
        var next = Returning(clock, f.Store).Start();
        Assert.True(next.Host.RunUntil(() => Offline(next).CheckDone, 400));
        Assert.False(Offline(next).PanelShown);
    }
}
