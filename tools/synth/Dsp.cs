namespace Velmora.Synth;

/// <summary>
/// The arithmetic every sound is made of. Sine and exponential are our own polynomials over plain IEEE
/// operations, so a render gives the same bits on any machine, whatever its maths library does.
/// </summary>
public static class M
{
    public const double Tau = 2 * Math.PI;

    public static double Sin(double x)
    {
        // Reduce to [-pi, pi], fold to [-pi/2, pi/2], then an odd Taylor polynomial (error below 1e-9).
        x -= Tau * Math.Floor(x / Tau + 0.5);
        if (x > Math.PI / 2) x = Math.PI - x;
        else if (x < -Math.PI / 2) x = -Math.PI - x;
        double x2 = x * x;
        return x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880 + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800)))))));
    }

    public static double Cos(double x) => Sin(x + Math.PI / 2);

    /// <summary>2 to the power x.</summary>
    public static double Exp2(double x)
    {
        if (x < -1000) return 0;
        double k = Math.Floor(x);
        double f = (x - k) * 0.6931471805599453; // e^f with f in [0, ln 2)
        double e = 1 + f * (1 + f * (1.0 / 2 + f * (1.0 / 6 + f * (1.0 / 24 + f * (1.0 / 120 + f * (1.0 / 720 + f * (1.0 / 5040 + f * (1.0 / 40320))))))));
        return Math.ScaleB(e, (int)k);
    }

    public static double Exp(double x) => Exp2(x * 1.4426950408889634);

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Exp2((midi - 69) / 12.0);

    /// <summary>Gain for a level in decibels.</summary>
    public static double Db(double db) => Exp2(db / 6.020599913279624);

    public static double Log10(double x) => Math.Log10(x); // only for reports, never for samples
}

/// <summary>A small fixed generator (xorshift) for noise: the same noise every render.</summary>
public struct Noise(uint seed)
{
    private uint s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) / (double)(1 << 23) - 1.0;
    }
}

/// <summary>One-pole low-pass; high-pass is the input minus it.</summary>
public struct OnePole(double cutoffHz, int rate)
{
    private readonly double a = 1 - M.Exp(-M.Tau * cutoffHz / rate);
    private double y;
    public double Low(double x) => y += a * (x - y);
    public double High(double x) => x - Low(x);
}

/// <summary>A biquad band-pass (constant peak gain), for drum and noise colours.</summary>
public struct BandPass
{
    private readonly double b0, b2, a1, a2;
    private double x1, x2, y1, y2;

    public BandPass(double hz, double q, int rate)
    {
        double w = M.Tau * hz / rate, alpha = M.Sin(w) / (2 * q), a0 = 1 + alpha;
        b0 = alpha / a0; b2 = -alpha / a0; a1 = -2 * M.Cos(w) / a0; a2 = (1 - alpha) / a0;
    }

    public double Step(double x)
    {
        double y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>A small mono room: four damped combs into two all-passes.</summary>
public sealed class Reverb
{
    private readonly double[][] combs;
    private readonly int[] combPos;
    private readonly double[] combLow;
    private readonly double[][] passes;
    private readonly int[] passPos;
    private readonly double feedback, damp;

    public Reverb(int rate, double size = 0.8, double damping = 0.35)
    {
        double k = rate / 44100.0;
        combs = [.. new[] { 1116, 1188, 1277, 1356, 1422, 1491 }.Select(n => new double[(int)(n * k)])];
        combPos = new int[combs.Length];
        combLow = new double[combs.Length];
        passes = [.. new[] { 556, 441, 341 }.Select(n => new double[(int)(n * k)])];
        passPos = new int[passes.Length];
        feedback = size;
        damp = damping;
    }

    public double Step(double x)
    {
        double sum = 0;
        for (int i = 0; i < combs.Length; i++)
        {
            var buf = combs[i];
            double y = buf[combPos[i]];
            combLow[i] = y * (1 - damp) + combLow[i] * damp;
            buf[combPos[i]] = x + combLow[i] * feedback;
            if (++combPos[i] == buf.Length) combPos[i] = 0;
            sum += y;
        }
        double o = sum / combs.Length;
        for (int i = 0; i < passes.Length; i++)
        {
            var buf = passes[i];
            double b = buf[passPos[i]];
            buf[passPos[i]] = o + b * 0.5;
            o = b - o * 0.5;
            if (++passPos[i] == buf.Length) passPos[i] = 0;
        }
        return o;
    }
}
