/*
 * Draws small square icons from discs, lines, boxes and polygons, and hands each out as a texture.
 * Reading a public property asks its Lazy field for a value; the first read creates a new
 * IconPainter, runs one private drawing method on it and turns the result into a texture that
 * later reads share. The drawing methods return the painter they were given so that ToTexture can
 * be chained on. Positions and sizes are fractions of the icon's side with y pointing up, and
 * shapes are laid from back to front, so the order of calls decides what stays visible.
 */
using Velmora.Engine;

namespace Velmora.Content.Spells;

/// <summary>The pictures of the spell buttons and cards, painted once on first use.</summary>
public static class SpellIcons
{
    public const int Size = 96;

    private static readonly Rgba Ice = new(0.62f, 0.88f, 1f, 1f);
    private static readonly Rgba IceDeep = new(0.25f, 0.6f, 0.95f, 1f);
    private static readonly Rgba Gold = new(1f, 0.82f, 0.22f, 1f);
    private static readonly Rgba GoldDark = new(0.78f, 0.52f, 0.08f, 1f);
    private static readonly Rgba Ember = new(1f, 0.45f, 0.18f, 1f);
    private static readonly Rgba EmberLight = new(1f, 0.8f, 0.35f, 1f);
    private static readonly Rgba Steel = new(0.78f, 0.84f, 0.92f, 1f);
    private static readonly Rgba Royal = new(0.28f, 0.45f, 0.95f, 1f);
    private static readonly Rgba Leaf = new(0.35f, 0.85f, 0.45f, 1f);
    private static readonly Rgba White = new(1f, 1f, 1f, 1f);
    private static readonly Rgba Shade = new(0f, 0f, 0f, 0.28f);

    /// <summary>
    /// The default Lazy mode runs the lambda once even when threads race, on the thread that reads
    /// first. An exception thrown while painting is kept and thrown again on later reads, with no
    /// second attempt.
    /// </summary>
    private static readonly Lazy<Texture2D> freeze = new(() => Snowflake(new IconPainter(Size)).ToTexture("freeze icon"));
    private static readonly Lazy<Texture2D> shield = new(() => Shield(new IconPainter(Size)).ToTexture("shield icon"));
    private static readonly Lazy<Texture2D> launcher = new(() => Balls(new IconPainter(Size), 1).ToTexture("ball launcher icon"));
    private static readonly Lazy<Texture2D> barrage = new(() => Balls(new IconPainter(Size), 3).ToTexture("ball barrage icon"));
    private static readonly Lazy<Texture2D> doubleCoins = new(() => DoubleCoins(new IconPainter(Size)).ToTexture("double coins icon"));
    private static readonly Lazy<Texture2D> coinStack = new(() => CoinStack(new IconPainter(Size)).ToTexture("coin stack icon"));
    private static readonly Lazy<Texture2D> pierce = new(() => Pierce(new IconPainter(Size)).ToTexture("pierce icon"));
    private static readonly Lazy<Texture2D> dice = new(() => Dice(new IconPainter(Size)).ToTexture("random upgrade icon"));
    private static readonly Lazy<Texture2D> extraUnit = new(() => ExtraUnit(new IconPainter(Size)).ToTexture("extra unit icon"));
    /// <summary>
    /// Painted at 48 instead of Size; the fractional coordinates make this a change of resolution
    /// only.
    /// </summary>
    private static readonly Lazy<Texture2D> advert = new(() => Advert(new IconPainter(48)).ToTexture("advertisement sign"));

    public static Texture2D Freeze => freeze.Value;
    public static Texture2D ShieldIcon => shield.Value;
    public static Texture2D BallLauncher => launcher.Value;
    public static Texture2D BallBarrage => barrage.Value;
    public static Texture2D DoubleCoinsIcon => doubleCoins.Value;
    public static Texture2D CoinStackIcon => coinStack.Value;
    public static Texture2D PierceIcon => pierce.Value;
    public static Texture2D RandomUpgrade => dice.Value;
    public static Texture2D ExtraUnitIcon => extraUnit.Value;
    /// <summary>The play sign on spells unlocked by an advertisement.</summary>
    public static Texture2D AdvertSign => advert.Value;

    private static IconPainter Snowflake(IconPainter p)
    {
        p.Disc(0.5f, 0.5f, 0.44f, new Rgba(0.2f, 0.45f, 0.8f, 0.35f));
        for (int i = 0; i < 6; i++)
        {
            // Arms stand 60 degrees apart, and the added quarter turn points the first straight
            // up: i = 0 gives d = (0, 1) and a tip at (0.5, 0.88).
            float a = i * MathF.PI / 3f + MathF.PI / 2f;
            var d = new Vec2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vec2(-d.Y, d.X);
            var tip = new Vec2(0.5f, 0.5f) + d * 0.38f;
            p.Line(0.5f, 0.5f, tip.X, tip.Y, 0.07f, Ice);
            var mid = new Vec2(0.5f, 0.5f) + d * 0.24f;
            // Adding the perpendicular n to d slants the twigs 45 degrees outward. On the upright
            // arm they run from (0.5, 0.74) to (0.41, 0.83) and (0.59, 0.83).
            var b1 = mid + (d + n) * 0.09f;
            var b2 = mid + (d - n) * 0.09f;
            p.Line(mid.X, mid.Y, b1.X, b1.Y, 0.05f, Ice);
            p.Line(mid.X, mid.Y, b2.X, b2.Y, 0.05f, Ice);
        }
        return p.Disc(0.5f, 0.5f, 0.08f, White);
    }

    private static IconPainter Shield(IconPainter p)
    {
        Vec2[] outline = [new(0.16f, 0.8f), new(0.5f, 0.9f), new(0.84f, 0.8f), new(0.8f, 0.42f), new(0.5f, 0.08f), new(0.2f, 0.42f)];
        p.Polygon(Steel, outline);
        // The same six corners pulled inward, so the steel left uncovered forms the rim; the
        // bottom tip moves from 0.08 to 0.18.
        Vec2[] inner = [new(0.24f, 0.74f), new(0.5f, 0.82f), new(0.76f, 0.74f), new(0.72f, 0.44f), new(0.5f, 0.18f), new(0.28f, 0.44f)];
        p.Polygon(Royal, inner);
        p.Line(0.5f, 0.78f, 0.5f, 0.24f, 0.06f, new Rgba(1f, 1f, 1f, 0.85f));
        return p.Line(0.3f, 0.6f, 0.7f, 0.6f, 0.06f, new Rgba(1f, 1f, 1f, 0.85f));
    }

    private static IconPainter Balls(IconPainter p, int count)
    {
        float r = count == 1 ? 0.22f : 0.15f;
        for (int i = 0; i < count; i++)
        {
            // Three balls sit at x 0.3, 0.52 and 0.74, with the middle one raised to y 0.64. The
            // spacing suits that count: a fourth would be centred at 0.96 and spill over the right
            // edge.
            float cx = count == 1 ? 0.58f : 0.3f + i * 0.22f;
            float cy = count == 1 ? 0.55f : 0.34f + (i % 2) * 0.3f;
            // Streaks behind the ball, then the ball with a highlight.
            for (int s = 0; s < 3; s++)
            {
                // Offsets are -0.6r, 0 and 0.6r, so the streaks stay within the ball's height at
                // either size.
                float off = (s - 1) * r * 0.6f;
                p.Line(cx - r * 1.2f, cy + off, cx - r * 2.6f, cy + off, r * 0.28f, new Rgba(1f, 0.7f, 0.3f, 0.6f));
            }
            p.Disc(cx, cy, r, Ember);
            p.Disc(cx - r * 0.35f, cy + r * 0.35f, r * 0.35f, EmberLight);
        }
        return p;
    }

    private static IconPainter Coin(IconPainter p, float cx, float cy, float r)
    {
        // The dark disc sits slightly lower than the gold one, leaving a crescent below as the
        // coin's thickness. Every measure scales with r, so coins of different sizes keep their
        // proportions.
        p.Disc(cx, cy - r * 0.08f, r, GoldDark);
        p.Disc(cx, cy, r, Gold);
        p.Ring(cx, cy, r * 0.72f, r * 0.12f, GoldDark);
        return p.Line(cx, cy - r * 0.38f, cx, cy + r * 0.38f, r * 0.18f, GoldDark);
    }

    private static IconPainter DoubleCoins(IconPainter p)
    {
        Coin(p, 0.36f, 0.58f, 0.24f);
        Coin(p, 0.6f, 0.4f, 0.24f);
        // A small up-arrow: the purse grows.
        p.Polygon(Leaf, new Vec2(0.74f, 0.72f), new Vec2(0.9f, 0.72f), new Vec2(0.82f, 0.9f));
        // The shaft runs to 0.74, past the arrowhead's base at 0.72, so no gap shows between them.
        return p.Line(0.82f, 0.58f, 0.82f, 0.74f, 0.06f, Leaf);
    }

    private static IconPainter CoinStack(IconPainter p)
    {
        for (int i = 0; i < 4; i++)
        {
            float y = 0.2f + i * 0.1f;
            p.Box(0.42f, y, 0.22f, 0.05f, 0.05f, GoldDark);
            // Raised by 0.02 and thinner than the dark slab, so a dark strip remains under each
            // coin and separates the layers at y 0.2, 0.3, 0.4 and 0.5.
            p.Box(0.42f, y + 0.02f, 0.22f, 0.04f, 0.04f, Gold);
        }
        Coin(p, 0.62f, 0.68f, 0.2f);
        return p;
    }

    private static IconPainter Pierce(IconPainter p)
    {
        for (int i = 0; i < 3; i++)
            p.Box(0.3f + i * 0.2f, 0.5f, 0.07f, 0.16f, 0.02f, i == 2 ? Steel : new Rgba(0.55f, 0.6f, 0.7f, 1f));
        // Drawn after the three plates so that it crosses over them; it ends at 0.8, inside the
        // head that starts at 0.76.
        p.Line(0.08f, 0.5f, 0.8f, 0.5f, 0.07f, Ember);
        return p.Polygon(Ember, new Vec2(0.76f, 0.38f), new Vec2(0.94f, 0.5f), new Vec2(0.76f, 0.62f));
    }

    private static IconPainter Dice(IconPainter p)
    {
        // The shadow must come before the white face, which then hides all but the part shifted
        // right by 0.02 and down by 0.04.
        p.Box(0.52f, 0.46f, 0.32f, 0.32f, 0.08f, Shade);
        p.Box(0.5f, 0.5f, 0.32f, 0.32f, 0.08f, White);
        var dot = new Rgba(0.55f, 0.2f, 0.75f, 1f);
        foreach (var (x, y) in new[] { (0.34f, 0.66f), (0.66f, 0.66f), (0.5f, 0.5f), (0.34f, 0.34f), (0.66f, 0.34f) })
            p.Disc(x, y, 0.06f, dot);
        return p;
    }

    private static IconPainter ExtraUnit(IconPainter p)
    {
        p.Disc(0.42f, 0.42f, 0.26f, Steel);
        p.Disc(0.34f, 0.5f, 0.09f, White);
        p.Disc(0.72f, 0.72f, 0.17f, Leaf);
        p.Line(0.72f, 0.63f, 0.72f, 0.81f, 0.06f, White);
        return p.Line(0.63f, 0.72f, 0.81f, 0.72f, 0.06f, White);
    }

    private static IconPainter Advert(IconPainter p)
    {
        p.Box(0.5f, 0.5f, 0.46f, 0.36f, 0.14f, new Rgba(0.96f, 0.62f, 0.18f, 1f));
        // The corners' mean x is (0.4 + 0.4 + 0.7) / 3 = 0.5, which balances the triangle on the
        // sign's centre although its extent reaches further right.
        return p.Polygon(White, new Vec2(0.4f, 0.32f), new Vec2(0.4f, 0.68f), new Vec2(0.7f, 0.5f));
    }
}
