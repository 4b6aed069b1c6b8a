using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The pictures of the cube skins, painted in code. Most are shades of white, multiplied by the owner's tile
/// colour on the board, so every player's land still reads as theirs; the few that keep their own colours
/// are the ones whose skin sets disableColoring. Patterns stay broad and soft: a board shows thousands of
/// cubes at a few pixels each, and fine lines would shimmer.
/// </summary>
public static class CubePatterns
{
    public const int Size = 64;

    private static Texture2D Paint(string name, Func<float, float, Rgba> colourAt)
    {
        var t = new Texture2D(Size, Size, name) { mipmaps = true };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, colourAt((x + 0.5f) / Size, (y + 0.5f) / Size));
        t.MarkChanged();
        return t;
    }

    private static Rgba Grey(float v) => new(v, v, v);

    /// <summary>1 inside, 0 outside, with a soft edge of about a pixel: d is a signed distance in texture units.</summary>
    private static float Soft(float d) => Math.Clamp(0.5f - d * Size, 0f, 1f);

    public static Texture2D Stripes() => Paint("stripes", (u, v) =>
    {
        float s = MathF.Abs(((u + v) * 2f % 1f) - 0.5f) - 0.25f;
        return Grey(0.74f + 0.26f * Soft(s * 0.7f));
    });

    public static Texture2D Checks() => Paint("checks", (u, v) =>
    {
        bool a = (int)(u * 2f) % 2 == (int)(v * 2f) % 2;
        return Grey(a ? 1f : 0.76f);
    });

    public static Texture2D Dots() => Paint("dots", (u, v) =>
    {
        float du = u * 2f % 1f - 0.5f, dv = v * 2f % 1f - 0.5f;
        float d = MathF.Sqrt(du * du + dv * dv) / 2f - 0.11f;
        return Grey(1f - 0.3f * Soft(d));
    });

    public static Texture2D Bricks() => Paint("bricks", (u, v) =>
    {
        int row = (int)(v * 4f);
        float shifted = u * 2f + (row % 2 == 0 ? 0f : 0.5f);
        float mortarX = MathF.Abs(shifted % 1f - 0.5f) - 0.47f;
        float mortarY = MathF.Abs(v * 4f % 1f - 0.5f) - 0.44f;
        float mortar = Math.Max(Soft(-mortarX / 2f), Soft(-mortarY / 4f));
        float shade = 0.9f + 0.1f * ((row * 7 + (int)shifted * 3) % 4) / 3f;
        return Grey(shade * (1f - 0.32f * mortar));
    });

    public static Texture2D Waves() => Paint("waves", (u, v) =>
    {
        float crest = v + 0.08f * MathF.Sin(u * MathF.PI * 4f);
        float band = MathF.Abs(crest * 3f % 1f - 0.5f);
        return Grey(0.72f + 0.28f * MathUtil.Clamp01(band * 2.2f));
    });

    public static Texture2D Stars() => Paint("stars", (u, v) =>
    {
        float du = u - 0.5f, dv = v - 0.5f;
        float r = MathF.Sqrt(du * du + dv * dv);
        float a = MathF.Atan2(dv, du);
        // A five-pointed star: the edge swings between an inner and an outer radius.
        float edge = 0.2f + 0.14f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
        return Grey(0.8f + 0.2f * Soft(r - edge));
    });

    public static Texture2D Wood() => Paint("wood", (u, v) =>
    {
        float grain = MathF.Sin((u * 9f + 0.6f * MathF.Sin(v * 6f)) * MathF.PI);
        float ring = 0.5f + 0.5f * grain;
        var light = new Rgba(0.86f, 0.64f, 0.4f);
        var dark = new Rgba(0.62f, 0.4f, 0.22f);
        return Rgba.Lerp(dark, light, ring);
    });

    public static Texture2D Gradient() => Paint("gradient", (u, v) => Grey(0.62f + 0.38f * (0.6f * v + 0.4f * u)));

    public static Texture2D Rainbow() => Paint("rainbow", (u, v) =>
    {
        float h = (u * 0.5f + v * 0.5f) % 1f;
        return Hue(h);
    });

    private static Rgba Hue(float h)
    {
        float r = MathUtil.Clamp01(MathF.Abs(h * 6f - 3f) - 1f);
        float g = MathUtil.Clamp01(2f - MathF.Abs(h * 6f - 2f));
        float b = MathUtil.Clamp01(2f - MathF.Abs(h * 6f - 4f));
        // Pastel: a rainbow at full strength would drown the board.
        return new Rgba(0.45f + 0.55f * r, 0.45f + 0.55f * g, 0.45f + 0.55f * b);
    }
}
