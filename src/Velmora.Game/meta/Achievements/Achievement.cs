using Velmora.Engine;

namespace Velmora.Scripts.Menu.Achievements;

/// <summary>The picture in the middle of an achievement's medal.</summary>
public enum AchievementGlyph { Star, Castle, Globe, Flame, Shield, Bolt, Crown, Brush, Clock, Heart, Book, Gem }

/// <summary>
/// One achievement: its id (part of its store keys), name, one-line rule, the progress it needs (1 for a single
/// deed), and how its medal looks. <see cref="Derived"/>, when set, reads its progress from what the store already
/// keeps (the campaign level, the skins owned); the others count in a key of their own.
/// </summary>
public sealed record Achievement(string Id, string Name, string Rule, int Target, Rgba Colour, AchievementGlyph Glyph, Func<ISettingsStore, DateOnly, int>? Derived = null)
{
    /// <summary>Whether the page shows "3/5": only where there is more than one step to count.</summary>
    public bool Counts => Target > 1;
}
