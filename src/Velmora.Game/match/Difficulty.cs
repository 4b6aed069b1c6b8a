namespace Velmora;

/// <summary>
/// How hard the computer players push. Only their tuning changes (see <see cref="Scenes.Templates.DifficultyTable"/>);
/// the board, the units, the prices and the human's side are the same at every difficulty.
/// </summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

public static class DifficultyNames
{
    /// <summary>Stored setting (see <c>GameSettings.Difficulty</c>): the difficulty of the next match, as the enum's number; Normal when absent.</summary>
    public const string SettingKey = "DIFFICULTY";

    /// <summary>Short names in enum order, as the command line and the logs write them.</summary>
    public static readonly string[] Short = ["easy", "normal", "hard"];

    /// <summary>Names in enum order, as the menu shows them.</summary>
    public static readonly string[] Display = ["Easy", "Normal", "Hard"];

    public static string ShortName(this Difficulty d) => Short[(int)Clamp(d)];

    public static string DisplayName(this Difficulty d) => Display[(int)Clamp(d)];

    /// <summary>A stored number, held inside the known difficulties like every setting of the game.</summary>
    public static Difficulty FromStored(int value) => (Difficulty)Math.Clamp(value, (int)Difficulty.Easy, (int)Difficulty.Hard);

    public static bool TryParse(string? name, out Difficulty difficulty)
    {
        int i = Array.IndexOf(Short, name?.Trim().ToLowerInvariant());
        difficulty = i < 0 ? Difficulty.Normal : (Difficulty)i;
        return i >= 0;
    }

    private static Difficulty Clamp(Difficulty d) => FromStored((int)d);
}
