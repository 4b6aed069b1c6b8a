namespace Velmora.Synth;

/// <summary>A note of a part: when (beats from the piece's start), how long (beats), pitch (MIDI), velocity.</summary>
public readonly record struct Note(double Beat, double Beats, double Midi, double Vel);

/// <summary>One instrument's line, with its level in the mix and how much of it goes to the room.</summary>
public sealed class Part(string name, Instrument instrument, double gain, double send)
{
    public string Name { get; } = name;
    public Instrument Instrument { get; } = instrument;
    public double Gain { get; } = gain;
    public double Send { get; } = send;
    public List<Note> Notes { get; } = new();

    public Part Add(double beat, double beats, double midi, double vel = 1.0)
    {
        Notes.Add(new Note(beat, beats, midi, vel));
        return this;
    }
}

/// <summary>
/// A piece: tempo, length in bars and its parts. A loop is rendered three times over and the middle pass is
/// kept, so notes and the room ringing over the seam from the pass before are in it and the loop joins smoothly.
/// </summary>
public sealed class Piece(string name, double bpm, int bars, bool loop)
{
    public const int BeatsPerBar = 4;
    public string Name { get; } = name;
    public double Bpm { get; } = bpm;
    public int Bars { get; } = bars;
    public bool Loop { get; } = loop;
    public List<Part> Parts { get; } = new();
    public double RoomLevel { get; set; } = 0.9;
    public double RoomSize { get; set; } = 0.82;
    /// <summary>Seconds of ringing kept after the last bar of a piece that does not loop.</summary>
    public double Tail { get; set; } = 1.8;

    public double SecondsPerBeat => 60.0 / Bpm;
    public int LengthSamples => (int)Math.Round(Bars * BeatsPerBar * SecondsPerBeat * Instruments.Rate);

    public Part Part(string name, Instrument instrument, double gain, double send)
    {
        var p = new Part(name, instrument, gain, send);
        Parts.Add(p);
        return p;
    }

    public double[] Render()
    {
        int len = LengthSamples;
        int passes = Loop ? 3 : 1;
        int tail = (int)(Tail * Instruments.Rate);
        int total = len * passes + tail;
        var dry = new double[total];
        var send = new double[total];
        var buf = new double[total];
        foreach (var part in Parts)
        {
            Array.Clear(buf);
            for (int pass = 0; pass < passes; pass++)
                foreach (var n in part.Notes)
                {
                    int at = pass * len + (int)Math.Round(n.Beat * SecondsPerBeat * Instruments.Rate);
                    part.Instrument(buf, at, M.Hz(n.Midi), n.Beats * SecondsPerBeat, n.Vel);
                }
            for (int i = 0; i < total; i++)
            {
                dry[i] += buf[i] * part.Gain;
                send[i] += buf[i] * part.Send;
            }
        }
        var room = new Reverb(Instruments.Rate, RoomSize);
        var dc = new OnePole(25, Instruments.Rate);
        for (int i = 0; i < total; i++) dry[i] = dc.High(dry[i] + room.Step(send[i]) * RoomLevel);
        if (Loop) return dry.AsSpan(len, len).ToArray();
        var outp = dry.AsSpan(0, len + tail).ToArray();
        // The last quarter second fades to silence so the ringing ends on nothing.
        int fade = Instruments.Rate / 4;
        for (int i = 0; i < fade; i++) outp[outp.Length - 1 - i] *= i / (double)fade;
        return outp;
    }
}

/// <summary>Chords as MIDI notes: a root name and a quality, voiced near a centre so the pad moves little.</summary>
public static class Chords
{
    private static readonly Dictionary<string, int> Roots = new()
    {
        ["C"] = 0, ["C#"] = 1, ["Db"] = 1, ["D"] = 2, ["Eb"] = 3, ["E"] = 4, ["F"] = 5, ["F#"] = 6,
        ["G"] = 7, ["Ab"] = 8, ["A"] = 9, ["Bb"] = 10, ["B"] = 11,
    };

    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = [0, 4, 7], ["m"] = [0, 3, 7], ["maj7"] = [0, 4, 7, 11], ["m7"] = [0, 3, 7, 10], ["7"] = [0, 4, 7, 10],
        ["6"] = [0, 4, 7, 9], ["sus4"] = [0, 5, 7], ["add9"] = [0, 2, 4, 7], ["m9"] = [0, 3, 7, 10, 14],
    };

    /// <summary>"Fmaj7" → its root pitch class and the pitch classes of its tones.</summary>
    public static (int root, int[] tones) Parse(string chord)
    {
        string r = chord.Length > 1 && (chord[1] == 'b' || chord[1] == '#') ? chord[..2] : chord[..1];
        int root = Roots[r];
        return (root, [.. Qualities[chord[r.Length..]].Select(i => (root + i) % 12)]);
    }

    /// <summary>The chord's tones, each placed once in [low, low + 12), ascending.</summary>
    public static int[] Voice(string chord, int low)
    {
        var (_, tones) = Parse(chord);
        return [.. tones.Select(pc => low + ((pc - low) % 12 + 12) % 12).Distinct().OrderBy(n => n)];
    }

    /// <summary>The root in [low, low + 12).</summary>
    public static int Root(string chord, int low) => low + ((Parse(chord).root - low) % 12 + 12) % 12;

    /// <summary>Note names like "A4", "Bb3", "C#5" → MIDI.</summary>
    public static int N(string name)
    {
        string r = name.Length > 2 && (name[1] == 'b' || name[1] == '#') ? name[..2] : name[..1];
        int octave = int.Parse(name[r.Length..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + Roots[r];
    }
}
