/*
 * Renders a fixed set of named sounds as arrays of samples. All runs one builder per sound; each
 * allocates its own buffer and adds layers to it, through Fill for inline formulas or Instruments
 * for whole notes, while Pop writes its array directly. Layers may sum past 1, because Finish
 * rescales the complete mix, so levels inside a builder matter only relative to each other.
 * Phases, filters and noise generators are locals of each builder and the seeds are fixed, so
 * every call of All gives the same samples.
 */
namespace Velmora.Synth;

/// <summary>
/// The game's sound effects. Each is built from the score's instruments or a few lines of its own, then brought
/// to a peak of −1.5 dBFS; how loud each plays in the game is its volume in the game's sound table.
/// </summary>
public static class Effects
{
    /// <summary>
    /// Must equal the instruments' rate, since Fill and Instruments add into the same buffers by
    /// sample index.
    /// </summary>
    private const int R = Instruments.Rate;

    private static double[] Buf(double seconds) => new double[(int)(seconds * R)];
    private static int At(double seconds) => (int)(seconds * R);

    /// <summary>
    /// Adds a layer on top of what is there. f gets the time since the layer's own start and is
    /// called once per sample in rising order, which the lambdas that advance a phase, filter or
    /// noise generator rely on. A layer running past the buffer is cut there, but from must not be
    /// negative.
    /// </summary>
    private static void Fill(double[] b, double from, double length, Func<double, double> f)
    {
        int s = At(from), n = At(length);
        for (int i = 0; i < n && s + i < b.Length; i++) b[s + i] += f(i / (double)R);
    }

    public static IReadOnlyList<(string name, double[] samples)> All()
    {
        var list = new List<(string, double[])>
        {
            ("ui-click", Click()),
            ("ui-hover", Hover()),
            ("purchase", Purchase()),
            ("refusal", Refusal()),
            ("spell-freeze", Freeze()),
            ("spell-launcher", Launcher()),
            ("spell-shield", Shield()),
            ("spell-coins", Coins()),
            ("spell-pierce", Pierce()),
            ("spell-spawn", Spawn()),
            ("spell-random", RandomCard()),
            ("castle-fall", CastleFall()),
            ("player-eliminated", Eliminated()),
            ("level-up", LevelUp()),
            ("card-picked", CardPicked()),
            ("offline-collected", OfflineCollected()),
            ("ad-finished", AdFinished()),
        };
        // Names count from 1, so the order of PopVariants decides which pop gets which name.
        for (int i = 0; i < PopVariants.Length; i++) list.Add(($"coin-pop-{i + 1}", Pop(PopVariants[i])));
        return [.. list.Select(e => (e.Item1, Finish(e.Item2)))];
    }

    /// <summary>Removes any offset, fades the last 5 ms and sets the peak to −1.5 dBFS.</summary>
    private static double[] Finish(double[] b)
    {
        // The order matters: the high-pass and the fade both change sample values, so the peak is
        // measured only after them.
        var hp = new OnePole(20, R);
        for (int i = 0; i < b.Length; i++) b[i] = hp.High(b[i]);
        int fade = Math.Min(b.Length, R / 200);
        // Walks back from the end: the last sample is multiplied by 0, the one before by 1/110,
        // and so on. This lets builders cut ringing notes at the buffer's end without a click.
        for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (double)fade;
        double peak = b.Max(Math.Abs);
        // M.Db(-1.5) is about 0.841, the absolute peak after scaling.
        double g = M.Db(-1.5) / peak;
        for (int i = 0; i < b.Length; i++) b[i] *= g;
        return b;
    }

    private static double[] Click()
    {
        var b = Buf(0.05);
        var n = new Noise(17);
        Fill(b, 0, 0.05, t => M.Sin(M.Tau * 1400 * t) * M.Exp(-t / 0.008) + 0.6 * M.Sin(M.Tau * 700 * t) * M.Exp(-t / 0.012)
            + 0.3 * n.Next() * M.Exp(-t / 0.002));
        return b;
    }

    private static double[] Hover()
    {
        var b = Buf(0.03);
        Fill(b, 0, 0.03, t => M.Sin(M.Tau * 2600 * t) * M.Exp(-t / 0.004) * Math.Min(1, t / 0.0008));
        return b;
    }

    /// <summary>A coin's ring: inharmonic partials of a small metal disc.</summary>
    private static void Coin(double[] b, double at, double hz, double vel, double decay = 0.18)
    {
        // After five decay times the ring is down to e^-5, under 1%, so it can stop there. The
        // other limit is the time left in the buffer.
        Fill(b, at, Math.Min(decay * 5, b.Length / (double)R - at), t =>
            (M.Sin(M.Tau * hz * t) + 0.6 * M.Sin(M.Tau * hz * 2.76 * t) * M.Exp(-t / 0.05) + 0.35 * M.Sin(M.Tau * hz * 5.4 * t) * M.Exp(-t / 0.02))
            * M.Exp(-t / decay) * Math.Min(1, t / 0.001) * vel);
    }

    private static double[] Purchase()
    {
        var b = Buf(0.7);
        Coin(b, 0, M.Hz(83), 0.8);
        Coin(b, 0.075, M.Hz(88), 1.0, 0.25);
        return b;
    }

    private static double[] Refusal()
    {
        var b = Buf(0.32);
        // The second note is four semitones lower and starts at 0.13 s, overlapping the last 30 ms
        // of the first.
        foreach (var (at, midi) in new[] { (0.0, 52.0), (0.13, 48.0) })
            Fill(b, at, 0.16, t =>
            {
                double hz = M.Hz(midi), s = 0;
                for (int k = 1; k <= 5; k += 2) s += M.Sin(M.Tau * hz * k * t) / k;
                return s * Math.Min(1, t / 0.004) * Math.Max(0, 1 - t / 0.16) * 0.8;
            });
        return b;
    }

    private static double[] Freeze()
    {
        var b = Buf(1.4);
        int[] notes = [96, 93, 91, 88, 86, 84, 81];
        for (int i = 0; i < notes.Length; i++) Instruments.Bell(b, At(i * 0.07), M.Hz(notes[i]), 0.2, 0.5 - i * 0.04);
        var n = new Noise(5);
        var bp = new BandPass(5000, 2, R);
        Fill(b, 0, 1.0, t => bp.Step(n.Next()) * Math.Min(1, t / 0.05) * M.Exp(-t / 0.3) * 0.9);
        return b;
    }

    private static double[] Launcher()
    {
        var b = Buf(0.9);
        double ph = 0;
        Fill(b, 0, 0.5, t =>
        {
            // The pitch falls from 195 Hz towards 55 Hz, so phase is summed sample by sample;
            // multiplying a changing frequency by t would bend the pitch wrongly.
            ph += M.Tau * (55 + 140 * M.Exp(-t / 0.06)) / R;
            return M.Sin(ph) * M.Exp(-t / 0.15);
        });
        var n = new Noise(9);
        double y = 0;
        Fill(b, 0.02, 0.8, t =>
        {
            // A rising whoosh: noise through a low-pass that opens as it flies.
            double a = 1 - M.Exp(-M.Tau * (300 + 3500 * t) / R);
            // The one-pole step is written out because OnePole fixes its cutoff at construction,
            // while this one moves from 300 to 3100 Hz.
            y += a * (n.Next() - y);
            return y * 0.6 * M.Sin(Math.PI * t / 0.8);
        });
        return b;
    }

    private static double[] Shield()
    {
        var b = Buf(1.3);
        foreach (var midi in new[] { 60, 64, 67, 72 }) Instruments.Pad(b, 0, M.Hz(midi), 0.6, 0.6);
        Instruments.Bell(b, At(0.25), M.Hz(84), 0.4, 0.35);
        // A shimmer: the pad swells, wavers and dies.
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)R;
            // Scales the whole mix, bell included, so it must follow every layer. The 7 Hz waver
            // swings the gain between 0.7 and 1.3.
            b[i] *= (1 + 0.3 * M.Sin(M.Tau * 7 * t)) * Math.Min(1, t / 0.25);
        }
        return b;
    }

    private static double[] Coins()
    {
        var b = Buf(1.0);
        int[] notes = [84, 86, 88, 91, 93, 96];
        // The last coin starts at 0.3 s and rings for 5 × 0.14 = 0.7 s, just filling the buffer.
        for (int i = 0; i < notes.Length; i++) Coin(b, i * 0.06, M.Hz(notes[i]), 0.6 + i * 0.06, 0.14);
        return b;
    }

    private static double[] Pierce()
    {
        var b = Buf(0.5);
        double ph = 0;
        var bp = new BandPass(2500, 3, R);
        Fill(b, 0, 0.45, t =>
        {
            ph += M.Tau * (500 + 1600 * t / 0.45) / R;
            double saw = 0;
            // The partials share one phase, so they glide together through the fixed band-pass; at
            // the start the fifth, 5 × 500 Hz, sits on its centre.
            for (int k = 1; k <= 6; k++) saw += M.Sin(k * ph) / k;
            return (bp.Step(saw) * 1.5 + 0.3 * M.Sin(ph * 2)) * Math.Min(1, t / 0.01) * M.Exp(-t / 0.15);
        });
        return b;
    }

    private static double[] Spawn()
    {
        var b = Buf(0.6);
        double[] hz = [520, 660, 880];
        for (int i = 0; i < hz.Length; i++)
        {
            // Declared inside the loop so each blip starts from its own zero phase. Each rises to
            // 1.8 times its start in 50 ms, 520 to 936 Hz for the first.
            double ph = 0, f0 = hz[i];
            Fill(b, i * 0.09, 0.12, t =>
            {
                ph += M.Tau * f0 * (1 + 0.8 * Math.Min(1, t / 0.05)) / R;
                return M.Sin(ph) * M.Exp(-t / 0.03) * Math.Min(1, t / 0.002) * (0.7 + 0.15 * i);
            });
        }
        return b;
    }

    private static double[] RandomCard()
    {
        var b = Buf(0.9);
        double[] clicks = [1300, 900, 1700, 1100, 1500];
        for (int i = 0; i < clicks.Length; i++)
        {
            double f = clicks[i];
            Fill(b, i * 0.055, 0.04, t => M.Sin(M.Tau * f * t) * M.Exp(-t / 0.008) * 0.7);
        }
        Instruments.Bell(b, At(0.3), M.Hz(84), 0.3, 0.6);
        Instruments.Bell(b, At(0.3), M.Hz(91), 0.3, 0.4);
        return b;
    }

    private static double[] CastleFall()
    {
        var b = Buf(1.8);
        var n = new Noise(23);
        var lp = new OnePole(180, R);
        Fill(b, 0, 1.7, t => lp.Low(n.Next()) * 3.0 * Math.Min(1, t / 0.02) * M.Exp(-t / 0.5));
        double ph = 0;
        Fill(b, 0, 1.2, t =>
        {
            ph += M.Tau * (38 + 70 * M.Exp(-t / 0.15)) / R;
            return M.Sin(ph) * M.Exp(-t / 0.35) * 0.9;
        });
        // Stones coming down: short bright knocks thinning out.
        var r = new Noise(31);
        for (int i = 0; i < 14; i++)
        {
            // The jitter is at most 30 ms either way, so the first knock starts no earlier than
            // 0.02 s and the start stays positive, as Fill needs. Time and pitch come from one
            // generator, so swapping these draws changes every knock.
            double at = 0.05 + i * 0.08 + 0.03 * r.Next();
            double f = 500 + 400 * r.Next();
            double v = 0.35 * (1 - i / 16.0);
            var bp = new BandPass(f * 2, 4, R);
            var k = new Noise((uint)(100 + i));
            Fill(b, at, 0.06, t => (bp.Step(k.Next()) * 2 + M.Sin(M.Tau * f * t)) * M.Exp(-t / 0.012) * v);
        }
        return b;
    }

    private static double[] Eliminated()
    {
        var b = Buf(1.3);
        int[] notes = [67, 64, 60];
        // Only the last note is held; the bass joins it at 2 × 0.18 = 0.36 s, two octaves below.
        for (int i = 0; i < notes.Length; i++) Instruments.Flute(b, At(i * 0.18), M.Hz(notes[i]), i == 2 ? 0.5 : 0.15, 0.8);
        Instruments.Bass(b, At(0.36), M.Hz(36), 0.6, 0.6);
        return b;
    }

    private static double[] LevelUp()
    {
        var b = Buf(1.3);
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            Instruments.Bell(b, At(i * 0.07), M.Hz(notes[i]), 0.2, 0.5 + 0.08 * i);
            Instruments.Keys(b, At(i * 0.07), M.Hz(notes[i] - 12), 0.1, 0.35);
        }
        // The pads enter just after the last bell, which starts at 0.28 s.
        foreach (var m in new[] { 72, 76, 79 }) Instruments.Pad(b, At(0.3), M.Hz(m), 0.4, 0.5);
        return b;
    }

    private static double[] CardPicked()
    {
        var b = Buf(0.8);
        var n = new Noise(41);
        var bp = new BandPass(3200, 1.5, R);
        Fill(b, 0, 0.07, t => bp.Step(n.Next()) * Math.Min(1, t / 0.01) * M.Exp(-t / 0.02) * 1.4);
        Instruments.Bell(b, At(0.05), M.Hz(88), 0.3, 0.7);
        Instruments.Bell(b, At(0.05), M.Hz(81), 0.3, 0.4);
        return b;
    }

    private static double[] OfflineCollected()
    {
        var b = Buf(1.5);
        var r = new Noise(57);
        for (int i = 0; i < 12; i++)
        {
            double at = i * 0.06 + 0.02 * (r.Next() + 1);
            // The draw plus one lies in [0, 2), so the cast gives 0 to 11 and notes run from 84 to
            // 95.
            Coin(b, at, M.Hz(84 + (int)(6 * (r.Next() + 1))), 0.45 + 0.02 * i, 0.12);
        }
        foreach (var m in new[] { 72, 76, 79, 84 }) Instruments.Bell(b, At(0.72), M.Hz(m), 0.4, 0.35);
        return b;
    }

    private static double[] AdFinished()
    {
        var b = Buf(1.2);
        Instruments.Bell(b, 0, M.Hz(79), 0.2, 0.7);
        Instruments.Bell(b, At(0.14), M.Hz(84), 0.4, 0.8);
        return b;
    }

    /// <summary>The units' hit pops: start pitch (Hz), how far it falls (share of the start), length (s).</summary>
    private static readonly (double hz, double drop, double seconds)[] PopVariants =
    [
        (880, 0.55, 0.070),
        (740, 0.50, 0.080),
        (990, 0.60, 0.060),
        (660, 0.45, 0.090),
    ];

    /// <summary>A bubbly pop: a sine whose pitch drops fast under a quick decay, with a soft click on the attack.</summary>
    private static double[] Pop((double hz, double drop, double seconds) v)
    {
        int n = Math.Max(1, (int)(R * v.seconds));
        var s = new double[n];
        double phase = 0;
        var noise = new Noise(0x9E3779B9u);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)R, k = i / (double)n;
            // The fall ends at k = 1/2.2, about 45% of the length; the first variant drops from
            // 880 to 396 Hz and then holds.
            double f = v.hz * (1 - v.drop * Math.Min(1, k * 2.2));
            phase += M.Tau * f / R;
            double attack = Math.Min(1, t / 0.003);
            // The factor 1 - k brings the tone down to almost nothing by the last sample, where
            // the exponential alone would leave about 0.4%.
            double decay = M.Exp(-k * 5.5) * (1 - k);
            double click = noise.Next() * 0.5 * Math.Max(0, 1 - t / 0.006) * 0.5;
            s[i] = M.Sin(phase) * attack * decay + click;
        }
        return s;
    }
}
