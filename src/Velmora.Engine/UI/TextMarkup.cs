/*
 * Turns label text with colour and bold tags into a list of runs, each with a single look. Parse
 * scans the text once and buffers plain characters, while TryTag recognises tags and updates the
 * colour stack and bold depth. The buffer is flushed just before either changes, so buffered text
 * keeps the look it was written under. This parsing state is local to each call; only the table of
 * colour names is shared, and it is only read.
 */
using System.Globalization;

namespace Velmora.Engine;

/// <summary>One stretch of a label with one look; a null colour means the label's own colour.</summary>
public readonly record struct TextRun(string text, Rgba? color, bool bold);

/// <summary>
/// Reads the colour markup of labels: <c>&lt;color=#RRGGBB&gt;</c>, <c>#RRGGBBAA</c> or a colour name,
/// closed by <c>&lt;/color&gt;</c>, nestable; and <c>&lt;b&gt;..&lt;/b&gt;</c>. Anything else that looks like a tag
/// is kept as text, so a player's name with angle brackets still shows.
/// </summary>
public static class TextMarkup
{
    /// <summary>
    /// Names match in any letter case. "green" is the half-bright shade, while "lime" is
    /// Rgba.green.
    /// </summary>
    private static readonly Dictionary<string, Rgba> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.white,
        ["black"] = Rgba.black,
        ["red"] = Rgba.red,
        ["green"] = new Rgba(0f, 0.5f, 0f, 1f),
        ["lime"] = Rgba.green,
        ["blue"] = Rgba.blue,
        ["yellow"] = new Rgba(1f, 1f, 0f, 1f),
        ["orange"] = new Rgba(1f, 0.65f, 0f, 1f),
        ["cyan"] = new Rgba(0f, 1f, 1f, 1f),
        ["magenta"] = new Rgba(1f, 0f, 1f, 1f),
        ["grey"] = Rgba.gray,
        ["gray"] = Rgba.gray,
        ["lightblue"] = new Rgba(0.68f, 0.85f, 0.9f, 1f),
        ["purple"] = new Rgba(0.5f, 0f, 0.5f, 1f),
        ["brown"] = new Rgba(0.65f, 0.16f, 0.16f, 1f),
    };

    public static bool TryParseColor(string value, out Rgba colour)
    {
        // Spaces go first, then quotes, so a quoted name matches, but spaces inside the quotes
        // stay and make the lookup fail.
        var v = value.Trim().Trim('"', '\'');
        if (v.StartsWith('#')) return Rgba.TryParseHex(v, out colour);
        return names.TryGetValue(v, out colour);
    }

    /// <summary>Splits <paramref name="text"/> into runs; empty runs are left out.</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    public static void Parse(string? text, List<TextRun> runs)
    {
        // The caller's list is emptied even for null or empty text, so earlier runs never linger.
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var colours = new Stack<Rgba>();
        // A depth, not a flag: after two opening b tags, text stays bold until the second closing
        // one.
        int bold = 0;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            // The innermost open colour wins; with none open the run carries null.
            runs.Add(new TextRun(sb.ToString(), colours.Count > 0 ? colours.Peek() : null, bold > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, colours, ref bold, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only the '<' is kept and the scan moves on by one character, so a real tag right
            // behind it still counts: "<<b>x" gives a plain "<" and a bold "x".
            sb.Append(ch);
            i++;
        }
        // Emits the text after the last tag; tags left open simply last to the end.
        Flush();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Rgba> colours, ref int bold, Action flush)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Checked before the flush, so a refused tag leaves the runs and the stack untouched
            // and its characters stay in the text.
            if (!TryParseColor(tag[6..].ToString(), out var c)) return false;
            flush();
            colours.Push(c);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open is refused and shows as text, which also keeps Pop
            // from throwing on an empty stack.
            if (colours.Count == 0) return false;
            flush();
            colours.Pop();
            return true;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            flush();
            bold--;
            return true;
        }
        return false;
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string? text)
    {
        // Goes through the same parser, so refused tags survive here exactly as they do on a
        // label.
        var runs = Parse(text);
        return string.Concat(runs.Select(r => r.text));
    }

    /// <summary>
    /// Alpha is dropped; the leading '#' sends the result down the hex branch of TryParseColor.
    /// </summary>
    internal static string Hex(Rgba c) => string.Create(CultureInfo.InvariantCulture, $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}");
}
