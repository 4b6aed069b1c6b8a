using System.Globalization;
using System.Text;

namespace Velmora.Engine;

/// <summary>
/// What the log sinks write of a line: one line of text, whatever it holds. Lines carry text from outside the
/// game (a clock service's answer, a stored value, a file name), and a line break in it would start a line that
/// reads as the game's own, stamp and level included; a terminal's escape codes would rewrite what the console
/// shows. So control characters, Unicode line and paragraph separators and the bidirectional overrides are
/// written as escapes (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\u001B</c>), and one line in is one line out.
/// </summary>
public static class LogLine
{
    /// <summary><paramref name="line"/> itself when it is safe as it is; otherwise a copy with every unsafe character escaped.</summary>
    public static string Escape(string line)
    {
        int first = FirstUnsafe(line);
        if (first < 0) return line;
        var b = new StringBuilder(line.Length + 16);
        b.Append(line, 0, first);
        for (int i = first; i < line.Length; i++)
        {
            char c = line[i];
            if (!IsUnsafe(c))
            {
                b.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default: b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        return b.ToString();
    }

    private static int FirstUnsafe(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (IsUnsafe(line[i])) return i;
        return -1;
    }

    private static bool IsUnsafe(char c) =>
        char.IsControl(c)                       // C0, DEL and C1 (NEL included)
        || c is '\u2028' or '\u2029'            // line and paragraph separators
        || c is >= '\u202A' and <= '\u202E'     // bidirectional embeddings and overrides
        || c is >= '\u2066' and <= '\u2069';    // bidirectional isolates
}
