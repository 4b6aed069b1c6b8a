using Velmora.Engine;

namespace Velmora.Content;

/// <summary>Pictures of the desktop shell: the settings gear and the pause sign.</summary>
public static class ShellArt
{
    private static Texture2D? gear, pause;

    /// <summary>A light gear with eight teeth and a hole: the settings tab.</summary>
    public static Texture2D Gear => gear ??= UiArt.Paint(64, 64, "gear", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x);
        // Teeth: the outline swells out eight times around the circle.
        float tooth = MathUtil.Clamp01((MathF.Cos(angle * 8f) - 0.25f) * 3f);
        float outer = 0.68f + 0.22f * tooth;
        float body = UiArt.Disc(r, outer, 0.05f) * (1f - UiArt.Disc(r, 0.28f, 0.05f));
        var fill = Rgba.Lerp(new Rgba(0.80f, 0.86f, 0.98f), new Rgba(1f, 1f, 1f), y * 0.5f + 0.5f);
        return fill.WithAlpha(body);
    });

    /// <summary>Two rounded white bars: the pause sign.</summary>
    public static Texture2D Pause => pause ??= UiArt.Paint(64, 64, "pause", (x, y) =>
    {
        float bar(float cx) => MathUtil.Clamp01((0.2f - MathF.Abs(x - cx)) / 0.04f + 0.5f) * MathUtil.Clamp01((0.7f - MathF.Abs(y)) / 0.04f + 0.5f);
        return new Rgba(1f, 1f, 1f, MathF.Max(bar(-0.32f), bar(0.32f)));
    });
}
