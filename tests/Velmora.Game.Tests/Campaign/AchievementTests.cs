using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Menu.Achievements;

namespace Velmora.Game.Tests.Campaign;

/// <summary>The achievements' rules over traces of what happened in a match, and earning them once.</summary>
public class AchievementTests
{
    private static readonly DateOnly Today = new(2027, 1, 2);

    /// <summary>
    /// Plays a trace into a match's achievements: "castle", "upgrade:LEVEL", "spell", "cubes:N@SHARE" (N cubes, the
    /// last leaving the human at SHARE percent), "revive", "won:MAP,DIFFICULTY,STARS,SECONDS[,daily]", "end".
    /// Returns the ids earned, in order.
    /// </summary>
    private static List<string> Play(ISettingsStore store, string trace)
    {
        var match = new MatchAchievements(store, () => Today);
        var earned = new List<string>();
        match.Earned += a => earned.Add(a.Id);
        foreach (var step in trace.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (verb, arg) = step.IndexOf(':') is int i and >= 0 ? (step[..i], step[(i + 1)..]) : (step, "");
            switch (verb)
            {
                case "castle": match.CastleTaken(); break;
                case "upgrade": match.UpgradeBought(int.Parse(arg)); break;
                case "spell": match.SpellCast(); break;
                case "cubes":
                {
                    var parts = arg.Split('@');
                    int n = int.Parse(parts[0]);
                    float share = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    for (int k = 1; k <= n; k++) match.CubeTaken(share * k / n);
                    break;
                }
                case "revive": match.Revived(); break;
                case "won":
                {
                    var p = arg.Split(',');
                    match.Won(new WinFacts(Enum.Parse<MapType>(p[0]), Enum.Parse<Difficulty>(p[1]), int.Parse(p[2]), double.Parse(p[3]), p.Length > 4 && p[4] == "daily"));
                    break;
                }
                case "end": match.End(); break;
                default: throw new ArgumentException(step);
            }
        }
        return earned;
    }

    [Theory]
    [InlineData("won:Adventure,Normal,1,300 upgrade:1", "FIRST_WIN NO_UPGRADES")]
    [InlineData("upgrade:1 won:Adventure,Normal,3,300", "FIRST_WIN THREE_STARS")]
    [InlineData("upgrade:1 won:Adventure,Hard,1,300", "FIRST_WIN HARD_WIN")]
    [InlineData("upgrade:1 won:WorldWar2,Normal,0,600", "FIRST_WIN WORLD_WIN")]
    [InlineData("upgrade:1 won:Adventure,Normal,2,100", "FIRST_WIN QUICK_WIN")]
    [InlineData("upgrade:1 revive won:Adventure,Normal,1,300", "FIRST_WIN COMEBACK")]
    [InlineData("upgrade:1 won:Adventure,Normal,3,300,daily", "FIRST_WIN DAILY_WIN")]
    // the fifth castle earns its medal at once, with the match still going; four do not
    [InlineData("castle castle castle castle castle", "FIVE_CASTLES")]
    [InlineData("castle castle castle castle end", "")]
    [InlineData("cubes:200@90.5", "NINETY_PERCENT")]
    [InlineData("cubes:200@89.9 end", "")]
    [InlineData("upgrade:1 upgrade:10", "FULLY_LOADED")]
    // a lost match earns nothing for the win; a revive without a win is no comeback
    [InlineData("revive upgrade:2 end", "")]
    public void AMatchTraceEarnsWhatItsRulesSay(string trace, string earned)
    {
        var store = new MemorySettingsStore();
        Assert.Equal(earned, string.Join(" ", Play(store, trace)));
        foreach (var id in earned.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.Equal(Today, AchievementBook.EarnedOn(store, id));
    }

    [Fact]
    public void CountsRunAcrossMatchesAndEarnOnceTheTargetIsReached()
    {
        var store = new MemorySettingsStore();
        for (int m = 0; m < 24; m++) Play(store, "upgrade:1 won:Adventure,Normal,1,300");
        Assert.Equal(24, AchievementBook.Progress(store, AchievementList.Find(AchievementList.Wins25)!, Today));
        Assert.Equal(["WINS_25"], Play(store, "upgrade:1 won:Adventure,Normal,1,300"));

        // Cubes are written at the end of a match, lost or won, and add up.
        Play(store, "cubes:6000@40 end");
        Assert.Equal(6000, AchievementBook.Progress(store, AchievementList.Find(AchievementList.Cubes10000)!, Today));
        Assert.Equal(["CUBES_10000"], Play(store, "cubes:4000@40 end"));
    }

    [Fact]
    public void EarningIsOnceADeedDoneAgainChangesNothing()
    {
        var store = new MemorySettingsStore();
        Assert.Equal(["FIRST_WIN", "NO_UPGRADES"], Play(store, "won:Adventure,Normal,1,300"));
        var match = new MatchAchievements(store, () => Today.AddDays(3));
        var again = new List<string>();
        match.Earned += a => again.Add(a.Id);
        match.Won(new WinFacts(MapType.Adventure, Difficulty.Normal, 1, 300, false));
        Assert.Empty(again);
        // The day it was first earned stands.
        Assert.Equal(Today, AchievementBook.EarnedOn(store, AchievementList.FirstWin));
        Assert.Empty(AchievementBook.Check(store, Today.AddDays(5)));
    }

    [Theory]
    [InlineData(AchievementList.FiveSkins, 5)]
    [InlineData(AchievementList.Level30, 30)]
    [InlineData(AchievementList.DailyStreak, 7)]
    public void WhatTheStoreAlreadyKeepsEarnsWithoutAMatch(string id, int target)
    {
        var store = new MemorySettingsStore();
        var a = AchievementList.Find(id)!;
        void Step(int n)
        {
            switch (id)
            {
                case AchievementList.FiveSkins: store.SetInt((n % 2 == 0 ? "CUBE_SKIN_" : "UNIT_SKIN_") + n / 2, 1); break;
                case AchievementList.Level30: store.SetInt(GameManager.AdventureLevelKey, n + 1); break;
                case AchievementList.DailyStreak: BoardOfTheDay.Record(store, Today.AddDays(n - target + 1), new DailyResult(true, 100, 90f, 1)); break;
            }
        }
        for (int n = 0; n < target - 1; n++) Step(n);
        Assert.Equal(target - 1, AchievementBook.Progress(store, a, Today));
        Assert.DoesNotContain(a, AchievementBook.Check(store, Today));
        Step(target - 1);
        Assert.Contains(a, AchievementBook.Check(store, Today));
        Assert.Equal("Earned 2 Jan 2027", AchievementsPage.StatusLine(store, a, true, target));
    }

    [Fact]
    public void EveryAchievementHasItsOwnIdAndAMedal()
    {
        Assert.Equal(AchievementList.All.Count, AchievementList.All.Select(a => a.Id).Distinct().Count());
        foreach (var a in AchievementList.All)
        {
            var earned = AchievementArt.Medal(a, true);
            var locked = AchievementArt.Medal(a, false);
            // The glyph shows: the medal's middle holds white ink, and the locked medal is grey, not the colour.
            int white = 0;
            for (int y = 20; y < 76; y++)
                for (int x = 20; x < 76; x++)
                    if (earned.GetPixel(x, y) is { r: > 0.95f, g: > 0.95f, b: > 0.95f }) white++;
            Assert.True(white > 60, $"{a.Id}: no glyph on its medal");
            var rim = locked.GetPixel(AchievementArt.Size / 2, 6);
            Assert.True(MathF.Abs(rim.r - rim.g) < 0.05f, $"{a.Id}: the locked medal is not grey");
        }
    }

    [Fact]
    public void AWonMatchEarnsThroughItsEventsAndTheToastShowsIt()
    {
        var m = new Match.MatchFixture(Match.MatchFixture.Rows(20, 10, (1, 1), (17, 7)), castles: 2, mapType: MapType.WorldWar1);
        // The tracker joins the match's events on its first frame.
        m.Step(1);
        m.Ai(1).Castles[0].Conquer(m.Human, null);
        m.Step(2);
        var store = m.World.Settings;
        Assert.True(AchievementBook.IsEarned(store, AchievementList.FirstWin));
        Assert.True(AchievementBook.IsEarned(store, AchievementList.WorldWin));
        Assert.True(AchievementBook.IsEarned(store, AchievementList.NoUpgrades));
        // Won at once: well under two minutes.
        Assert.True(AchievementBook.IsEarned(store, AchievementList.QuickWin));
        Assert.Equal(1, store.GetInt(AchievementBook.ProgressKey(AchievementList.Wins25)));
        var toast = AchievementToast.Instance;
        Assert.Equal(AchievementList.FirstWin, toast.Showing!.Id);
        Assert.Equal(3, toast.Waiting);
        // Over the end panel the game's time may stand still; the toast runs on unscaled time and moves on.
        Time.timeScale = 0f;
        m.Seconds(AchievementToast.SlideSeconds * 2f + AchievementToast.ShowSeconds + 0.1f);
        Assert.Equal(AchievementList.WorldWin, toast.Showing!.Id);
    }
}
