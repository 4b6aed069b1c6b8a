using static Velmora.Synth.Chords;

namespace Velmora.Synth;

/// <summary>The four pieces of music: the two themes (the match one with its second, busier layer) and two stings.</summary>
public static class Pieces
{
    /// <summary>
    /// Writes a tune: bars separated by '|', each a list of NOTE:BEAT:BEATS (beat within the bar), '-' for a silent bar.
    /// </summary>
    private static void Tune(Part part, int firstBar, string bars, double vel)
    {
        var list = bars.Split('|');
        for (int b = 0; b < list.Length; b++)
            foreach (var tok in list[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (tok == "-") continue;
                var f = tok.Split(':');
                double beat = double.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
                double len = double.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture);
                // Notes on the beat sound a little firmer than those between.
                double accent = beat % 1 == 0 ? 1.0 : 0.85;
                part.Add((firstBar + b) * Piece.BeatsPerBar + beat, len, N(f[0]), vel * accent);
            }
    }

    private static double Bar(int bar, double beat) => bar * Piece.BeatsPerBar + beat;

    /// <summary>
    /// Menu theme: F major, 84 beats a minute, 24 bars (68.6 s). Warm pad and a soft electric piano breaking the
    /// chords in eighths, a round bass, a glass-bell tune in the outer sections and a soft flute in the middle one;
    /// a shaker and a soft kick join in the second half.
    /// </summary>
    public static Piece MenuTheme()
    {
        string[] chords =
        [
            "Fmaj7", "Am7", "Bbmaj7", "C6", "Fmaj7", "Am7", "Gm7", "Csus4",
            "Dm7", "Am7", "Bbmaj7", "F", "Gm7", "Am7", "Bbmaj7", "Csus4",
            "Fmaj7", "Am7", "Bbmaj7", "C6", "Dm7", "Gm7", "Bbmaj7", "C",
        ];
        var p = new Piece("menu-theme", 84, chords.Length, loop: true);
        var pad = p.Part("pad", Instruments.Pad, 0.16, 0.5);
        var keys = p.Part("keys", Instruments.Keys, 0.16, 0.45);
        var bass = p.Part("bass", Instruments.Bass, 0.30, 0.1);
        var bell = p.Part("bell", Instruments.Bell, 0.16, 0.6);
        var flute = p.Part("flute", Instruments.Flute, 0.13, 0.55);
        var shaker = p.Part("shaker", Instruments.Shaker, 0.10, 0.2);
        var kick = p.Part("kick", Instruments.Kick, 0.30, 0.05);

        for (int b = 0; b < chords.Length; b++)
        {
            string c = chords[b];
            foreach (var n in Voice(c, 53)) pad.Add(Bar(b, 0), 4, n, 0.8);
            var up = Voice(c, 60);
            int[] pattern = b / 8 == 1 ? [0, -1, -1, 2, -1, 1, -1, -1] : [0, 2, 1, 3, 2, 1, 3, 2];
            for (int e = 0; e < 8; e++)
                if (pattern[e] >= 0) keys.Add(Bar(b, e * 0.5), b / 8 == 1 ? 1.5 : 0.5, up[pattern[e] % up.Length], e % 2 == 0 ? 0.7 : 0.5);
            int root = Root(c, 36);
            bass.Add(Bar(b, 0), 1.5, root, 0.9).Add(Bar(b, 1.5), 0.5, root, 0.55).Add(Bar(b, 2), 2, root + 7 > 47 ? root - 5 : root + 7, 0.75);
            if (b >= 8)
            {
                for (int e = 1; e < 8; e += 2) shaker.Add(Bar(b, e * 0.5), 0.25, 0, 0.7);
                kick.Add(Bar(b, 0), 0.5, 0, 0.8).Add(Bar(b, 2), 0.5, 0, 0.55);
            }
        }
        string a1 = "A4:0:1.5 G4:1.5:.5 F4:2:1 C5:3:1|E5:0:2 D5:2:.5 C5:2.5:.5 A4:3:1|D5:0:1.5 C5:1.5:.5 Bb4:2:1 A4:3:1|G4:0:3";
        Tune(bell, 0, a1 + "|A4:0:1.5 G4:1.5:.5 F4:2:1 C5:3:1|E5:0:1 G5:1:1 E5:2:1 C5:3:1|D5:0:1.5 Bb4:1.5:.5 A4:2:1 G4:3:1|F4:0:1 G4:1:3", 0.75);
        Tune(flute, 8, "F4:0:2 A4:2:2|G4:0:1 E4:1:3|F4:0:1.5 D4:1.5:.5 F4:2:1 A4:3:1|C5:0:4|Bb4:0:1.5 A4:1.5:.5 G4:2:2|A4:0:1 C5:1:1 E5:2:2|D5:0:2 C5:2:1 Bb4:3:1|G4:0:4", 0.8);
        Tune(bell, 16, a1 + "|F5:0:1.5 E5:1.5:.5 D5:2:1 A4:3:1|Bb4:0:1 D5:1:1 C5:2:1 Bb4:3:1|A4:0:2 G4:2:1 F4:3:1|E4:0:1 G4:1:3", 0.75);
        return p;
    }

    private static readonly string[] MatchChords =
    [
        "Dm7", "Fmaj7", "C", "G", "Dm7", "Fmaj7", "Bbmaj7", "C",
        "Bbmaj7", "C", "Am7", "Dm7", "Bbmaj7", "C", "Gm7", "Asus4",
        "Dm7", "C", "Bbmaj7", "C", "Dm7", "F", "Gm7", "Am7",
        "Gm7", "Dm7", "Bbmaj7", "F", "Gm7", "Am7", "Bbmaj7", "C",
    ];

    /// <summary>
    /// Match theme: D minor with a dorian turn, 100 beats a minute, 32 bars (76.8 s). A marimba ostinato in eighths
    /// over a pad and a bass pulse, a light kit (kick, rim, shaker), a flute tune in the second and last sections
    /// and bells in the third.
    /// </summary>
    public static Piece MatchTheme()
    {
        var p = new Piece("match-theme", 100, MatchChords.Length, loop: true);
        var pad = p.Part("pad", Instruments.Pad, 0.12, 0.5);
        var marimba = p.Part("marimba", Instruments.Marimba, 0.22, 0.35);
        var bass = p.Part("bass", Instruments.Bass, 0.30, 0.08);
        var flute = p.Part("flute", Instruments.Flute, 0.13, 0.5);
        var bell = p.Part("bell", Instruments.Bell, 0.14, 0.6);
        var kick = p.Part("kick", Instruments.Kick, 0.34, 0.05);
        var rim = p.Part("rim", Instruments.Rim, 0.12, 0.25);
        var shaker = p.Part("shaker", Instruments.Shaker, 0.10, 0.15);

        for (int b = 0; b < MatchChords.Length; b++)
        {
            string c = MatchChords[b];
            foreach (var n in Voice(c, 52)) pad.Add(Bar(b, 0), 4, n, 0.7);
            var up = Voice(c, 62);
            int[] pattern = (b / 4) % 2 == 0 ? [0, 1, 2, 1, 3, 2, 1, 2] : [2, 0, 1, 3, 1, 2, 0, 3];
            for (int e = 0; e < 8; e++) marimba.Add(Bar(b, e * 0.5), 0.5, up[pattern[e] % up.Length] + (e == 4 && up.Length < 4 ? 12 : 0), e % 2 == 0 ? 0.8 : 0.55);
            int root = Root(c, 38);
            bass.Add(Bar(b, 0), 1, root, 0.9).Add(Bar(b, 1.5), 0.5, root, 0.6).Add(Bar(b, 2), 1, root, 0.8)
                .Add(Bar(b, 3), 0.5, root, 0.6).Add(Bar(b, 3.5), 0.5, root + 7, 0.55);
            kick.Add(Bar(b, 0), 0.5, 0, 0.85).Add(Bar(b, 2), 0.5, 0, 0.7);
            if (b % 2 == 1) kick.Add(Bar(b, 2.5), 0.5, 0, 0.45);
            rim.Add(Bar(b, 1), 0.5, 0, 0.6).Add(Bar(b, 3), 0.5, 0, 0.6);
            for (int e = 0; e < 8; e++) shaker.Add(Bar(b, e * 0.5), 0.25, 0, e % 2 == 1 ? 0.75 : 0.4);
        }
        Tune(flute, 8, "D5:0:1.5 C5:1.5:.5 D5:2:1 F5:3:1|E5:0:2 G5:2:1 E5:3:1|C5:0:1.5 A4:1.5:.5 C5:2:1 E5:3:1|D5:0:3 A4:3:1|D5:0:1.5 C5:1.5:.5 D5:2:1 F5:3:1|G5:0:1.5 F5:1.5:.5 E5:2:1 C5:3:1|D5:0:2 Bb4:2:1 C5:3:1|D5:0:2 E5:2:2", 0.8);
        Tune(bell, 16, "A5:0:2 F5:2:2|E5:0:2 G5:2:2|F5:0:2 D5:2:2|E5:0:4|A5:0:1 G5:1:1 F5:2:1 E5:3:1|F5:0:2 C5:2:2|D5:0:2 Bb4:2:2|C5:0:2 E5:2:2", 0.7);
        Tune(flute, 24, "G5:0:1.5 F5:1.5:.5 D5:2:2|F5:0:1 E5:1:1 D5:2:1 A4:3:1|Bb4:0:1 D5:1:1 F5:2:2|A5:0:3 G5:3:1|F5:0:1.5 D5:1.5:.5 Bb4:2:2|C5:0:1 E5:1:1 G5:2:2|F5:0:2 D5:2:1 C5:3:1|E5:0:2 D5:2:2", 0.8);
        return p;
    }

    /// <summary>
    /// The match theme's second layer, played on top of it in step when the match is close to being decided:
    /// sixteenth hats, a busier kick, tom fills closing every fourth bar, a soft square-wave arpeggio in sixteenths
    /// and the bass doubled an octave up.
    /// </summary>
    public static Piece MatchIntensity()
    {
        var p = new Piece("match-intensity", 100, MatchChords.Length, loop: true);
        var hat = p.Part("hat", Instruments.Hat, 0.10, 0.1);
        var kick = p.Part("kick", Instruments.Kick, 0.26, 0.05);
        var tom = p.Part("tom", Instruments.Tom, 0.22, 0.25);
        var arp = p.Part("arp", Instruments.Chip, 0.07, 0.4);
        var bass = p.Part("bass-up", Instruments.Bass, 0.14, 0.1);
        for (int b = 0; b < MatchChords.Length; b++)
        {
            string c = MatchChords[b];
            for (int s = 0; s < 16; s++) hat.Add(Bar(b, s * 0.25), 0.25, 0, s % 4 == 2 ? 0.9 : s % 2 == 0 ? 0.6 : 0.4);
            kick.Add(Bar(b, 1.5), 0.5, 0, 0.5).Add(Bar(b, 3.75), 0.25, 0, 0.45);
            if (b % 4 == 3) foreach (var (beat, hz) in new[] { (3.0, 55), (3.25, 52), (3.5, 48), (3.75, 45) }) tom.Add(Bar(b, beat), 0.25, hz, 0.8);
            var up = Voice(c, 69);
            int[] order = [0, 1, 2, 1, 2, 3, 2, 1];
            for (int s = 0; s < 16; s++) arp.Add(Bar(b, s * 0.25), 0.2, up[order[s % 8] % up.Length] + (s >= 8 ? 12 : 0), s % 4 == 0 ? 0.8 : 0.55);
            int root = Root(c, 50);
            for (int e = 0; e < 8; e++) bass.Add(Bar(b, e * 0.5), 0.4, root, e % 2 == 0 ? 0.8 : 0.5);
        }
        return p;
    }

    /// <summary>Victory: F major, 112 a minute, a rising bell and piano arpeggio landing on a full, ringing chord (4.5 s).</summary>
    public static Piece Victory()
    {
        var p = new Piece("victory", 112, 1, loop: false) { Tail = 2.4 };
        var bell = p.Part("bell", Instruments.Bell, 0.22, 0.6);
        var keys = p.Part("keys", Instruments.Keys, 0.2, 0.5);
        var pad = p.Part("pad", Instruments.Pad, 0.2, 0.5);
        var bass = p.Part("bass", Instruments.Bass, 0.3, 0.1);
        var kick = p.Part("kick", Instruments.Kick, 0.3, 0.1);
        var shaker = p.Part("shaker", Instruments.Shaker, 0.14, 0.2);
        string[] run = ["C5", "F5", "A5", "C6"];
        for (int i = 0; i < run.Length; i++)
        {
            bell.Add(i * 0.5, 0.5, N(run[i]), 0.7 + 0.08 * i);
            keys.Add(i * 0.5, 0.5, N(run[i]) - 12, 0.6);
            shaker.Add(i * 0.5 + 0.25, 0.25, 0, 0.6);
        }
        foreach (var n in new[] { "F4", "A4", "C5", "F5" }) { keys.Add(2, 2, N(n), 0.75); pad.Add(2, 2, N(n) - 12, 0.9); }
        bell.Add(2, 2, N("F6"), 0.6).Add(2.5, 1.5, N("C6"), 0.45);
        bass.Add(2, 2, N("F2"), 1.0);
        kick.Add(2, 0.5, 0, 1.0);
        return p;
    }

    /// <summary>Defeat: D minor, 80 a minute, a flute falling A–F–E–D onto a low, soft minor chord (5 s).</summary>
    public static Piece Defeat()
    {
        var p = new Piece("defeat", 80, 1, loop: false) { Tail = 2.0 };
        var flute = p.Part("flute", Instruments.Flute, 0.2, 0.55);
        var pad = p.Part("pad", Instruments.Pad, 0.24, 0.5);
        var bass = p.Part("bass", Instruments.Bass, 0.32, 0.1);
        var bell = p.Part("bell", Instruments.Bell, 0.12, 0.6);
        Tune(flute, 0, "A4:0:.9 F4:1:.9 E4:2:.9 D4:3:1.5", 0.85);
        foreach (var n in new[] { "D3", "F3", "A3" }) pad.Add(2.9, 1.1, N(n), 0.9);
        bass.Add(3, 1, N("D2"), 0.9);
        bell.Add(3, 1, N("D5"), 0.5);
        return p;
    }

    public static IReadOnlyList<Piece> All() => [MenuTheme(), MatchTheme(), MatchIntensity(), Victory(), Defeat()];
}
