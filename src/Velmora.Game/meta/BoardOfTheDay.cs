using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>How one attempt at a board of the day ended: won or not, game seconds, the human's share of the board in percent, and stars by the campaign's rules.</summary>
public readonly record struct DailyResult(bool Won, int Seconds, float Share, int Stars)
{
    /// <summary>True when this result beats <paramref name="other"/>: a win beats a loss; between wins more stars, then less time; between losses more land, then a longer fight.</summary>
    public bool Beats(DailyResult other)
    {
        if (Won != other.Won) return Won;
        if (Won)
        {
            if (Stars != other.Stars) return Stars > other.Stars;
            return Seconds < other.Seconds;
        }
        if (Share != other.Share) return Share > other.Share;
        return Seconds > other.Seconds;
    }

    public string Format() => string.Join(";", Won ? "1" : "0", Seconds.ToString(CultureInfo.InvariantCulture),
        Share.ToString("0.#", CultureInfo.InvariantCulture), Stars.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads what <see cref="Format"/> wrote; a damaged text reads as no result.</summary>
    public static DailyResult? Parse(string text)
    {
        var parts = text.Split(';');
        if (parts.Length != 4 || (parts[0] != "0" && parts[0] != "1")) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int seconds)) return null;
        if (!float.TryParse(parts[2], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float share) || !float.IsFinite(share)) return null;
        if (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int stars)) return null;
        return new DailyResult(parts[0] == "1", seconds, Math.Clamp(share, 0f, 100f), Math.Clamp(stars, 0, StarRules.MaxStars));
    }
}

/// <summary>
/// One campaign-style board a calendar day, the same on every copy of the game: its board seed follows from
/// the date by a fixed rule, its size and players are a level-20 campaign board's, played at Normal. Attempts are
/// unlimited and the best counts. It keeps its own keys, one per day, so a clock set back (or forward) finds every
/// result where it was left; it never touches the campaign's level or stages.
/// </summary>
public static class BoardOfTheDay
{
    /// <summary>The campaign level whose board size and castle count the board of the day has.</summary>
    public const int Level = 20;
    public const Difficulty DayDifficulty = Difficulty.Normal;
    /// <summary>The day's best attempt, "won;seconds;share;stars", under this prefix and the day as yyyyMMdd.</summary>
    public const string ResultKeyPrefix = "DAILY_RESULT_";
    /// <summary>Present once the day's board was won.</summary>
    public const string WonKeyPrefix = "DAILY_WON_";
    /// <summary>How far back a streak is counted: a bound, so a damaged store cannot keep the menu counting.</summary>
    public const int LongestStreak = 3660;

    /// <summary>The local calendar day of <paramref name="clock"/>.</summary>
    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetLocalNow().DateTime);

    public static string DayText(DateOnly day) => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The day's board seed: the date as the number yyyyMMdd, stirred by a fixed integer hash (the finaliser of
    /// MurmurHash3 over the number and a constant of the game's own), within the board seeds' range 0..2^31-2.
    /// Integer arithmetic only, so every machine finds the same seed.
    /// </summary>
    public static int Seed(DateOnly day)
    {
        uint x = (uint)(day.Year * 10000 + day.Month * 100 + day.Day) ^ 0x5EED_B0A7u;
        x ^= x >> 16;
        x *= 0x85EB_CA6Bu;
        x ^= x >> 13;
        x *= 0xC2B2_AE35u;
        x ^= x >> 16;
        return (int)(x % (uint)int.MaxValue);
    }

    public static DailyResult? Best(ISettingsStore store, DateOnly day) =>
        store.HasKey(ResultKeyPrefix + DayText(day)) ? DailyResult.Parse(store.GetString(ResultKeyPrefix + DayText(day), "")) : null;

    public static bool WonOn(ISettingsStore store, DateOnly day) => store.HasKey(WonKeyPrefix + DayText(day));

    /// <summary>Keeps <paramref name="result"/> for <paramref name="day"/> when it beats the day's best. Returns true when it was kept.</summary>
    public static bool Record(ISettingsStore store, DateOnly day, DailyResult result)
    {
        if (result.Won) store.SetInt(WonKeyPrefix + DayText(day), 1);
        if (Best(store, day) is { } best && !result.Beats(best)) return false;
        store.SetString(ResultKeyPrefix + DayText(day), result.Format());
        return true;
    }

    /// <summary>
    /// Days in a row with a win, up to <paramref name="today"/>: counted from today when today's board was won, else
    /// from yesterday (today's board may still be won), so the streak is not broken before the day is over.
    /// </summary>
    public static int Streak(ISettingsStore store, DateOnly today)
    {
        var day = WonOn(store, today) ? today : today.AddDays(-1);
        int streak = 0;
        while (streak < LongestStreak && day > DateOnly.MinValue && WonOn(store, day))
        {
            streak++;
            day = day.AddDays(-1);
        }
        return streak;
    }

    /// <summary>"Won in 4:12, 2 stars", "Best: 38% of the board" or "Not played yet".</summary>
    public static string Describe(DailyResult? best)
    {
        if (best is not { } b) return "Not played yet";
        var inv = CultureInfo.InvariantCulture;
        if (b.Won) return "Won in " + StarRules.FormatTime(b.Seconds) + ", " + b.Stars.ToString(inv) + (b.Stars == 1 ? " star" : " stars");
        return "Best: " + b.Share.ToString("0", inv) + "% of the board";
    }

    public static string StreakText(int streak) => streak == 1 ? "Streak: 1 day" : "Streak: " + streak.ToString(CultureInfo.InvariantCulture) + " days";
}
