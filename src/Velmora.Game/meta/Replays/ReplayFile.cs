using Velmora.Engine;
using System.Globalization;
using System.Text;

namespace Velmora.Scripts.Menu.Replays;

/// <summary>A control the human pressed at a frame of the match (counted from the match's first frame), named by its path under the HUD.</summary>
public readonly record struct ReplayAction(int Frame, string Control);

/// <summary>How a match ended: whether the human won, and every player's final share of the board, in percent to a tenth, in player order.</summary>
public sealed record ReplayEnd(bool HumanWon, int Frames, IReadOnlyList<float> Shares)
{
    public string Describe() => (HumanWon ? "won" : "lost") + " after " + Frames.ToString(CultureInfo.InvariantCulture) + " frames, shares " +
        string.Join(" ", Shares.Select(s => s.ToString("0.0", CultureInfo.InvariantCulture) + "%"));

    public bool SameAs(ReplayEnd other) => HumanWon == other.HumanWon && Frames == other.Frames && Shares.Count == other.Shares.Count &&
        Shares.Zip(other.Shares).All(p => MathF.Abs(p.First - p.Second) < 0.05f);
}

/// <summary>
/// A whole match in a small text file: the build that played it, the board (kind, level, difficulty, board seed),
/// the game's random state at its start, the length of every frame (the match's timers follow the frames), what
/// the human pressed and when, and how it ended; a CRC-32 over all of it last. A file that does not read back
/// whole (a byte changed, a line missing) is refused with what is wrong, never half-played.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "VELMORA-REPLAY";
    public const int FormatVersion = 1;

    public string Build { get; init; } = "";
    public MapType Map { get; init; }
    public int Level { get; init; }
    public Difficulty Difficulty { get; init; }
    public int BoardSeed { get; init; }
    public (uint, uint, uint, uint) RandomState { get; init; }
    /// <summary>Where the world's clock stood when the match started.</summary>
    public ClockMoment Clock { get; init; }
    /// <summary>The game's speed when the match started.</summary>
    public float StartScale { get; init; } = 1f;
    public string PlayerName { get; init; } = "";
    public int ColourIndex { get; init; }
    /// <summary>The unscaled length of every frame, in order.</summary>
    public List<float> FrameTimes { get; init; } = new();
    public List<ReplayAction> Actions { get; init; } = new();
    public ReplayEnd? End { get; set; }

    public string Write()
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(Magic).Append(' ').Append(FormatVersion.ToString(inv)).Append('\n');
        b.Append("build ").Append(Build).Append('\n');
        b.Append("map ").Append(Map.ToString()).Append('\n');
        b.Append("level ").Append(Level.ToString(inv)).Append('\n');
        b.Append("difficulty ").Append(Difficulty.ToString()).Append('\n');
        b.Append("board-seed ").Append(BoardSeed.ToString(inv)).Append('\n');
        var (s0, s1, s2, s3) = RandomState;
        b.Append("random ").Append(string.Join(" ", new[] { s0, s1, s2, s3 }.Select(s => s.ToString("x8", inv)))).Append('\n');
        b.Append("clock ").Append(string.Join(" ", new[] { Clock.Time, Clock.UnscaledTime, Clock.FixedTime, Clock.StepAccumulator, Clock.FrameDelta }
            .Select(d => BitConverter.DoubleToInt64Bits(d).ToString("x16", inv)))).Append('\n');
        b.Append("start-scale ").Append(BitConverter.SingleToUInt32Bits(StartScale).ToString("x8", inv)).Append('\n');
        b.Append("player ").Append(ColourIndex.ToString(inv)).Append(' ').Append(PlayerName).Append('\n');
        // Frame lengths as the bits of each float, runs of equal ones folded ("3ca3d70a*120").
        b.Append("frames ").Append(FrameTimes.Count.ToString(inv));
        for (int i = 0; i < FrameTimes.Count;)
        {
            int j = i;
            while (j < FrameTimes.Count && BitConverter.SingleToInt32Bits(FrameTimes[j]) == BitConverter.SingleToInt32Bits(FrameTimes[i])) j++;
            b.Append(' ').Append(BitConverter.SingleToInt32Bits(FrameTimes[i]).ToString("x8", inv));
            if (j - i > 1) b.Append('*').Append((j - i).ToString(inv));
            i = j;
        }
        b.Append('\n');
        foreach (var a in Actions) b.Append("press ").Append(a.Frame.ToString(inv)).Append(' ').Append(a.Control).Append('\n');
        if (End is { } end)
            b.Append("end ").Append(end.HumanWon ? "won" : "lost").Append(' ').Append(end.Frames.ToString(inv)).Append(' ')
                .Append(string.Join(" ", end.Shares.Select(s => s.ToString("0.0", inv)))).Append('\n');
        var body = b.ToString();
        return body + "crc " + Crc(body) + "\n";
    }

    private static string Crc(string body) => Crc32(Encoding.UTF8.GetBytes(body)).ToString("x8", CultureInfo.InvariantCulture);

    private static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The CRC-32 of zip and PNG, so any tool can check a replay by hand.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static ClockMoment ReadClock(string text)
    {
        var d = text.Split(' ').Select(h => BitConverter.Int64BitsToDouble(long.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture))).ToArray();
        // Files written before the frame's time was kept hold four values: their match started on a frame of none.
        return new ClockMoment(d[0], d[1], d[2], d[3], d.Length > 4 ? d[4] : 0);
    }

    /// <summary>Reads a replay; on a damaged or foreign file, null and <paramref name="problem"/> says what is wrong.</summary>
    public static ReplayFile? Read(string text, out string problem)
    {
        problem = "";
        var inv = CultureInfo.InvariantCulture;
        int crcAt = text.LastIndexOf("crc ", StringComparison.Ordinal);
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal)) { problem = "it is not a Velmora replay"; return null; }
        if (crcAt < 0 || (crcAt > 0 && text[crcAt - 1] != '\n')) { problem = "it is cut short (its checksum line is missing)"; return null; }
        var body = text[..crcAt];
        if (text[(crcAt + 4)..].Trim() != Crc(body)) { problem = "it is damaged (its checksum does not match its contents)"; return null; }

        var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines[0] != Magic + " " + FormatVersion.ToString(inv)) { problem = $"it was written in another replay format ({lines[0]})"; return null; }
        string? Field(string name) => lines.FirstOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal))?[(name.Length + 1)..];
        try
        {
            var random = Field("random")!.Split(' ').Select(h => uint.Parse(h, NumberStyles.HexNumber, inv)).ToArray();
            var player = Field("player")!;
            int space = player.IndexOf(' ');
            var file = new ReplayFile
            {
                Build = Field("build") ?? "",
                Map = Enum.Parse<MapType>(Field("map")!),
                Level = int.Parse(Field("level")!, inv),
                Difficulty = Enum.Parse<Difficulty>(Field("difficulty")!),
                BoardSeed = int.Parse(Field("board-seed")!, inv),
                RandomState = (random[0], random[1], random[2], random[3]),
                Clock = ReadClock(Field("clock")!),
                StartScale = BitConverter.UInt32BitsToSingle(uint.Parse(Field("start-scale")!, NumberStyles.HexNumber, inv)),
                ColourIndex = int.Parse(space < 0 ? player : player[..space], inv),
                PlayerName = space < 0 ? "" : player[(space + 1)..],
            };
            var frames = Field("frames")!.Split(' ');
            int count = int.Parse(frames[0], inv);
            foreach (var run in frames.Skip(1))
            {
                int star = run.IndexOf('*');
                float dt = BitConverter.Int32BitsToSingle(int.Parse(star < 0 ? run : run[..star], NumberStyles.HexNumber, inv));
                int n = star < 0 ? 1 : int.Parse(run[(star + 1)..], inv);
                if (!float.IsFinite(dt) || dt < 0f || n < 1 || file.FrameTimes.Count + n > count) throw new FormatException("frame lengths");
                for (int k = 0; k < n; k++) file.FrameTimes.Add(dt);
            }
            if (file.FrameTimes.Count != count) throw new FormatException("frame count");
            foreach (var l in lines.Where(l => l.StartsWith("press ", StringComparison.Ordinal)))
            {
                var parts = l.Split(' ', 3);
                int frame = int.Parse(parts[1], inv);
                if (frame < 0 || frame >= count || (file.Actions.Count > 0 && frame < file.Actions[^1].Frame)) throw new FormatException("press order");
                file.Actions.Add(new ReplayAction(frame, parts[2]));
            }
            if (Field("end") is { } end)
            {
                var parts = end.Split(' ');
                file.End = new ReplayEnd(parts[0] == "won", int.Parse(parts[1], inv), parts.Skip(2).Select(s => float.Parse(s, inv)).ToArray());
            }
            return file;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or NullReferenceException or IndexOutOfRangeException)
        {
            problem = "it does not read as a replay (" + e.Message + ")";
            return null;
        }
    }
}
