using Velmora.Content;
using Velmora.Engine;

namespace Velmora.Scripts.Menu.Achievements;

/// <summary>
/// The medals of the achievements, painted once each: a disc in the achievement's colour with a rim, a soft
/// highlight and a white glyph; the locked look is the same medal in grey.
/// </summary>
public static class AchievementArt
{
    public const int Size = 96;
    private static readonly Dictionary<(string, bool), Texture2D> painted = new();

    public static Texture2D Medal(Achievement a, bool earned)
    {
        if (painted.TryGetValue((a.Id, earned), out var tex)) return tex;
        var colour = earned ? a.Colour : Grey(a.Colour);
        tex = UiArt.Paint(Size, Size, "medal " + a.Id + (earned ? "" : " locked"), (x, y) => Shade(x, y, colour, a.Glyph));
        painted[(a.Id, earned)] = tex;
        return tex;
    }

    private static Rgba Grey(Rgba c)
    {
        float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        float g = 0.35f + 0.3f * l;
        return new Rgba(g, g, g + 0.03f);
    }

    private static Rgba Shade(float x, float y, Rgba colour, AchievementGlyph glyph)
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 0.98f) return Rgba.clear;
        float edge = UiArt.Disc(d, 0.96f, 0.04f);
        // The rim: a darker ring round the face.
        float rim = d > 0.80f ? 0.62f : 1f;
        float light = 1f + 0.25f * MathUtil.Clamp01(y * 0.8f + 0.2f) - 0.15f * MathUtil.Clamp01(-y);
        var face = new Rgba(MathUtil.Clamp01(colour.r * rim * light), MathUtil.Clamp01(colour.g * rim * light), MathUtil.Clamp01(colour.b * rim * light), edge);
        float ink = d < 0.78f ? Glyph(glyph, x / 0.62f, y / 0.62f) : 0f;
        if (ink <= 0f) return face;
        return new Rgba(face.r + (1f - face.r) * ink, face.g + (1f - face.g) * ink, face.b + (1f - face.b) * ink, edge);
    }

    private static float Box(float x, float y, float x0, float y0, float x1, float y1) =>
        x >= x0 && x <= x1 && y >= y0 && y <= y1 ? 1f : 0f;

    /// <summary>How much of the white glyph covers the point (x, y) in -1..1.</summary>
    private static float Glyph(AchievementGlyph glyph, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        switch (glyph)
        {
            case AchievementGlyph.Star:
            {
                float k = MathF.Cos(5f * (a - MathF.PI / 2f));
                return r < 0.45f + 0.38f * MathF.Pow(MathUtil.Clamp01((k + 1f) / 2f), 3f) ? 1f : 0f;
            }
            case AchievementGlyph.Castle:
                return Math.Max(Box(x, y, -0.6f, -0.65f, 0.6f, 0.2f),
                    Math.Max(Box(x, y, -0.6f, 0.2f, -0.3f, 0.5f), Math.Max(Box(x, y, -0.15f, 0.2f, 0.15f, 0.5f), Box(x, y, 0.3f, 0.2f, 0.6f, 0.5f))))
                    * (1f - Box(x, y, -0.15f, -0.65f, 0.15f, -0.2f));
            case AchievementGlyph.Globe:
            {
                if (r > 0.8f) return 0f;
                bool line = r > 0.68f || MathF.Abs(x) < 0.07f || MathF.Abs(y) < 0.07f || MathF.Abs(r * r - 0.05f - x * x * 2.2f) < 0.06f;
                return line ? 1f : 0f;
            }
            case AchievementGlyph.Flame:
            {
                float w = 0.55f * MathF.Sqrt(MathUtil.Clamp01((0.85f - y) / 1.5f)) * MathUtil.Clamp01((y + 0.75f) * 2.5f);
                return MathF.Abs(x + 0.1f * MathF.Sin(y * 4f)) < w ? 1f : 0f;
            }
            case AchievementGlyph.Shield:
            {
                float w = y > 0f ? 0.6f : 0.6f * MathUtil.Clamp01((y + 0.8f) / 0.8f);
                return y < 0.65f && y > -0.8f && MathF.Abs(x) < w ? 1f : 0f;
            }
            case AchievementGlyph.Bolt:
            {
                // Two slanted bars meeting in the middle, a lightning stroke.
                float upper = y >= -0.05f && y <= 0.8f && MathF.Abs(x - (0.1f + (y - 0.4f) * 0.45f)) < 0.18f ? 1f : 0f;
                float lower = y <= 0.05f && y >= -0.8f && MathF.Abs(x - (-0.1f + (y + 0.4f) * 0.45f)) < 0.18f ? 1f : 0f;
                return Math.Max(upper, lower);
            }
            case AchievementGlyph.Crown:
            {
                float band = Box(x, y, -0.65f, -0.55f, 0.65f, -0.15f);
                float tip = MathF.Abs(MathF.Abs(x) - 0.55f) < 0.5f * (0.7f - y) || MathF.Abs(x) < 0.5f * (0.7f - y) - 0.05f ? 1f : 0f;
                float spikes = y > -0.15f && y < 0.65f && x > -0.7f && x < 0.7f && (MathF.Abs(x) < 0.22f * (0.65f - y) / 0.8f * 1.2f || MathF.Abs(MathF.Abs(x) - 0.55f) < 0.2f * (0.65f - y) / 0.8f * 1.2f) ? 1f : 0f;
                return Math.Max(band, spikes * tip);
            }
            case AchievementGlyph.Brush:
            {
                float handle = MathF.Abs(x - y) < 0.16f && x + y > -0.1f && x + y < 1.2f ? 1f : 0f;
                float tip = MathF.Sqrt((x + 0.35f) * (x + 0.35f) + (y + 0.35f) * (y + 0.35f)) < 0.32f ? 1f : 0f;
                return Math.Max(handle, tip);
            }
            case AchievementGlyph.Clock:
            {
                if (r > 0.8f) return 0f;
                bool ring = r > 0.64f;
                bool hands = (MathF.Abs(x) < 0.07f && y > -0.05f && y < 0.5f) || (MathF.Abs(y) < 0.07f && x > -0.05f && x < 0.38f);
                return ring || hands ? 1f : 0f;
            }
            case AchievementGlyph.Heart:
            {
                float hx = MathF.Abs(x) * 1.1f, hy = y * 1.2f + 0.15f;
                float v = hx * hx + MathF.Pow(hy - MathF.Sqrt(hx) * 0.7f, 2f);
                return v < 0.42f ? 1f : 0f;
            }
            case AchievementGlyph.Book:
            {
                float pages = Box(x, y, -0.7f, -0.5f, -0.04f, 0.5f) + Box(x, y, 0.04f, -0.5f, 0.7f, 0.5f);
                float lines = MathF.Abs(x) > 0.16f && MathF.Abs(x) < 0.58f && y > -0.35f && y < 0.35f && MathF.Abs(((y + 1f) * 5f) % 1f - 0.5f) < 0.12f ? 1f : 0f;
                return MathUtil.Clamp01(pages) * (1f - 0.6f * lines);
            }
            case AchievementGlyph.Gem:
            {
                float top = y > 0.15f && y < 0.5f && MathF.Abs(x) < 0.7f - (y - 0.15f) * 0.6f ? 1f : 0f;
                float bottom = y <= 0.15f && y > -0.75f && MathF.Abs(x) < 0.7f * (y + 0.75f) / 0.9f ? 1f : 0f;
                return Math.Max(top, bottom);
            }
            default:
                return 0f;
        }
    }
}
