using System.Globalization;
using System.Text;

namespace Velmora.Scripts.Menu;

/// <summary>
/// What a typed name becomes before the game keeps or shows it: trimmed, without control characters, at most
/// <see cref="MaxLength"/> text elements long (an emoji or an accented letter counts once and is never split),
/// and <see cref="Default"/> when nothing is left. Markup characters stay as typed; the labels that show a
/// name draw it as plain text.
/// </summary>
public static class PlayerNames
{
    /// <summary>The name of a player who has not given one.</summary>
    public const string Default = "PlayerName";
    /// <summary>Longest name, in text elements: a ranking row has room for it.</summary>
    public const int MaxLength = 16;

    public static string Clean(string? typed)
    {
        var kept = Limit(typed).Trim();
        return kept.Length == 0 ? Default : kept;
    }

    /// <summary>The cut that applies while typing: control characters out, the length capped; spaces stay, so "Ann Lee" can be typed.</summary>
    public static string Limit(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        // Room for the longest name, not for the text: a stored value may be megabytes long.
        var sb = new StringBuilder(Math.Min(typed.Length, MaxLength * 4));
        int count = 0;
        var elements = StringInfo.GetTextElementEnumerator(typed.Trim('\u0000'));
        while (elements.MoveNext())
        {
            var element = (string)elements.Current;
            if (IsControl(element)) continue;
            if (count == 0 && sb.Length == 0 && string.IsNullOrWhiteSpace(element)) continue; // no leading blanks
            if (count == MaxLength) break;
            sb.Append(element);
            count++;
        }
        return sb.ToString();
    }

    /// <summary>True when <see cref="Limit"/> would cut <paramref name="typed"/> for its length, not only for control characters.</summary>
    public static bool IsTooLong(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return false;
        int count = 0;
        var elements = StringInfo.GetTextElementEnumerator(typed.Trim('\u0000'));
        while (elements.MoveNext())
            if (!IsControl((string)elements.Current) && ++count > MaxLength) return true;
        return false;
    }

    // A text element made only of control or formatting characters (new lines, tabs, bidirectional overrides,
    // zero-width joiners on their own) has no place in a name. Joiners inside an emoji stay with it.
    private static bool IsControl(string element)
    {
        foreach (var rune in element.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)) return false;
        }
        return true;
    }
}
