/*
 * Paints small square pictures from signed distance functions. Each shape method only builds a
 * distance lambda and hands it to Fill, which visits every pixel and blends the colour into the
 * shared buffer. Calls chain and their order matters, since later shapes land on top of earlier
 * ones. ToTexture copies the buffer into a new texture at the end.
 */
using Velmora.Engine;

namespace Velmora.Content.Spells;

/// <summary>
/// A tiny anti-aliased painter for the spell pictures: discs, rings, thick lines and convex shapes blended
/// over each other on a square picture. Coordinates run from 0 to 1 with y up, like the texture rows.
/// </summary>
public sealed class IconPainter
{
    private readonly int size;
    private readonly Rgba[] px;

    public IconPainter(int size)
    {
        this.size = size;
        px = new Rgba[size * size];
    }

    /// <summary>Blends a shape given by its signed distance (negative inside, in picture units).</summary>
    public IconPainter Fill(Func<Vec2, float> distance, Rgba colour)
    {
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vec2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                // Distance in pixels becomes coverage across a one-pixel edge: half a pixel inside
                // gives 1, on the outline 0.5, half a pixel outside 0.
                float cover = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
                if (cover <= 0f) continue;
                ref var d = ref px[y * size + x];
                d = Rgba.Over(colour.WithAlpha(colour.a * cover), d);
            }
        }
        return this;
    }

    public IconPainter Disc(float cx, float cy, float r, Rgba c) => Fill(p => Vec2.Distance(p, new Vec2(cx, cy)) - r, c);

    public IconPainter Ring(float cx, float cy, float r, float width, Rgba c) =>
        Fill(p => MathF.Abs(Vec2.Distance(p, new Vec2(cx, cy)) - r) - width * 0.5f, c);

    public IconPainter Line(float x0, float y0, float x1, float y1, float width, Rgba c) =>
        Fill(p => SegmentDistance(p, new Vec2(x0, y0), new Vec2(x1, y1)) - width * 0.5f, c);

    /// <summary>
    /// The half sizes hw and hh include the rounding. With hw 0.3 and corner 0.1, a point 0.3 right
    /// of the centre has q.X 0.1, so its distance is 0.1 - 0.1 = 0, on the outline.
    /// </summary>
    public IconPainter Box(float cx, float cy, float hw, float hh, float corner, Rgba c) =>
        Fill(p =>
        {
            var q = new Vec2(MathF.Abs(p.X - cx) - hw + corner, MathF.Abs(p.Y - cy) - hh + corner);
            return Vec2.Max(q, Vec2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        }, c);

    /// <summary>A convex polygon, points in either winding.</summary>
    public IconPainter Polygon(Rgba c, params Vec2[] points) =>
        Fill(p =>
        {
            float inside = float.MinValue, edge = float.MaxValue;
            // The turn at the second point decides the winding and flips the normals outward, so
            // at least three points are needed.
            float sign = Cross(points[1] - points[0], points[2] - points[1]) >= 0f ? 1f : -1f;
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                var n = Vec2.Normalize(new Vec2(b.Y - a.Y, a.X - b.X)) * sign;
                inside = MathF.Max(inside, Vec2.Dot(p - a, n));
                edge = MathF.Min(edge, SegmentDistance(p, a, b));
            }
            // Outside, the largest plane distance falls short near corners, so the nearest edge
            // segment is used instead.
            return inside > 0f ? edge : inside;
        }, c);

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, px[y * size + x]);
        tex.MarkChanged();
        return tex;
    }

    private static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;

    private static float SegmentDistance(Vec2 p, Vec2 a, Vec2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment, which gives lines round ends; a
        // zero-length segment acts as a point.
        float t = len > 0f ? Math.Clamp(Vec2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vec2.Distance(p, a + ab * t);
    }
}
