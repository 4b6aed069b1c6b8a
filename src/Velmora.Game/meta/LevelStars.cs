using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The best stars of each campaign level, kept in the store under keys of their own: "LEVEL_STARS_" and the
/// level, and "LEVEL_STARS_DIFFICULTY_" and the level for the difficulty they were earned at. A level never
/// loses stars: a poorer win later leaves the best one standing.
/// </summary>
public static class LevelStars
{
    public const string StarsKeyPrefix = "LEVEL_STARS_";
    public const string DifficultyKeyPrefix = "LEVEL_STARS_DIFFICULTY_";

    public static string StarsKey(int level) => StarsKeyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string DifficultyKey(int level) => DifficultyKeyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Best stars of a level, 0 when it was never won; a damaged value reads within 0..3.</summary>
    public static int Get(ISettingsStore store, int level) => Math.Clamp(store.GetInt(StarsKey(level), 0), 0, StarRules.MaxStars);

    /// <summary>The difficulty the level's best stars were earned at; none when it was never won.</summary>
    public static Difficulty? DifficultyOf(ISettingsStore store, int level) =>
        store.HasKey(DifficultyKey(level)) ? DifficultyNames.FromStored(store.GetInt(DifficultyKey(level), (int)Difficulty.Normal)) : null;

    /// <summary>
    /// Keeps <paramref name="stars"/> for <paramref name="level"/> when they beat the stored best, or equal it at a
    /// harder difficulty. Returns true when something was written.
    /// </summary>
    public static bool Record(ISettingsStore store, int level, int stars, Difficulty difficulty)
    {
        stars = Math.Clamp(stars, 0, StarRules.MaxStars);
        if (stars == 0) return false;
        int best = Get(store, level);
        var bestDifficulty = DifficultyOf(store, level);
        bool better = stars > best || (stars == best && bestDifficulty is { } d && difficulty > d);
        if (!better) return false;
        store.SetInt(StarsKey(level), stars);
        store.SetInt(DifficultyKey(level), (int)difficulty);
        return true;
    }

    /// <summary>Stars collected over <paramref name="count"/> levels from <paramref name="firstLevel"/> on.</summary>
    public static int Sum(ISettingsStore store, int firstLevel, int count)
    {
        int sum = 0;
        for (int i = 0; i < count; i++) sum += Get(store, firstLevel + i);
        return sum;
    }
}
