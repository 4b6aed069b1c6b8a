namespace Velmora.Synth;

/// <summary>
/// Integrated loudness of a mono signal in LUFS: K-weighting (a high shelf near 1.5 kHz and a high-pass near
/// 38 Hz, designed for the signal's own rate), 400 ms blocks every 100 ms, the absolute gate at −70 LUFS and the
/// relative gate 10 LU under the ungated mean.
/// </summary>
public static class Loudness
{
    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;
        public double Step(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    public static double Integrated(ReadOnlySpan<double> x, int rate)
    {
        var (shelf, pass) = KWeighting(rate);
        var w = new double[x.Length];
        for (int i = 0; i < x.Length; i++) w[i] = pass.Step(shelf.Step(x[i]));

        int block = (int)(0.4 * rate), step = (int)(0.1 * rate);
        var blocks = new List<double>();
        for (int s = 0; s + block <= w.Length; s += step)
        {
            double sum = 0;
            for (int i = s; i < s + block; i++) sum += w[i] * w[i];
            blocks.Add(sum / block);
        }
        if (blocks.Count == 0) return double.NegativeInfinity;
        static double L(double z) => -0.691 + 10 * Math.Log10(z);
        var above = blocks.Where(z => L(z) > -70).ToList();
        if (above.Count == 0) return double.NegativeInfinity;
        double gate = L(above.Average()) - 10;
        var kept = above.Where(z => L(z) > gate).ToList();
        return L(kept.Average());
    }

    private static (Biquad, Biquad) KWeighting(int rate)
    {
        // High shelf: +4 dB above ~1.5 kHz.
        double g = 4.0, q = 1 / Math.Sqrt(2), fc = 1500;
        double a = Math.Pow(10, g / 40), w0 = 2 * Math.PI * fc / rate, alpha = Math.Sin(w0) / (2 * q), c = Math.Cos(w0), sa = Math.Sqrt(a);
        double a0 = (a + 1) - (a - 1) * c + 2 * sa * alpha;
        var shelf = new Biquad(
            a * ((a + 1) + (a - 1) * c + 2 * sa * alpha) / a0,
            -2 * a * ((a - 1) + (a + 1) * c) / a0,
            a * ((a + 1) + (a - 1) * c - 2 * sa * alpha) / a0,
            2 * ((a - 1) - (a + 1) * c) / a0,
            ((a + 1) - (a - 1) * c - 2 * sa * alpha) / a0);
        // High-pass at 38 Hz.
        q = 0.5; fc = 38; w0 = 2 * Math.PI * fc / rate; alpha = Math.Sin(w0) / (2 * q); c = Math.Cos(w0);
        a0 = 1 + alpha;
        var pass = new Biquad((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
        return (shelf, pass);
    }
}
