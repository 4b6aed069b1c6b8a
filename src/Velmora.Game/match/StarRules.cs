namespace Velmora;

/// <summary>The rules a won campaign level is starred by; every star but the first also needs the win.</summary>
[Flags]
public enum StarRule
{
    None = 0,
    /// <summary>The level was won.</summary>
    Won = 1,
    /// <summary>Won in under the level's par time.</summary>
    UnderPar = 2,
    /// <summary>Won without the own land ever shrinking under half of the most it had been.</summary>
    HeldGround = 4,
}

/// <summary>What a match earned: the rules it met and how many stars that makes.</summary>
public readonly record struct StarResult(StarRule Rules, int Stars, float ParSeconds)
{
    public bool Met(StarRule rule) => (Rules & rule) == rule && rule != StarRule.None;
}

/// <summary>
/// One to three stars for a won campaign level: one for the win, one for winning under a par time that
/// grows with the level (bigger boards with more castles take longer), one for never losing much ground.
/// </summary>
public static class StarRules
{
    public const int MaxStars = 3;

    /// <summary>Par time of level 0, in game seconds.</summary>
    public const float ParBaseSeconds = 180f;

    /// <summary>Par time added per campaign level, in game seconds, up to <see cref="ParLevelCap"/>.</summary>
    public const float ParSecondsPerLevel = 6f;

    /// <summary>From this level on the board stops growing, and so does the par time.</summary>
    public const int ParLevelCap = 50;

    /// <summary>The held-ground star is lost once the own land falls under this share of the most it had held.</summary>
    public const float HeldGroundShare = 0.5f;

    /// <summary>The par time of a campaign level, in game seconds.</summary>
    public static float ParSeconds(int level) => ParBaseSeconds + ParSecondsPerLevel * Math.Clamp(level, 0, ParLevelCap);

    /// <param name="won">The human won the match.</param>
    /// <param name="seconds">Game seconds the match took.</param>
    /// <param name="level">The campaign level played.</param>
    /// <param name="lowestOfBest">The least land the human held as a share (0..1) of the most it had held before (<see cref="PlayerStats.LowestOfBest"/>).</param>
    public static StarResult Evaluate(bool won, double seconds, int level, float lowestOfBest)
    {
        float par = ParSeconds(level);
        if (!won) return new StarResult(StarRule.None, 0, par);
        var rules = StarRule.Won;
        if (seconds < par) rules |= StarRule.UnderPar;
        if (lowestOfBest >= HeldGroundShare) rules |= StarRule.HeldGround;
        int stars = 1 + (seconds < par ? 1 : 0) + (lowestOfBest >= HeldGroundShare ? 1 : 0);
        return new StarResult(rules, stars, par);
    }

    /// <summary>A par time as the victory panel writes it: minutes and seconds, 3:00.</summary>
    public static string FormatTime(double seconds)
    {
        // A hair of slack: game time sums float steps, and 20 s of them come to 19.9999 s.
        int s = Math.Max(0, (int)(seconds + 1e-3));
        return (s / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
