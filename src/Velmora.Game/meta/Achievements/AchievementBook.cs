using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu.Achievements;

/// <summary>
/// What the player has earned, in keys of its own: "ACHIEVEMENT_" + id holds the day it was earned (yyyy-MM-dd),
/// "ACHIEVEMENT_PROGRESS_" + id the progress towards it (the best or the running count). Earning is once: a deed
/// done again finds the key and changes nothing, and progress never goes back.
/// </summary>
public static class AchievementBook
{
    public const string EarnedKeyPrefix = "ACHIEVEMENT_";
    public const string ProgressKeyPrefix = "ACHIEVEMENT_PROGRESS_";

    public static string EarnedKey(string id) => EarnedKeyPrefix + id;
    public static string ProgressKey(string id) => ProgressKeyPrefix + id;

    public static bool IsEarned(ISettingsStore store, string id) => store.HasKey(EarnedKey(id));

    /// <summary>The day <paramref name="id"/> was earned; none when it was not (or the stored day is damaged).</summary>
    public static DateOnly? EarnedOn(ISettingsStore store, string id) =>
        IsEarned(store, id) && DateOnly.TryParseExact(store.GetString(EarnedKey(id), ""), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>Progress towards <paramref name="a"/>, never past its target.</summary>
    public static int Progress(ISettingsStore store, Achievement a, DateOnly today)
    {
        int value = a.Derived is { } derived ? derived(store, today) : store.GetInt(ProgressKey(a.Id), 0);
        if (IsEarned(store, a.Id)) value = a.Target;
        return Math.Clamp(value, 0, a.Target);
    }

    /// <summary>Raises the kept progress of <paramref name="id"/> to <paramref name="value"/> when that is more.</summary>
    public static void Reach(ISettingsStore store, string id, int value)
    {
        if (IsEarned(store, id) || value <= store.GetInt(ProgressKey(id), 0)) return;
        store.SetInt(ProgressKey(id), value);
    }

    /// <summary>Adds <paramref name="count"/> to the running count of <paramref name="id"/>.</summary>
    public static void Add(ISettingsStore store, string id, int count)
    {
        if (count <= 0 || IsEarned(store, id)) return;
        long total = (long)store.GetInt(ProgressKey(id), 0) + count;
        store.SetInt(ProgressKey(id), (int)Math.Min(int.MaxValue, total));
    }

    /// <summary>Earns every achievement whose progress has reached its target and was not earned yet, on <paramref name="today"/>; returns those newly earned.</summary>
    public static List<Achievement> Check(ISettingsStore store, DateOnly today)
    {
        var earned = new List<Achievement>();
        foreach (var a in AchievementList.All)
        {
            if (IsEarned(store, a.Id) || Progress(store, a, today) < a.Target) continue;
            store.SetString(EarnedKey(a.Id), today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            earned.Add(a);
        }
        return earned;
    }
}
