using System.Globalization;

namespace Velmora.Engine;

public enum ScriptAction { ClickNamed, ClickAt, Key, Down, Up, Drag, Wheel, Type, Screenshot, Quit, Pad, Stick }

/// <summary>
/// One line of an input script: at <see cref="Time"/> seconds of real time since the start, do
/// <see cref="Action"/>. Points are window pixels from the top left, as a screenshot shows them.
/// </summary>
public sealed record ScriptLine(int LineNumber, double Time, ScriptAction Action, string Text = "", Key Key = Key.None,
    Vec2 From = default, Vec2 To = default, float Amount = 0f, IReadOnlyList<PadButton>? Pads = null);

/// <summary>A script line that could not be read: its number and why.</summary>
public sealed class InputScriptException(int lineNumber, string reason) : Exception($"script line {lineNumber}: {reason}")
{
    public int LineNumber { get; } = lineNumber;
    public string Reason { get; } = reason;
}

/// <summary>
/// A script of timed input lines, for demos, bug reports and tests that drive the real game:
/// <code>
/// # comments and blank lines are skipped
/// 1.5 click play-campaign      press and release on the control of that name
/// 2   click 640 360            ... or at a point (pixels from the top left)
/// 2.5 key Escape               press and release a key; down / up hold and let go
/// 3   drag 640 360 400 300     press, move, release
/// 3.5 wheel -2                 turn the wheel
/// 3.6 pad A                    press and release a controller button; 'pad RB+A' presses both together
/// 3.7 stick 0.8 0              lean the left stick (x right, y up, −1..1) and leave it there; 'stick 0 0' lets go
/// 4   type Alice               type the rest of the line
/// 5   screenshot menu.png      save the frame
/// 6   quit
/// </code>
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptLine> lines) => Lines = lines;

    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>The time of the last line (0 for an empty script).</summary>
    public double EndTime => Lines.Count == 0 ? 0 : Lines[^1].Time;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(0, $"cannot read {path}: {e.Message}");
        }
        return Parse(text);
    }

    /// <summary>Reads a whole script; the first bad line throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Parse(string text)
    {
        var lines = new List<ScriptLine>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        double last = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            var line = ParseLine(raw[i], i + 1);
            if (line is null) continue;
            if (line.Time < last)
                throw new InputScriptException(i + 1, $"time {Format(line.Time)} comes before the line above it ({Format(last)}); lines run in time order.");
            last = line.Time;
            lines.Add(line);
        }
        return new InputScript(lines);
    }

    /// <summary>One line, or null for a blank line or a comment.</summary>
    public static ScriptLine? ParseLine(string raw, int number)
    {
        var line = raw.Trim();
        if (line.Length == 0 || line[0] == '#') return null;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || double.IsNaN(time) || double.IsInfinity(time))
            throw new InputScriptException(number, $"'{parts[0]}' is not a time; a line starts with the seconds since the start, like '1.5 click play-campaign'.");
        if (time < 0) throw new InputScriptException(number, "the time cannot be negative.");
        if (parts.Length < 2) throw new InputScriptException(number, "a time needs an action after it (click, key, down, up, drag, wheel, pad, stick, type, screenshot or quit).");
        var verb = parts[1].ToLowerInvariant();
        var args = parts.AsSpan(2);
        switch (verb)
        {
            case "click":
                if (args.Length == 1) return new ScriptLine(number, time, ScriptAction.ClickNamed, Text: args[0]);
                if (args.Length == 2) return new ScriptLine(number, time, ScriptAction.ClickAt, From: Point(args[0], args[1], number));
                throw new InputScriptException(number, "click takes a control's name or a point: 'click NAME' or 'click X Y'.");
            case "key":
            case "down":
            case "up":
                if (args.Length != 1) throw new InputScriptException(number, $"{verb} takes one key name, like '{verb} Escape'.");
                var action = verb == "key" ? ScriptAction.Key : verb == "down" ? ScriptAction.Down : ScriptAction.Up;
                return new ScriptLine(number, time, action, Key: KeyNamed(args[0], number));
            case "drag":
                if (args.Length != 4) throw new InputScriptException(number, "drag takes two points: 'drag X1 Y1 X2 Y2'.");
                return new ScriptLine(number, time, ScriptAction.Drag, From: Point(args[0], args[1], number), To: Point(args[2], args[3], number));
            case "wheel":
                if (args.Length != 1 || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || !float.IsFinite(amount))
                    throw new InputScriptException(number, "wheel takes one number of notches, like 'wheel -2' (negative turns towards you).");
                return new ScriptLine(number, time, ScriptAction.Wheel, Amount: amount);
            case "pad":
                if (args.Length != 1) throw new InputScriptException(number, "pad takes a controller button, like 'pad A' or 'pad RB+A' (A B X Y LB RB LT RT Start Back Up Down Left Right).");
                var pads = new List<PadButton>();
                foreach (var name in args[0].Split('+'))
                {
                    if (!Gamepad.TryParse(name, out var pb))
                        throw new InputScriptException(number, $"'{name}' is not a controller button (A B X Y LB RB LT RT Start Back Up Down Left Right LS RS).");
                    pads.Add(pb);
                }
                return new ScriptLine(number, time, ScriptAction.Pad, Pads: pads);
            case "stick":
                if (args.Length != 2
                    || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var sx) || !float.IsFinite(sx) || MathF.Abs(sx) > 1f
                    || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var sy) || !float.IsFinite(sy) || MathF.Abs(sy) > 1f)
                    throw new InputScriptException(number, "stick takes how far the left stick leans each way, from -1 to 1: 'stick 0.8 0' (x right, y up).");
                return new ScriptLine(number, time, ScriptAction.Stick, From: new Vec2(sx, sy));
            case "type":
                // Everything after the word, spaces included, as it was written.
                var rest = RestAfter(line, 2);
                if (rest.Length == 0) throw new InputScriptException(number, "type needs the text to type, like 'type Alice'.");
                return new ScriptLine(number, time, ScriptAction.Type, Text: rest);
            case "screenshot":
                var file = RestAfter(line, 2);
                if (file.Length == 0) throw new InputScriptException(number, "screenshot needs a file name, like 'screenshot menu.png'.");
                if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new InputScriptException(number, $"screenshots are PNG files: '{file}' does not end in .png.");
                if (file.IndexOfAny(Path.GetInvalidPathChars()) >= 0) throw new InputScriptException(number, $"'{file}' is not a valid file name.");
                return new ScriptLine(number, time, ScriptAction.Screenshot, Text: file);
            case "quit":
                if (args.Length != 0) throw new InputScriptException(number, "quit takes nothing after it.");
                return new ScriptLine(number, time, ScriptAction.Quit);
            default:
                throw new InputScriptException(number, $"'{parts[1]}' is not an action; use click, key, down, up, drag, wheel, pad, stick, type, screenshot or quit.");
        }
    }

    /// <summary>A key by its name: the key list's own names (any case), digits, and a few common spellings.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = name[0] == '0' ? Key.Alpha0 : Key.Alpha1 + (name[0] - '1'); // the row runs 1..9, then 0
            return true;
        }
        switch (name.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "shift": key = Key.LeftShift; return true;
            case "ctrl": case "control": key = Key.LeftControl; return true;
            case "alt": key = Key.LeftAlt; return true;
            case "+": case "=": key = Key.Plus; return true;
            case "-": key = Key.Minus; return true;
        }
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }

    private static Key KeyNamed(string name, int number) =>
        TryParseKey(name, out var key) ? key : throw new InputScriptException(number, $"'{name}' is not a key name (try Escape, Space, Enter, A..Z, 0..9, F11, Up, LeftShift).");

    private static Vec2 Point(string x, string y, int number)
    {
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) || !float.IsFinite(px)
            || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var py) || !float.IsFinite(py))
            throw new InputScriptException(number, $"'{x} {y}' is not a point; give two numbers of pixels from the top left, like '640 360'.");
        return new Vec2(px, py);
    }

    /// <summary>The line's text after its first <paramref name="words"/> words, trimmed.</summary>
    private static string RestAfter(string line, int words)
    {
        int i = 0;
        for (int w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
        }
        return line[i..].Trim();
    }

    private static string Format(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);
}
