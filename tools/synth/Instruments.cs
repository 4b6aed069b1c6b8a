namespace Velmora.Synth;

/// <summary>Writes one note into a buffer, adding to what is there: start sample, pitch, held seconds, velocity.</summary>
public delegate void Instrument(double[] buf, int at, double hz, double seconds, double vel);

/// <summary>The instruments of the score. Each is a few oscillators under an envelope; nothing is sampled.</summary>
public static class Instruments
{
    public const int Rate = 22050;

    private static void Each(double[] buf, int at, double length, Func<int, double, double> sample)
    {
        int n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            int j = at + i;
            if ((uint)j >= (uint)buf.Length) { if (j < 0) continue; break; }
            buf[j] += sample(i, i / (double)Rate);
        }
    }

    /// <summary>Attack-decay-release: a short linear attack, exponential fall, release after the held time.</summary>
    private static double Env(double t, double attack, double decay, double held, double release)
    {
        double a = t < attack ? t / attack : 1.0;
        double d = M.Exp(-t / decay);
        double r = t <= held ? 1.0 : Math.Max(0.0, 1.0 - (t - held) / release);
        return a * d * r;
    }

    /// <summary>Soft electric piano: a sine carrier, a modulator at the same pitch whose depth dies away, a faint tine.</summary>
    public static void Keys(double[] buf, int at, double hz, double seconds, double vel)
    {
        double rel = 0.25;
        Each(buf, at, seconds + rel, (i, t) =>
        {
            double idx = 0.35 + 1.6 * M.Exp(-t / 0.25);
            double mod = M.Sin(M.Tau * hz * t) * idx;
            double tine = M.Sin(M.Tau * hz * 7.0 * t) * 0.06 * M.Exp(-t / 0.05);
            return (M.Sin(M.Tau * hz * t + mod) + tine) * Env(t, 0.004, 1.4, seconds, rel) * vel;
        });
    }

    /// <summary>Warm pad: two slightly detuned soft saws (first six partials) with a slow swell and a slow breath.</summary>
    public static void Pad(double[] buf, int at, double hz, double seconds, double vel)
    {
        double rel = 1.2, att = 0.7;
        Each(buf, at, seconds + rel, (i, t) =>
        {
            double s = 0;
            for (int k = 1; k <= 6; k++)
            {
                double w = 1.0 / (k * k * 0.6 + 0.4);
                s += w * (M.Sin(M.Tau * hz * k * 1.0023 * t) + M.Sin(M.Tau * hz * k * 0.9977 * t + k));
            }
            double swell = t < att ? t / att : 1.0;
            double r = t <= seconds ? 1.0 : Math.Max(0.0, 1.0 - (t - seconds) / rel);
            double breath = 0.85 + 0.15 * M.Sin(M.Tau * 0.23 * t);
            return s * 0.22 * swell * r * breath * vel;
        });
    }

    /// <summary>Round bass: sine with a little second and third harmonic, plucked.</summary>
    public static void Bass(double[] buf, int at, double hz, double seconds, double vel)
    {
        double rel = 0.08;
        Each(buf, at, seconds + rel, (i, t) =>
        {
            double bright = M.Exp(-t / 0.12);
            double s = M.Sin(M.Tau * hz * t) + (0.25 + 0.25 * bright) * M.Sin(M.Tau * 2 * hz * t) + 0.12 * bright * M.Sin(M.Tau * 3 * hz * t);
            return s * Env(t, 0.006, 0.9, seconds, rel) * vel;
        });
    }

    /// <summary>Marimba: a wooden bar, its fundamental and the high partial near four times it, both dying fast.</summary>
    public static void Marimba(double[] buf, int at, double hz, double seconds, double vel)
    {
        Each(buf, at, 0.9, (i, t) =>
            (M.Sin(M.Tau * hz * t) * M.Exp(-t / 0.32) + 0.35 * M.Sin(M.Tau * hz * 3.93 * t) * M.Exp(-t / 0.05))
            * Math.Min(1.0, t / 0.002) * vel);
    }

    /// <summary>Glassy bell: frequency modulation at a non-integer ratio, the bright part fading first.</summary>
    public static void Bell(double[] buf, int at, double hz, double seconds, double vel)
    {
        double len = Math.Max(1.2, seconds + 0.8);
        Each(buf, at, len, (i, t) =>
        {
            double idx = 1.2 * M.Exp(-t / 0.4);
            double fade = t > len - 0.2 ? (len - t) / 0.2 : 1.0;
            return M.Sin(M.Tau * hz * t + idx * M.Sin(M.Tau * hz * 3.5 * t)) * M.Exp(-t / 0.7) * Math.Min(1.0, t / 0.003) * fade * vel;
        });
    }

    /// <summary>Soft lead: a sine with a touch of the octave and a gentle vibrato that arrives late.</summary>
    public static void Flute(double[] buf, int at, double hz, double seconds, double vel)
    {
        double rel = 0.18;
        Each(buf, at, seconds + rel, (i, t) =>
        {
            double vib = 1 + 0.004 * Math.Min(1.0, t / 0.6) * M.Sin(M.Tau * 5.2 * t);
            double ph = M.Tau * hz * vib * t;
            double s = M.Sin(ph) + 0.18 * M.Sin(2 * ph) + 0.05 * M.Sin(3 * ph);
            double a = Math.Min(1.0, t / 0.06);
            double r = t <= seconds ? 1.0 : Math.Max(0.0, 1.0 - (t - seconds) / rel);
            return s * a * r * (0.9 + 0.1 * M.Exp(-t / 0.3)) * vel;
        });
    }

    /// <summary>Soft square arpeggio voice (odd partials only), short.</summary>
    public static void Chip(double[] buf, int at, double hz, double seconds, double vel)
    {
        Each(buf, at, seconds + 0.05, (i, t) =>
        {
            double s = 0;
            for (int k = 1; k <= 7; k += 2) s += M.Sin(M.Tau * hz * k * t) / (k * k * 0.7);
            return s * Env(t, 0.003, 0.18, seconds, 0.05) * vel;
        });
    }

    public static void Kick(double[] buf, int at, double hz, double seconds, double vel)
    {
        double phase = 0;
        Each(buf, at, 0.35, (i, t) =>
        {
            double f = 48 + 95 * M.Exp(-t / 0.035);
            phase += M.Tau * f / Rate;
            return M.Sin(phase) * M.Exp(-t / 0.14) * Math.Min(1.0, t / 0.001) * vel;
        });
    }

    public static void Rim(double[] buf, int at, double hz, double seconds, double vel)
    {
        var noise = new Noise((uint)at * 2654435761u + 7);
        var bp = new BandPass(1800, 1.2, Rate);
        Each(buf, at, 0.2, (i, t) =>
            (bp.Step(noise.Next()) * 0.9 * M.Exp(-t / 0.04) + 0.5 * M.Sin(M.Tau * 330 * t) * M.Exp(-t / 0.03)) * vel);
    }

    public static void Hat(double[] buf, int at, double hz, double seconds, double vel)
    {
        var noise = new Noise((uint)at * 2246822519u + 3);
        var hp = new OnePole(6000, Rate);
        Each(buf, at, 0.08, (i, t) => hp.High(noise.Next()) * M.Exp(-t / 0.018) * vel);
    }

    public static void Shaker(double[] buf, int at, double hz, double seconds, double vel)
    {
        var noise = new Noise((uint)at * 3266489917u + 11);
        var bp = new BandPass(5200, 0.9, Rate);
        Each(buf, at, 0.12, (i, t) => bp.Step(noise.Next()) * Math.Min(1.0, t / 0.025) * M.Exp(-t / 0.03) * vel);
    }

    /// <summary>Low tom: a falling sine with a breath of noise.</summary>
    public static void Tom(double[] buf, int at, double hz, double seconds, double vel)
    {
        var noise = new Noise((uint)at * 374761393u + 5);
        double phase = 0;
        Each(buf, at, 0.5, (i, t) =>
        {
            double f = hz * (1 + 0.5 * M.Exp(-t / 0.04));
            phase += M.Tau * f / Rate;
            return (M.Sin(phase) * M.Exp(-t / 0.22) + 0.15 * noise.Next() * M.Exp(-t / 0.02)) * vel;
        });
    }
}
