using Velmora.Engine;

namespace Velmora.Content;

/// <summary>
/// Paints a match's territory graph into a picture of its own: a light paper with grid lines, every player's
/// share of the board over game time as a smooth line in the player's colour (the human's on top, thicker,
/// over a soft fill), and at every fallen castle a dashed line and a ringed cross where that player's line
/// stood. Axis labels and the legend are interface text around the picture; see <see cref="Axes"/>.
/// </summary>
public sealed class TerritoryGraph
{
    public static readonly Rgba Paper = new(0.97f, 0.975f, 1f, 1f);
    public static readonly Rgba Ink = new(0.10f, 0.13f, 0.24f, 1f);
    public static readonly Rgba GridColour = new(0.10f, 0.13f, 0.24f, 0.10f);
    public static readonly Rgba AxisColour = new(0.10f, 0.13f, 0.24f, 0.45f);
    public const float LineWidth = 2.6f;
    public const float HumanLineWidth = 4.2f;
    /// <summary>The white edge around each line, so crossing lines stay apart.</summary>
    public const float Halo = 1.6f;
    /// <summary>Pixels kept free under the zero line, so a line along zero still shows.</summary>
    public const int BottomMargin = 3;
    public const int TopMargin = 6;

    /// <summary>The ranges and the tick steps of the graph: shares in percent, time in game seconds.</summary>
    public readonly record struct Axes(float MaxShare, float ShareStep, double MaxSeconds, double SecondsStep);

    /// <summary>At most this many steps along the time axis (one label more).</summary>
    public const int MaxTimeSteps = 7;

    /// <summary>Round tops of the share axis, each with a step that gives three to six even labels.</summary>
    private static readonly (float top, float step)[] ShareCeilings =
        [(5f, 1f), (10f, 2f), (20f, 5f), (25f, 5f), (40f, 10f), (50f, 10f), (60f, 20f), (75f, 25f), (80f, 20f), (100f, 25f)];
    private static readonly double[] SecondSteps = [5, 10, 15, 30, 60, 120, 180, 300, 600, 900, 1800];

    public Texture2D Picture { get; }
    private readonly Rgba[] px;
    private readonly float[] cover;
    private readonly int w, h;

    public TerritoryGraph(int width, int height)
    {
        w = width;
        h = height;
        Picture = new Texture2D(width, height, "territory graph");
        px = new Rgba[width * height];
        cover = new float[width * height];
    }

    /// <summary>Round ranges that hold the whole record: the highest share up to a round ceiling, the time in a few even steps.</summary>
    public static Axes AxesFor(MatchStatistics s)
    {
        float top = 0f;
        for (int p = 0; p < s.PlayerCount; p++) top = MathF.Max(top, s.PeakShare(p));
        for (int p = 0; p < s.PlayerCount; p++)
            for (int k = 0; k < s.SampleCount; k++) top = MathF.Max(top, s.Share(p, k));
        var (max, step) = ShareCeilings[^1];
        foreach (var c in ShareCeilings)
            if (top <= c.top)
            {
                (max, step) = c;
                break;
            }

        double end = Math.Max(s.SampleCount > 0 ? s.SampleTime(s.SampleCount - 1) : 0, s.Elapsed);
        end = Math.Max(end, 10);
        double st = SecondSteps[^1];
        foreach (var c in SecondSteps)
            if (Math.Ceiling(end / c - 1e-9) <= MaxTimeSteps) { st = c; break; }
        return new Axes(max, step, Math.Ceiling(end / st - 1e-9) * st, st);
    }

    public float X(double seconds, Axes a) => (float)(seconds / a.MaxSeconds) * (w - 1);
    public float Y(float share, Axes a) => BottomMargin + share / a.MaxShare * (h - 1 - BottomMargin - TopMargin);

    /// <summary>Paints <paramref name="s"/> on the picture and marks it changed.</summary>
    public void Paint(MatchStatistics s, Axes a)
    {
        Array.Fill(px, Paper);
        for (float v = a.ShareStep; v <= a.MaxShare + 0.001f; v += a.ShareStep) HorizontalRule(Y(v, a), GridColour);
        for (double t = a.SecondsStep; t < a.MaxSeconds - 0.001; t += a.SecondsStep) VerticalRule(X(t, a), GridColour, dashed: false);
        HorizontalRule(Y(0f, a), AxisColour);

        if (s.PlayerCount > 0 && s.SampleCount > 0)
        {
            FillUnder(s, 0, a, s.Colour(0).WithAlpha(0.12f));
            // Computer players first, the human last so its line stays on top.
            for (int p = s.PlayerCount - 1; p >= 0; p--)
            {
                float width = s.IsHuman(p) ? HumanLineWidth : LineWidth;
                Clear();
                TraceLine(s, p, a, width + 2f * Halo);
                Composite(new Rgba(1f, 1f, 1f, 0.9f));
                Clear();
                TraceLine(s, p, a, width);
                Composite(s.Colour(p));
            }
            foreach (var m in s.Marks) Mark(s, m, a);
        }

        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                var c = px[row + x];
                Picture.pixels[row + x] = new Rgba32(c.R8, c.G8, c.B8, c.A8);
            }
        }
        Picture.MarkChanged();
    }

    /// <summary>The share player <paramref name="p"/> held at the last sample no later than <paramref name="seconds"/>.</summary>
    public static float ShareAt(MatchStatistics s, int p, double seconds)
    {
        float share = s.SampleCount > 0 ? s.Share(p, 0) : 0f;
        for (int k = 0; k < s.SampleCount && s.SampleTime(k) <= seconds + 1e-6; k++) share = s.Share(p, k);
        return share;
    }

    private void Mark(MatchStatistics s, MatchStatistics.Mark m, Axes a)
    {
        var colour = s.Colour(m.Player);
        float x = X(m.Seconds, a);
        VerticalRule(x, colour.WithAlpha(0.4f), dashed: true);
        float y = Y(ShareAt(s, m.Player, m.Seconds), a);
        Clear();
        Disc(x, y, 8f);
        Composite(Rgba.white);
        Clear();
        Ring(x, y, 7f, 2.4f);
        Segment(x - 3.6f, y - 3.6f, x + 3.6f, y + 3.6f, 2.4f);
        Segment(x - 3.6f, y + 3.6f, x + 3.6f, y - 3.6f, 2.4f);
        Composite(m.Final ? colour : colour.WithAlpha(0.7f));
    }

    private void TraceLine(MatchStatistics s, int p, Axes a, float width)
    {
        float px0 = X(s.SampleTime(0), a), py0 = Y(s.Share(p, 0), a);
        if (s.SampleCount == 1) Disc(px0, py0, width * 0.5f);
        for (int k = 1; k < s.SampleCount; k++)
        {
            float px1 = X(s.SampleTime(k), a), py1 = Y(s.Share(p, k), a);
            Segment(px0, py0, px1, py1, width);
            px0 = px1;
            py0 = py1;
        }
    }

    private void FillUnder(MatchStatistics s, int p, Axes a, Rgba colour)
    {
        float zero = Y(0f, a);
        for (int k = 1; k < s.SampleCount; k++)
        {
            float x0 = X(s.SampleTime(k - 1), a), x1 = X(s.SampleTime(k), a);
            float y0 = Y(s.Share(p, k - 1), a), y1 = Y(s.Share(p, k), a);
            int from = Math.Max(0, (int)MathF.Ceiling(x0)), to = Math.Min(w - 1, (int)MathF.Floor(x1));
            for (int x = from; x <= to; x++)
            {
                float t = x1 > x0 ? (x - x0) / (x1 - x0) : 0f;
                float top = y0 + (y1 - y0) * t;
                for (int y = Math.Max(0, (int)zero); y < Math.Min(h, (int)top); y++) Blend(x, y, colour);
            }
        }
    }

    private void HorizontalRule(float y, Rgba colour)
    {
        int row = (int)MathF.Round(y);
        if (row < 0 || row >= h) return;
        for (int x = 0; x < w; x++) Blend(x, row, colour);
    }

    private void VerticalRule(float x, Rgba colour, bool dashed)
    {
        int col = (int)MathF.Round(x);
        for (int c = col - (dashed ? 1 : 0); c <= col; c++)
        {
            if (c < 0 || c >= w) continue;
            for (int y = 0; y < h; y++)
                if (!dashed || (y / 5) % 2 == 0) Blend(c, y, colour);
        }
    }

    private void Blend(int x, int y, Rgba c)
    {
        ref var d = ref px[y * w + x];
        d = Rgba.Over(c, d);
    }

    private void Clear() => Array.Clear(cover);

    /// <summary>Lays <paramref name="colour"/> over the picture wherever the coverage buffer holds some.</summary>
    private void Composite(Rgba colour)
    {
        for (int i = 0; i < cover.Length; i++)
        {
            float c = cover[i];
            if (c <= 0f) continue;
            px[i] = Rgba.Over(colour.WithAlpha(colour.a * c), px[i]);
        }
    }

    // Coverage is the largest of the shapes drawn since the last clear, so joints of a line do not darken.
    private void Cover(int x, int y, float c)
    {
        ref var d = ref cover[y * w + x];
        if (c > d) d = c;
    }

    private void Segment(float x0, float y0, float x1, float y1, float width)
    {
        float r = width * 0.5f;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, x1) - r - 1)), maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(x0, x1) + r + 1));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(y0, y1) - r - 1)), maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(y0, y1) + r + 1));
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                float qx = x - x0, qy = y - y0;
                float t = len2 > 0f ? Math.Clamp((qx * dx + qy * dy) / len2, 0f, 1f) : 0f;
                float ex = qx - t * dx, ey = qy - t * dy;
                float d = MathF.Sqrt(ex * ex + ey * ey) - r;
                float c = Math.Clamp(0.5f - d, 0f, 1f);
                if (c > 0f) Cover(x, y, c);
            }
        }
    }

    private void Disc(float cx, float cy, float r) => Round(cx, cy, r, d => d - r);

    private void Ring(float cx, float cy, float r, float width) => Round(cx, cy, r + width, d => MathF.Abs(d - r) - width * 0.5f);

    private void Round(float cx, float cy, float reach, Func<float, float> distance)
    {
        int minX = Math.Max(0, (int)(cx - reach - 2)), maxX = Math.Min(w - 1, (int)(cx + reach + 2));
        int minY = Math.Max(0, (int)(cy - reach - 2)), maxY = Math.Min(h - 1, (int)(cy + reach + 2));
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float d = distance(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));
                float c = Math.Clamp(0.5f - d, 0f, 1f);
                if (c > 0f) Cover(x, y, c);
            }
    }
}
