using Velmora.Engine;

namespace Velmora.Content;

/// <summary>Pictures of the rally: its button's sign and the ring that fills while it cools down.</summary>
public static class RallyArt
{
    private static Texture2D? sign, ring;

    /// <summary>A white target with a red centre and four ticks: where the balls are sent.</summary>
    public static Texture2D Sign => sign ??= UiArt.Paint(64, 64, "rally sign", (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float outer = UiArt.Disc(MathF.Abs(d - 0.62f), 0.07f, 0.04f);
        float inner = UiArt.Disc(MathF.Abs(d - 0.34f), 0.06f, 0.04f);
        float ticks = MathF.Max(
            UiArt.Disc(MathF.Abs(x), 0.05f, 0.04f) * UiArt.Disc(MathF.Abs(MathF.Abs(y) - 0.83f), 0.12f, 0.04f),
            UiArt.Disc(MathF.Abs(y), 0.05f, 0.04f) * UiArt.Disc(MathF.Abs(MathF.Abs(x) - 0.83f), 0.12f, 0.04f));
        var c = new Rgba(1f, 1f, 1f, MathF.Max(MathF.Max(outer, inner), ticks));
        return Rgba.Over(new Rgba(1f, 0.35f, 0.30f, UiArt.Disc(d, 0.15f, 0.04f)), c);
    });

    /// <summary>A thick white ring; drawn filled by the share of the cooldown still to run.</summary>
    public static Texture2D Ring => ring ??= UiArt.Paint(64, 64, "rally ring", (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        return new Rgba(1f, 1f, 1f, UiArt.Disc(MathF.Abs(d - 0.86f), 0.11f, 0.04f));
    });
}
