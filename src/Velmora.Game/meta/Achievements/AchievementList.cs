using Velmora.Engine;

namespace Velmora.Scripts.Menu.Achievements;

/// <summary>Every achievement, in the order the menu's page lists them. A new one is a row here and, when a match earns it, a line in <see cref="MatchAchievements"/>.</summary>
public static class AchievementList
{
    public const string FirstWin = "FIRST_WIN";
    public const string ThreeStars = "THREE_STARS";
    public const string HardWin = "HARD_WIN";
    public const string FiveCastles = "FIVE_CASTLES";
    public const string WorldWin = "WORLD_WIN";
    public const string NinetyPercent = "NINETY_PERCENT";
    public const string NoUpgrades = "NO_UPGRADES";
    public const string DailyWin = "DAILY_WIN";
    public const string DailyStreak = "DAILY_STREAK_7";
    public const string FiveSkins = "FIVE_SKINS";
    public const string StageOne = "STAGE_ONE";
    public const string Level30 = "LEVEL_30";
    public const string Level60 = "LEVEL_60";
    public const string FiftyStars = "FIFTY_STARS";
    public const string Spells100 = "SPELLS_100";
    public const string Cubes10000 = "CUBES_10000";
    public const string Wins25 = "WINS_25";
    public const string QuickWin = "QUICK_WIN";
    public const string Comeback = "COMEBACK";
    public const string FullyLoaded = "FULLY_LOADED";

    /// <summary>Game seconds a win must beat for <see cref="QuickWin"/>.</summary>
    public const int QuickWinSeconds = 120;
    /// <summary>The upgrade level <see cref="FullyLoaded"/> asks for within one match.</summary>
    public const int FullyLoadedLevel = 10;
    /// <summary>Skin ids looked at when counting the skins owned, of each kind.</summary>
    public const int SkinIdsCounted = 32;

    private static readonly Rgba Gold = new(0.98f, 0.78f, 0.22f);
    private static readonly Rgba Red = new(0.90f, 0.32f, 0.28f);
    private static readonly Rgba Blue = new(0.30f, 0.58f, 0.95f);
    private static readonly Rgba Green = new(0.32f, 0.76f, 0.40f);
    private static readonly Rgba Purple = new(0.66f, 0.42f, 0.90f);
    private static readonly Rgba Orange = new(0.98f, 0.56f, 0.18f);
    private static readonly Rgba Teal = new(0.20f, 0.72f, 0.72f);

    public static IReadOnlyList<Achievement> All { get; } =
    [
        new(FirstWin, "First Victory", "Win a match", 1, Gold, AchievementGlyph.Crown),
        new(ThreeStars, "Flawless", "Win a campaign level with three stars", 1, Gold, AchievementGlyph.Star),
        new(HardWin, "Hard as Stone", "Win a match on Hard", 1, Red, AchievementGlyph.Shield),
        new(FiveCastles, "Castle Breaker", "Take five castles in one match", 5, Red, AchievementGlyph.Castle),
        new(WorldWin, "Conqueror", "Win a world board", 1, Blue, AchievementGlyph.Globe),
        new(NinetyPercent, "Nine Tenths", "Hold 90% of a board", 90, Green, AchievementGlyph.Brush),
        new(NoUpgrades, "Bare Hands", "Win without buying an upgrade", 1, Orange, AchievementGlyph.Heart),
        new(DailyWin, "Today's Champion", "Win a board of the day", 1, Teal, AchievementGlyph.Clock),
        new(DailyStreak, "A Week of Wins", "Win the board of the day 7 days in a row", 7, Teal, AchievementGlyph.Flame,
            (store, today) => BoardOfTheDay.Streak(store, today)),
        new(FiveSkins, "Collector", "Own five skins", 5, Purple, AchievementGlyph.Gem, (store, _) => SkinsOwned(store)),
        new(StageOne, "The Shore Is Yours", "Win every level of stage 1", 10, Green, AchievementGlyph.Book,
            (store, _) => Math.Clamp(store.GetInt(GameManager.AdventureLevelKey, 0), 0, 10)),
        new(Level30, "Halfway", "Reach campaign level 30", 30, Blue, AchievementGlyph.Book,
            (store, _) => Math.Clamp(store.GetInt(GameManager.AdventureLevelKey, 0), 0, 30)),
        new(Level60, "The Whole Book", "Reach campaign level 60", 60, Purple, AchievementGlyph.Crown,
            (store, _) => Math.Clamp(store.GetInt(GameManager.AdventureLevelKey, 0), 0, 60)),
        new(FiftyStars, "Star Gazer", "Collect 50 stars in the campaign", 50, Gold, AchievementGlyph.Star,
            (store, _) => Math.Min(50, LevelStars.Sum(store, 0, 60))),
        new(Spells100, "Spellbinder", "Cast 100 spells", 100, Purple, AchievementGlyph.Bolt),
        new(Cubes10000, "Painter", "Take 10,000 cubes", 10000, Green, AchievementGlyph.Brush),
        new(Wins25, "Veteran", "Win 25 matches", 25, Orange, AchievementGlyph.Shield),
        new(QuickWin, "Swift", "Win a match in under 2 minutes", 1, Blue, AchievementGlyph.Clock),
        new(Comeback, "Back From the Brink", "Win a match after a revive", 1, Red, AchievementGlyph.Heart),
        new(FullyLoaded, "Fully Loaded", "Raise an upgrade to level 10 in one match", 10, Orange, AchievementGlyph.Bolt),
    ];

    public static Achievement? Find(string id)
    {
        foreach (var a in All)
            if (a.Id == id) return a;
        return null;
    }

    /// <summary>Cube and unit skins owned (a skin is owned while its presence key exists).</summary>
    public static int SkinsOwned(ISettingsStore store)
    {
        int owned = 0;
        for (int id = 0; id < SkinIdsCounted; id++)
        {
            if (store.HasKey(StoreKeys.CubeSkinPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture))) owned++;
            if (store.HasKey(StoreKeys.UnitSkinPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture))) owned++;
        }
        return owned;
    }
}
