using Velmora.Engine;

namespace Velmora.Content;

/// <summary>Pictures of the offline-earnings panel.</summary>
public static class OfflineArt
{
    private static Texture2D? gem;

    /// <summary>A cut gem: a violet hexagon with a lighter table and a glint.</summary>
    public static Texture2D Gem => gem ??= UiArt.Paint(64, 64, "gem", (x, y) =>
    {
        // A hexagon flattened at top and bottom, pointed at the sides, a little taller than wide.
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float hex = MathF.Max(ay - 0.78f, ax * 0.9f + ay * 0.5f - 0.82f);
        var body = new Rgba(0.58f, 0.32f, 0.95f).WithAlpha(UiArt.Disc(hex, 0f, 0.05f));
        float table = MathF.Max(MathF.Abs(y - 0.12f) - 0.34f, ax * 0.9f + MathF.Abs(y - 0.12f) * 0.5f - 0.44f);
        var c = Rgba.Over(new Rgba(0.82f, 0.66f, 1f).WithAlpha(UiArt.Disc(table, 0f, 0.05f) * body.a), body);
        float glint = MathF.Sqrt((x + 0.22f) * (x + 0.22f) + (y - 0.36f) * (y - 0.36f));
        return Rgba.Over(Rgba.white.WithAlpha(UiArt.Disc(glint, 0.1f, 0.05f) * 0.9f * body.a), c);
    });
}
