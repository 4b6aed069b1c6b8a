using Velmora.Engine;

namespace Velmora.Content;

/// <summary>
/// The interface's pictures, painted in code at first use: the coin, the upgrade icons, the soft glow behind
/// titles and the loading backgrounds (little boards of coloured territories with castles, sea and coast).
/// Painted from fixed seeds, so every run looks the same; nothing here reads the game's random generator.
/// </summary>
public static class UiArt
{
    private static Texture2D? coin, star, rewardStar, starSocket, unitsIcon, speedIcon, powerIcon, glow, vignette;
    private static Texture2D[]? backgrounds;

    public static Texture2D Coin => coin ??= PaintCoin(64);
    public static Texture2D UnitsIcon => unitsIcon ??= PaintUnits(64);

    /// <summary>A plump gold star with a dark rim: the player's level.</summary>
    public static Texture2D Star => star ??= PaintStar(64, "star");

    /// <summary>The same star painted larger, for the stars a won level earns.</summary>
    public static Texture2D RewardStar => rewardStar ??= PaintStar(160, "reward star");

    /// <summary>The hollow place of a star not earned: the star's shape in a deep slate blue.</summary>
    public static Texture2D StarSocket => starSocket ??= PaintStar(160, "star socket", new Rgba(0.20f, 0.24f, 0.40f), new Rgba(0.25f, 0.30f, 0.48f), new Rgba(0.08f, 0.10f, 0.20f));

    private static Texture2D PaintStar(int size, string name) =>
        PaintStar(size, name, new Rgba(1f, 0.70f, 0.10f), new Rgba(1f, 0.93f, 0.45f), new Rgba(0.55f, 0.30f, 0.02f));

    private static Texture2D PaintStar(int size, string name, Rgba low, Rgba high, Rgba rim) => Paint(size, size, name, (x, y) =>
    {
        float d = StarDistance(x, y + 0.04f, 5, 0.92f, 0.46f);
        var fill = Rgba.Lerp(low, high, y * 0.5f + 0.5f);
        return Rgba.Over(fill.WithAlpha(Disc(d, -0.09f, 0.04f)), rim.WithAlpha(Disc(d, 0f, 0.04f)));
    });
    public static Texture2D SpeedIcon => speedIcon ??= PaintSpeed(64);
    public static Texture2D PowerIcon => powerIcon ??= PaintPower(64);

    /// <summary>A white disc that fades out to its edge; tinted, it makes a soft glow or shadow.</summary>
    public static Texture2D Glow => glow ??= Paint(64, 64, "glow", (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = MathUtil.Clamp01(1f - d);
        return new Rgba(1, 1, 1, a * a);
    });

    /// <summary>Clear in the middle, darker toward the edges: laid over a picture, it lets white text read anywhere.</summary>
    public static Texture2D Vignette => vignette ??= Paint(128, 72, "vignette", (x, y) =>
    {
        float d = MathF.Sqrt(x * x * 0.8f + y * y * 1.2f);
        return new Rgba(0.02f, 0.03f, 0.08f, MathUtil.Clamp01((d - 0.35f) * 0.9f));
    });

    /// <summary>The icon of upgrade <paramref name="id"/>: 0 unit count, 1 unit speed, 2 coin bonus, 3 unit power.</summary>
    public static Texture2D UpgradeIcon(int id) => id switch
    {
        0 => UnitsIcon,
        1 => SpeedIcon,
        2 => Coin,
        _ => PowerIcon,
    };

    /// <summary>Pictures for the loading screen: three boards under way, on three seas.</summary>
    public static Texture2D[] LoadingBackgrounds => backgrounds ??=
    [
        PaintBoard(1, new Rgba(0.36f, 0.70f, 0.92f), new Rgba(0.16f, 0.45f, 0.78f), "loading day"),
        PaintBoard(7, new Rgba(0.40f, 0.55f, 0.85f), new Rgba(0.25f, 0.28f, 0.62f), "loading dusk"),
        PaintBoard(13, new Rgba(0.20f, 0.62f, 0.72f), new Rgba(0.08f, 0.32f, 0.48f), "loading lagoon"),
    ];

    /// <summary>The colours the pictures give the territories: the game's own bright player colours.</summary>
    private static readonly Rgba[] Territory =
    [
        new(0.93f, 0.33f, 0.35f), new(0.30f, 0.63f, 0.96f), new(0.98f, 0.78f, 0.25f),
        new(0.42f, 0.80f, 0.42f), new(0.72f, 0.45f, 0.90f), new(0.98f, 0.55f, 0.22f),
    ];

    // --- painting ---

    /// <summary>Fills a texture from a shader over coordinates -1..1 (y up), four samples a pixel for smooth edges. Rows are
    /// painted side by side on spare cores, so the shader must not change anything outside itself.</summary>
    internal static Texture2D Paint(int w, int h, string name, Func<float, float, Rgba> shade)
    {
        var tex = new Texture2D(w, h, name);
        PaintRows.For(w, h, py =>
        {
            for (int px = 0; px < w; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    float sx = (px + 0.25f + 0.5f * (s & 1)) / w * 2f - 1f;
                    float sy = (py + 0.25f + 0.5f * (s >> 1)) / h * 2f - 1f;
                    var c = shade(sx, sy);
                    // Premultiplied while averaging, so edges do not pick up the colour of clear pixels.
                    r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                }
                var px4 = a > 0f ? new Rgba(r / a, g / a, b / a, a / 4f) : Rgba.clear;
                tex.SetPixel(px, py, px4);
            }
        });
        tex.MarkChanged();
        return tex;
    }

    internal static float Disc(float d, float radius, float soft = 0.02f) => MathUtil.Clamp01((radius - d) / soft + 0.5f);

    private static Texture2D PaintCoin(int size) => Paint(size, size, "coin", (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        var rim = new Rgba(0.80f, 0.52f, 0.08f);
        var face = Rgba.Lerp(new Rgba(1f, 0.90f, 0.40f), new Rgba(0.98f, 0.70f, 0.12f), (0.6f - y) * 0.7f);
        var c = Rgba.Over(face.WithAlpha(Disc(d, 0.78f)), rim.WithAlpha(Disc(d, 0.96f)));
        // An engraved ring and a star in the middle.
        float ring = Disc(MathF.Abs(d - 0.6f), 0.035f);
        c = Rgba.Over(rim.WithAlpha(ring * 0.8f), c);
        float star = StarDistance(x, y + 0.02f, 5, 0.36f, 0.16f);
        c = Rgba.Over(new Rgba(1f, 0.97f, 0.75f, Disc(star, 0f, 0.04f)), c);
        // A glint at the top left.
        float gx = x + 0.35f, gy = y - 0.4f;
        c = Rgba.Over(new Rgba(1, 1, 1, 0.55f * Disc(MathF.Sqrt(gx * gx * 0.6f + gy * gy * 2.2f), 0.22f, 0.12f) * Disc(d, 0.78f)), c);
        return c;
    });

    /// <summary>Signed distance to a star with <paramref name="points"/> points (negative inside).</summary>
    internal static float StarDistance(float x, float y, int points, float outer, float inner)
    {
        float angle = MathF.Atan2(x, y);
        float sector = MathF.Tau / points;
        float a = MathUtil.Repeat(angle + sector / 2f, sector) - sector / 2f;
        float k = MathF.Abs(a) / (sector / 2f);
        float edge = inner + (outer - inner) * (1f - k);
        return MathF.Sqrt(x * x + y * y) - edge;
    }

    private static Texture2D PaintUnits(int size) => Paint(size, size, "units", (x, y) =>
    {
        // A little crowd of balls on the move: two behind, the front one with a face.
        var c = Rgba.clear;
        c = Rgba.Over(Ball(x + 0.5f, y + 0.3f, 0.36f, new Rgba(0.55f, 0.78f, 1f)), c);
        c = Rgba.Over(Ball(x - 0.5f, y + 0.3f, 0.36f, new Rgba(0.55f, 0.78f, 1f)), c);
        c = Rgba.Over(Ball(x, y - 0.12f, 0.5f, new Rgba(0.35f, 0.66f, 1f)), c);
        float ex = MathF.Abs(x) - 0.17f, ey = y + 0.02f;
        c = Rgba.Over(new Rgba(0.08f, 0.12f, 0.25f, Disc(MathF.Sqrt(ex * ex + ey * ey * 0.5f), 0.07f)), c);
        return c;
    });

    internal static Rgba Ball(float x, float y, float r, Rgba colour)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float light = MathUtil.Clamp01(0.75f + 0.5f * (-x * 0.5f + y * 0.8f) / r);
        var body = Rgba.Lerp(colour * 0.7f, Rgba.Lerp(colour, Rgba.white, 0.35f), light).WithAlpha(1f);
        var outline = new Rgba(0.06f, 0.12f, 0.28f);
        return Rgba.Over(body.WithAlpha(Disc(d, r - 0.06f)), outline.WithAlpha(Disc(d, r)));
    }

    private static Texture2D PaintSpeed(int size) => Paint(size, size, "speed", (x, y) =>
    {
        // Two chevrons pointing right, with speed lines.
        var colour = new Rgba(0.45f, 0.95f, 0.55f);
        float c1 = Chevron(x + 0.28f, y), c2 = Chevron(x - 0.22f, y);
        float a = MathF.Max(Disc(c1, 0f, 0.05f), Disc(c2, 0f, 0.05f));
        var outline = new Rgba(0.06f, 0.28f, 0.12f);
        float o = MathF.Max(Disc(c1, 0.07f, 0.05f), Disc(c2, 0.07f, 0.05f));
        return Rgba.Over(Rgba.Lerp(colour, Rgba.white, y * 0.4f + 0.2f).WithAlpha(a), outline.WithAlpha(o));
    });

    private static float Chevron(float x, float y)
    {
        // Distance to a thick V lying on its side.
        float ay = MathF.Abs(y);
        float along = x + ay * 0.9f;
        float band = MathF.Abs(along) - 0.13f;
        float extent = ay - 0.62f;
        return MathF.Max(band, extent);
    }

    private static Texture2D PaintPower(int size) => Paint(size, size, "power", (x, y) =>
    {
        // A lightning bolt: two slanted wedges.
        float inside = Bolt(x, y);
        var fill = Rgba.Lerp(new Rgba(1f, 0.55f, 0.2f), new Rgba(1f, 0.92f, 0.45f), y * 0.5f + 0.5f);
        var outline = new Rgba(0.45f, 0.12f, 0.05f);
        return Rgba.Over(fill.WithAlpha(Disc(inside, 0f, 0.05f)), outline.WithAlpha(Disc(inside, 0.08f, 0.05f)));
    });

    private static float Bolt(float x, float y)
    {
        // Polygon of the bolt, by the largest of its half-plane distances (convex pieces joined).
        float upper = Poly(x, y, [(0.30f, 0.90f), (-0.45f, -0.05f), (0.05f, -0.05f), (0.55f, 0.90f)]);
        float lower = Poly(x, y, [(-0.05f, 0.12f), (0.45f, 0.12f), (-0.30f, -0.90f)]);
        return MathF.Min(upper, lower);
    }

    private static float Poly(float x, float y, (float x, float y)[] pts)
    {
        // Works for convex polygons given either way round.
        float area = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            area += a.x * b.y - b.x * a.y;
        }
        float sign = area > 0 ? 1f : -1f;
        float d = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            float ex = b.x - a.x, ey = b.y - a.y;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            float side = -sign * ((x - a.x) * ey - (y - a.y) * ex) / len;
            d = MathF.Max(d, -side);
        }
        return d;
    }

    /// <summary>
    /// A board seen from above: cubes of land in their owners' colours around a few castles, unclaimed land
    /// between them, sand where the land meets the sea, the sea with soft waves, and a few balls at work.
    /// </summary>
    private static Texture2D PaintBoard(int seed, Rgba sea, Rgba deep, string name)
    {
        const int w = 640, h = 360, cell = 20, cols = w / cell, rows = h / cell;
        uint state = (uint)seed * 2654435761u + 1u;
        float Next() { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return (state & 0xFFFFFF) / (float)0x1000000; }
        float Hash(int x, int y) { uint k = (uint)(x * 73856093 ^ y * 19349663 ^ seed * 83492791); k ^= k >> 13; k *= 0x5bd1e995; k ^= k >> 15; return (k & 0xFFFF) / 65535f; }

        // The land: an island of overlapping blobs with a ragged edge.
        var blobs = new (float x, float y, float r)[7];
        for (int i = 0; i < blobs.Length; i++) blobs[i] = (5 + Next() * (cols - 10), 3 + Next() * (rows - 6), 3.5f + Next() * 4f);
        var land = new bool[cols, rows];
        for (int cy = 0; cy < rows; cy++)
            for (int cx = 0; cx < cols; cx++)
                foreach (var b in blobs)
                {
                    float dx = (cx - b.x) / b.r, dy = (cy - b.y) / (b.r * 0.75f);
                    if (dx * dx + dy * dy < 0.85f + 0.3f * Hash(cx, cy)) { land[cx, cy] = true; break; }
                }
        bool Land(int cx, int cy) => cx >= 0 && cy >= 0 && cx < cols && cy < rows && land[cx, cy];

        var castles = new (int x, int y, int owner)[5];
        for (int i = 0; i < castles.Length; i++)
        {
            int cx, cy, tries = 0;
            do { cx = 2 + (int)(Next() * (cols - 4)); cy = 2 + (int)(Next() * (rows - 4)); } while (!Land(cx, cy) && ++tries < 400);
            castles[i] = (cx, cy, (seed + i) % Territory.Length);
        }
        var owner = new int[cols, rows];
        for (int cy = 0; cy < rows; cy++)
            for (int cx = 0; cx < cols; cx++)
            {
                int best = -1; float bestD = float.MaxValue;
                for (int i = 0; i < castles.Length; i++)
                {
                    float dx = cx - castles[i].x, dy = cy - castles[i].y;
                    float d = dx * dx + dy * dy + Hash(cx + 7, cy) * 4f;
                    if (d < bestD) { bestD = d; best = i; }
                }
                // Territories grow from the castles; land far from all of them is still unclaimed.
                owner[cx, cy] = bestD < 14f + 10f * (best % 3) ? castles[best].owner : -1;
            }

        var tex = new Texture2D(w, h, name);
        var sand = new Rgba(0.97f, 0.88f, 0.62f);
        var free = new Rgba(0.93f, 0.93f, 0.90f);
        PaintRows.For(w, h, py =>
        {
            for (int px = 0; px < w; px++)
            {
                // Rows count from the top of the picture; texture rows from the bottom.
                int ty = h - 1 - py;
                int cx = px / cell, cy = ty / cell;
                float fx = (px % cell) / (float)cell, fy = (ty % cell) / (float)cell;
                float wave = 0.5f + 0.5f * MathF.Sin(px * 0.05f + MathF.Sin(ty * 0.04f + seed) * 2.5f + ty * 0.11f);
                var water = Rgba.Lerp(deep, sea, 0.55f + 0.45f * wave * wave);
                Rgba c = water;
                // The cube above this pixel throws its front face down over the top of this cell.
                bool frontOfAbove = fy < 0.22f && Land(cx, cy - 1) && !Land(cx, cy);
                if (Land(cx, cy))
                {
                    int o = owner[cx, cy];
                    var top = o < 0 ? free : Territory[o];
                    top = Rgba.Lerp(top, Rgba.white, 0.06f * Hash(cx, cy));
                    float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy));
                    c = edge < 0.06f ? top * 0.86f : top;
                    if (fy > 0.8f && !Land(cx, cy + 1)) c = sand;           // the coast piece on the sea side
                    else if (fx < 0.14f && !Land(cx - 1, cy)) c = sand;
                    else if (fx > 0.86f && !Land(cx + 1, cy)) c = sand;
                    else if (fy < 0.14f && !Land(cx, cy - 1)) c = sand;
                }
                else if (frontOfAbove)
                {
                    int o = owner[cx, cy - 1];
                    c = (o < 0 ? free : Territory[o]) * 0.62f;
                }
                c = c.WithAlpha(1f);
                tex.SetPixel(px, py, c);
            }
        });

        // Castles: a tower with battlements and a door, a size larger than a cube.
        foreach (var (x, y, o) in castles)
        {
            var wall = Rgba.Lerp(Territory[o], Rgba.white, 0.35f);
            var shade = Territory[o] * 0.55f;
            int left = x * cell - 6, right = x * cell + cell + 6, bottom = y * cell + cell + 2, top = y * cell - 14;
            for (int ty = top; ty < bottom; ty++)
                for (int px = left; px < right; px++)
                {
                    bool merlon = ty < top + 6 && ((px - left) / 5) % 2 == 1;
                    if (merlon) continue;
                    bool door = px > left + 11 && px < right - 11 && ty > bottom - 12;
                    var c = door ? new Rgba(0.15f, 0.1f, 0.12f) : px > right - 7 ? shade : wall;
                    tex.SetPixel(px, h - 1 - ty, c.WithAlpha(1f));
                }
        }
        // Balls at work: small white spheres edged in their owner's colour.
        for (int i = 0; i < 14; i++)
        {
            var (x, y, o) = castles[i % castles.Length];
            float bx = (x + 0.5f) * cell + (Next() - 0.5f) * cell * 8f, by = (y + 0.5f) * cell + (Next() - 0.5f) * cell * 5f;
            if (!Land((int)(bx / cell), (int)(by / cell))) continue;
            for (int dy = -7; dy <= 7; dy++)
                for (int dx = -7; dx <= 7; dx++)
                {
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d > 6.5f) continue;
                    var c = d > 4.8f ? Territory[o] * 0.8f : Rgba.Lerp(Rgba.white, Territory[o], 0.25f + 0.1f * (dx + dy) / 7f);
                    tex.SetPixel((int)bx + dx, h - 1 - ((int)by + dy), c.WithAlpha(1f));
                }
        }
        tex.MarkChanged();
        return tex;
    }
}
