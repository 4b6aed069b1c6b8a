/*
 * Checks the board of the day first as bare rules, then through the menu. The rule tests hand
 * BoardOfTheDay explicit dates and a fresh in-memory store, so neither the machine's clock nor
 * saved data can sway them. The last test plays a day by way of the menu's card: Menu joins a
 * FixedCalendar and a store to a MenuFixture, a win is written to that store, and the cards and
 * assertions read it back. The store outlives the first menu, which is how the second menu, a day
 * later, knows of the win.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Menu;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Util;

namespace Velmora.Game.Tests.Campaign;

/// <summary>A calendar stopped at one moment, in a time zone of the test's choosing.</summary>
internal sealed class FixedCalendar(DateTimeOffset now, TimeZoneInfo? zone = null) : TimeProvider
{
    /// <summary>
    /// Read anew at every GetUtcNow, so setting it moves the day on for a calendar already handed
    /// to a menu.
    /// </summary>
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
    /// <summary>
    /// Without a zone the local day is the UTC day, so the menu test's dates do not depend on where
    /// it runs.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => zone ?? TimeZoneInfo.Utc;
}

/// <summary>The board of the day: its date-to-seed rule, the day's best, the streak, and a day played through the menu.</summary>
public class BoardOfTheDayTests
{
    private static DateOnly Day(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd");

    [Fact]
    public void EveryCopyFindsTheSameSeedForADayAndAnotherTheNextDay()
    {
        // The rule is fixed: a seed once given to a day stays that day's on every build and machine.
        Assert.Equal(BoardOfTheDay.Seed(Day("2027-01-02")), BoardOfTheDay.Seed(new DateOnly(2027, 1, 2)));
        // The comparison above would still pass if the rule changed for both calls alike; this
        // fixed number fails as soon as the rule gives the day another seed.
        Assert.Equal(2_014_345_179, BoardOfTheDay.Seed(Day("2027-01-02")));
        // 2027 has 365 days, so 366 steps run from 1 January 2027 to 1 January 2028, and the turn
        // of the year is covered too.
        var year = Enumerable.Range(0, 366).Select(i => BoardOfTheDay.Seed(Day("2027-01-01").AddDays(i))).ToArray();
        Assert.Equal(year.Length, year.Distinct().Count());
        // InRange includes both ends: zero is allowed, and int.MaxValue itself is not.
        Assert.All(year, s => Assert.InRange(s, 0, int.MaxValue - 1));
    }

    [Theory]
    // the local day, not the UTC one: 23:30 UTC is already the next day an hour east
    [InlineData("2027-01-02T23:30:00Z", 1, "2027-01-03")]
    [InlineData("2027-01-02T23:30:00Z", 0, "2027-01-02")]
    [InlineData("2027-01-03T00:30:00Z", -2, "2027-01-02")]
    public void TheDayIsTheLocalCalendarDayOfTheMachinesClock(string utc, int offsetHours, string day)
    {
        // A custom zone made this way has a fixed offset and no daylight saving. At +1 hour 23:30
        // on the 2nd becomes 00:30 on the 3rd; at -2 hours 00:30 on the 3rd becomes 22:30 on the
        // 2nd.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        Assert.Equal(Day(day), BoardOfTheDay.Today(new FixedCalendar(DateTimeOffset.Parse(utc), zone)));
    }

    /// <summary>
    /// In the attempts, L62 is a loss holding 62 percent and W300s1 a win in 300 seconds with one
    /// star. The rows fix the ranking: a win beats a loss even when a later loss holds more (L80),
    /// more stars beat a shorter time (W400s2 over W300s1), and among equal stars the shorter time
    /// stays (250 seconds, shown as 4:10).
    /// </summary>
    [Theory]
    [InlineData("L40 L62 L51", "Best: 62% of the board")]
    [InlineData("L62 W300s1 L80", "Won in 5:00, 1 star")]
    [InlineData("W300s1 W400s2", "Won in 6:40, 2 stars")]
    [InlineData("W300s2 W250s2 W280s2", "Won in 4:10, 2 stars")]
    [InlineData("W250s3 W200s2", "Won in 4:10, 3 stars")]
    [InlineData("", "Not played yet")]
    public void TheDayKeepsItsBestAttempt(string attempts, string shown)
    {
        var store = new MemorySettingsStore();
        var day = Day("2027-01-02");
        foreach (var a in attempts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // W300s1 is cut at its s: 300 before it is the time and 1 after it the stars. A loss
            // has a fixed time of 100 and a win a fixed share of 90, so those cannot explain a
            // difference between rows.
            var result = a[0] == 'L'
                ? new DailyResult(false, 100, float.Parse(a[1..]), 0)
                : new DailyResult(true, int.Parse(a[1..a.IndexOf('s')]), 90f, int.Parse(a[(a.IndexOf('s') + 1)..]));
            BoardOfTheDay.Record(store, day, result);
        }
        // With no attempts the loop records nothing, so this also covers describing a day that has
        // no result.
        Assert.Equal(shown, BoardOfTheDay.Describe(BoardOfTheDay.Best(store, day)));
    }

    [Theory]
    [InlineData("", "2027-01-10", 0)]
    [InlineData("2027-01-10", "2027-01-10", 1)]
    // yesterday's win still counts while today's board may yet be won
    [InlineData("2027-01-09", "2027-01-10", 1)]
    [InlineData("2027-01-08 2027-01-09 2027-01-10", "2027-01-10", 3)]
    [InlineData("2027-01-07 2027-01-09 2027-01-10", "2027-01-10", 2)]
    // a day missed breaks it
    [InlineData("2027-01-08", "2027-01-10", 0)]
    // across a month and a year's end
    [InlineData("2026-12-30 2026-12-31 2027-01-01", "2027-01-01", 3)]
    public void TheStreakCountsDaysInARowWithAWin(string wonDays, string today, int streak)
    {
        var store = new MemorySettingsStore();
        foreach (var d in wonDays.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            BoardOfTheDay.Record(store, Day(d), new DailyResult(true, 200, 90f, 2));
        // Wins on the 7th, 9th and 10th seen from the 10th give 2: the 10th and 9th count, and the
        // missing 8th ends the run before the 7th.
        Assert.Equal(streak, BoardOfTheDay.Streak(store, Day(today)));
    }

    [Fact]
    public void AClockSetBackNeverErasesAResult()
    {
        var store = new MemorySettingsStore();
        var day = Day("2027-01-05");
        BoardOfTheDay.Record(store, day, new DailyResult(true, 200, 90f, 3));
        // Three days back the machine's day has nothing of its own; a loss there is that day's.
        Assert.Null(BoardOfTheDay.Best(store, day.AddDays(-3)));
        // Recorded after the later day's win, as a clock set back would do it; the win must keep
        // its 200 seconds (3:20) and its stars.
        BoardOfTheDay.Record(store, day.AddDays(-3), new DailyResult(false, 50, 10f, 0));
        Assert.Equal("Won in 3:20, 3 stars", BoardOfTheDay.Describe(BoardOfTheDay.Best(store, day)));
        Assert.Equal(1, BoardOfTheDay.Streak(store, day));
    }

    /// <summary>
    /// The rows each spoil the text in another way: a field short, a 2 in the first field, a
    /// negative second field, a share that is not a number, and no text. Parse has to answer null;
    /// an exception would fail the test as well.
    /// </summary>
    [Theory]
    [InlineData("1;200;90")]
    [InlineData("2;200;90;1")]
    [InlineData("1;-5;90;1")]
    [InlineData("1;200;NaN;1")]
    [InlineData("")]
    public void ADamagedResultReadsAsNone(string text) => Assert.Null(DailyResult.Parse(text));

    private static MenuFixture Menu(FixedCalendar calendar, MemorySettingsStore store)
    {
        var f = new MenuFixture(store: store, calendar: calendar);
        // Both keys go in before Start, so the menu finds them already set when it comes up.
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        return f.Start();
    }

    [Fact]
    public void WinningTheDaysBoardStartsAStreakAndLeavesTheCampaignAlone()
    {
        var store = new MemorySettingsStore();
        // A campaign level of 4 gives the win something to disturb: it must still be 4 afterwards.
        store.SetInt(GameManager.AdventureLevelKey, 4);
        var calendar = new FixedCalendar(DateTimeOffset.Parse("2027-01-02T10:00:00Z"));
        var f = Menu(calendar, store);
        var card = f.Find("Daily Card").GetComponent<BoardOfTheDayCard>()!;
        Assert.Equal(("Sat 2 Jan 2027", "Not played yet", "Streak: 0 days"), (card.dateText!.text, card.bestText!.text, card.streakText!.text));

        Assert.True(f.Click("play-daily"));
        f.Host.Step(2);
        var gm = GameManager.Instance;
        Assert.Equal((MapType.Adventure, BoardOfTheDay.Level, BoardOfTheDay.Seed(Day("2027-01-02")), Difficulty.Normal), (gm.mapType, gm.levelNum, gm.BoardSeed, gm.Difficulty));
        Assert.Equal(GameManager.AdventureCastleCount(BoardOfTheDay.Level), gm.Players.Count);
        // A missing key is written as a dash, so a stage key newly created with the value 0 would
        // also show as a change.
        string Stages() => string.Join(",", Enumerable.Range(1, 6).Select(i => store.HasKey("Stage" + i) ? store.GetInt("Stage" + i).ToString() : "-"));
        // Taken once the match is running, so the comparison after GameWin sees only what the win
        // itself changed.
        var before = Stages();
        gm.GameWin();

        Assert.True(BoardOfTheDay.WonOn(store, Day("2027-01-02")));
        Assert.Equal(4, store.GetInt(GameManager.AdventureLevelKey));
        Assert.Equal(before, Stages());
        Assert.False(store.HasKey(LevelStars.StarsKey(BoardOfTheDay.Level)));
        Assert.True(f.Click("hud-continue"));
        // Waits until the match is over, the card exists again and the loading screen has gone;
        // looking for the card sooner could fail while the menu is still coming back.
        Assert.True(f.Host.RunUntil(() => !GameManager.Instance.IsAlive() && f.FindOrNull("Daily Card") is not null && !LoadingScreen.Instance.IsShowing, 600), "the menu never came back");
        card = f.Find("Daily Card").GetComponent<BoardOfTheDayCard>()!;
        // Only the start is compared, as the time depends on how long the match ran before
        // GameWin.
        Assert.StartsWith("Won in ", card.bestText!.text);
        Assert.Equal("Streak: 1 day", card.streakText!.text);

        // The next day: another board, nothing won on it yet, and yesterday's win keeps the streak.
        calendar.Now = calendar.Now.AddDays(1);
        // A new fixture shares nothing with the first but the store and the calendar, so the
        // streak of 1 can only come from the saved win of the 2nd.
        var next = Menu(calendar, store);
        card = next.Find("Daily Card").GetComponent<BoardOfTheDayCard>()!;
        Assert.Equal(("Sun 3 Jan 2027", "Not played yet", "Streak: 1 day"), (card.dateText!.text, card.bestText!.text, card.streakText!.text));
        Assert.NotEqual(BoardOfTheDay.Seed(Day("2027-01-02")), BoardOfTheDay.Seed(card.Day));
    }
}
