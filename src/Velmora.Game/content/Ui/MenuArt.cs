using Velmora.Engine;

namespace Velmora.Content;

/// <summary>
/// The menu's pictures, painted in code at first use like the HUD's: the advertisement icon of prices, the
/// colour swatches, the tutorial's four pictures and the campaign book's cover.
/// </summary>
public static class MenuArt
{
    private static Texture2D? bookIcon, goldIcon, adIcon, tutorialPaint, tutorialCoins, tutorialCastle, tutorialCards, bookCover, lockIcon;
    private static readonly Dictionary<(Rgba, Rgba), Texture2D> swatches = new();

    /// <summary>Three stacked gold bars: the gold kept between matches, told apart from a match's coins.</summary>
    public static Texture2D GoldIcon => goldIcon ??= UiArt.Paint(64, 64, "gold", (x, y) =>
    {
        var c = Rgba.clear;
        (float cx, float cy)[] bars = [(-0.36f, -0.42f), (0.36f, -0.42f), (0f, 0.06f)];
        foreach (var (cx, cy) in bars)
        {
            float px = x - cx, py = y - cy;
            // A bar seen from the front: a trapezoid, narrower on top.
            float half = 0.34f - (py + 0.2f) * 0.25f;
            float d = MathF.Max(MathF.Abs(px) - half, MathF.Abs(py) - 0.2f);
            var face = Rgba.Lerp(new Rgba(0.95f, 0.62f, 0.08f), new Rgba(1f, 0.9f, 0.42f), MathUtil.Clamp01(py * 2.5f + 0.5f));
            var bar = Rgba.Over(face.WithAlpha(UiArt.Disc(d, -0.045f, 0.03f)), new Rgba(0.55f, 0.32f, 0.02f).WithAlpha(UiArt.Disc(d, 0f, 0.03f)));
            float gx = px + 0.12f, gy = py - 0.08f;
            bar = Rgba.Over(new Rgba(1f, 1f, 0.9f, 0.7f * UiArt.Disc(MathF.Sqrt(gx * gx * 0.3f + gy * gy * 4f), 0.08f, 0.05f) * bar.a), bar);
            c = Rgba.Over(bar, c);
        }
        return c;
    });

    /// <summary>A little film screen with a play mark: a price paid by watching advertisements.</summary>
    public static Texture2D AdIcon => adIcon ??= UiArt.Paint(64, 64, "ad icon", (x, y) =>
    {
        float box = MathF.Max(MathF.Abs(x) - 0.62f, MathF.Abs(y) - 0.46f);
        var c = new Rgba(0.98f, 0.58f, 0.16f).WithAlpha(UiArt.Disc(box, 0.18f, 0.05f));
        c = Rgba.Over(new Rgba(0.55f, 0.26f, 0.02f).WithAlpha(UiArt.Disc(box, 0.24f, 0.05f) * (1f - c.a)), c);
        // The play triangle.
        float tri = MathF.Max(MathF.Max(-x - 0.22f, x * 0.87f + MathF.Abs(y) * 0.5f - 0.22f), 0f);
        return Rgba.Over(Rgba.white.WithAlpha(tri <= 0f ? 1f : UiArt.Disc(tri, 0f, 0.05f)), c);
    });

    /// <summary>A padlock: a stage of the book not yet open.</summary>
    public static Texture2D LockIcon => lockIcon ??= UiArt.Paint(64, 64, "lock", (x, y) =>
    {
        float body = MathF.Max(MathF.Abs(x) - 0.5f, MathF.Abs(y + 0.25f) - 0.38f);
        float shackle = MathF.Abs(MathF.Sqrt(x * x + (y - 0.2f) * (y - 0.2f)) - 0.34f);
        var metal = new Rgba(0.86f, 0.88f, 0.95f);
        var c = metal.WithAlpha(UiArt.Disc(shackle, 0.09f, 0.04f) * (y > 0.1f ? 1f : 0f));
        c = Rgba.Over(new Rgba(0.98f, 0.78f, 0.25f).WithAlpha(UiArt.Disc(body, 0.08f, 0.05f)), c);
        float hole = MathF.Sqrt(x * x + (y + 0.2f) * (y + 0.2f));
        return Rgba.Over(new Rgba(0.35f, 0.22f, 0.02f).WithAlpha(UiArt.Disc(hole, 0.1f, 0.05f)), c);
    });

    /// <summary>A cube tile in a pair's tile colour with a ball of its unit colour on it: what a player of that colour looks like.</summary>
    public static Texture2D Swatch(PlayerColors pair)
    {
        // Worlds on other threads (tests side by side, simulated matches) paint swatches too.
        var key = (pair.tileColor, pair.unitColor);
        lock (swatches)
        {
            if (swatches.TryGetValue(key, out var t)) return t;
            t = UiArt.Paint(48, 48, "swatch", (x, y) =>
            {
                float tile = MathF.Max(MathF.Abs(x), MathF.Abs(y)) - 0.78f;
                var top = Rgba.Lerp(pair.tileColor, Rgba.white, 0.18f * (y + 1f));
                var c = top.WithAlpha(UiArt.Disc(tile, 0.12f, 0.05f));
                float bx = x + 0.02f, by = y + 0.05f;
                return Rgba.Over(UiArt.Ball(bx / 0.5f * 0.5f, by, 0.46f, pair.unitColor), c);
            });
            swatches[key] = t;
            return t;
        }
    }

    /// <summary>Tutorial, step one: balls running over a board, cubes turning their colour behind them.</summary>
    public static Texture2D TutorialPaint => tutorialPaint ??= UiArt.Paint(160, 120, "tutorial paint", (x, y) =>
    {
        var c = new Rgba(0.16f, 0.45f, 0.70f);
        int cx = (int)MathF.Floor((x + 1f) * 6f), cy = (int)MathF.Floor((y + 1f) * 4.5f);
        float fx = (x + 1f) * 6f - cx, fy = (y + 1f) * 4.5f - cy;
        bool inset = fx > 0.08f && fx < 0.92f && fy > 0.08f && fy < 0.92f;
        // Cubes along the ball's path (a diagonal band) are taken; the rest are still neutral.
        bool taken = MathF.Abs((cx - 6) * 0.75f - (cy - 4.5f)) < 1.6f && cx < 9;
        var tileColour = taken ? new Rgba(0.43f, 0.66f, 0.96f) : new Rgba(0.86f, 0.84f, 0.78f);
        if (inset) c = tileColour * (0.9f + 0.1f * fy);
        c = c.WithAlpha(1f);
        float bx = x - 0.42f, by = y - 0.28f;
        return Rgba.Over(UiArt.Ball(bx * 1.33f, by, 0.22f, new Rgba(0.12f, 0.36f, 0.85f)), c);
    });

    /// <summary>Tutorial, step two: a stack of coins with an arrow rising beside it.</summary>
    public static Texture2D TutorialCoins => tutorialCoins ??= UiArt.Paint(160, 120, "tutorial coins", (x, y) =>
    {
        var c = new Rgba(0.19f, 0.23f, 0.38f);
        x *= 1.33f;
        for (int i = 0; i < 3; i++)
        {
            float cy = y + 0.45f - i * 0.25f;
            float e = MathF.Sqrt((x + 0.35f) * (x + 0.35f) + cy * cy * 6f);
            var face = Rgba.Lerp(new Rgba(0.98f, 0.72f, 0.15f), new Rgba(1f, 0.9f, 0.45f), i / 2f);
            c = Rgba.Over(face.WithAlpha(UiArt.Disc(e, 0.48f, 0.05f)), c);
            c = Rgba.Over(new Rgba(0.7f, 0.45f, 0.05f).WithAlpha(UiArt.Disc(MathF.Abs(e - 0.48f), 0.03f, 0.03f)), c);
        }
        // The arrow: a shaft and a head, in the buy buttons' green.
        float shaft = MathF.Max(MathF.Abs(x - 0.55f) - 0.1f, MathF.Abs(y + 0.15f) - 0.4f);
        float head = MathF.Max(MathF.Abs(x - 0.55f) * 1.1f + (y - 0.55f), -(y - 0.2f));
        float arrow = MathF.Min(shaft, head - 0.05f);
        return Rgba.Over(new Rgba(0.27f, 0.76f, 0.36f).WithAlpha(UiArt.Disc(arrow, 0f, 0.05f)), c.WithAlpha(1f));
    });

    /// <summary>Tutorial, step three: an enemy castle with its flag, about to fall.</summary>
    public static Texture2D TutorialCastle => tutorialCastle ??= UiArt.Paint(160, 120, "tutorial castle", (x, y) =>
    {
        var sky = Rgba.Lerp(new Rgba(0.36f, 0.62f, 0.9f), new Rgba(0.62f, 0.82f, 0.98f), y * 0.5f + 0.5f);
        x *= 1.33f;
        var c = sky;
        float ground = y + 0.55f;
        if (ground < 0f) c = new Rgba(0.93f, 0.45f, 0.42f) * (0.9f + 0.2f * (y + 1f));
        // Walls with battlements and a tower.
        float wall = MathF.Max(MathF.Abs(x) - 0.62f, MathF.Abs(y + 0.2f) - 0.36f);
        float merlon = MathF.Max(MathF.Abs(MathUtil.Repeat(x + 0.62f, 0.31f) - 0.155f) - 0.07f, MathF.Abs(y - 0.22f) - 0.08f);
        merlon = MathF.Max(merlon, MathF.Abs(x) - 0.62f);
        float tower = MathF.Max(MathF.Abs(x) - 0.2f, MathF.Abs(y - 0.2f) - 0.4f);
        float castle = MathF.Min(MathF.Min(wall, merlon), tower);
        var stone = new Rgba(0.83f, 0.29f, 0.27f);
        c = Rgba.Over(stone.WithAlpha(UiArt.Disc(castle, 0f, 0.04f)), c);
        float door = MathF.Max(MathF.Abs(x) - 0.13f, MathF.Abs(y + 0.4f) - 0.18f);
        c = Rgba.Over(new Rgba(0.3f, 0.1f, 0.08f).WithAlpha(UiArt.Disc(door, 0f, 0.04f)), c);
        float pole = MathF.Max(MathF.Abs(x) - 0.025f, MathF.Abs(y - 0.75f) - 0.16f);
        float flag = MathF.Max(MathF.Max(-x, x - 0.3f), MathF.Abs(y - 0.82f) - 0.09f + x * 0.2f);
        c = Rgba.Over(new Rgba(0.2f, 0.2f, 0.25f).WithAlpha(UiArt.Disc(pole, 0f, 0.03f)), c);
        c = Rgba.Over(Rgba.white.WithAlpha(UiArt.Disc(flag, 0f, 0.03f)), c);
        // Our ball arriving from the left.
        return Rgba.Over(UiArt.Ball(x + 0.92f, y + 0.38f, 0.2f, new Rgba(0.12f, 0.36f, 0.85f)), c.WithAlpha(1f));
    });

    /// <summary>Tutorial, step four: a fan of spell cards.</summary>
    public static Texture2D TutorialCards => tutorialCards ??= UiArt.Paint(160, 120, "tutorial cards", (x, y) =>
    {
        var c = new Rgba(0.19f, 0.23f, 0.38f);
        x *= 1.33f;
        Rgba[] faces = [new(0.55f, 0.40f, 0.95f), new(0.25f, 0.70f, 0.95f), new(0.98f, 0.70f, 0.20f)];
        for (int i = 0; i < 3; i++)
        {
            float a = (i - 1) * 0.35f;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            float px = x * cos - (y + 0.9f) * sin, py = x * sin + (y + 0.9f) * cos - 0.95f;
            float card = MathF.Max(MathF.Abs(px) - 0.3f, MathF.Abs(py) - 0.46f);
            c = Rgba.Over(Rgba.white.WithAlpha(UiArt.Disc(card, 0.07f, 0.04f)), c);
            c = Rgba.Over(faces[i].WithAlpha(UiArt.Disc(card, 0.02f, 0.04f)), c);
            float star = UiArt.StarDistance(px, py, 5, 0.2f, 0.09f);
            c = Rgba.Over(new Rgba(1f, 0.97f, 0.8f).WithAlpha(UiArt.Disc(star, 0f, 0.04f)), c);
        }
        return c.WithAlpha(1f);
    });

    /// <summary>A small red book with a gold band: the campaign tab's icon.</summary>
    public static Texture2D BookIcon => bookIcon ??= UiArt.Paint(48, 48, "book icon", (x, y) =>
    {
        float body = MathF.Max(MathF.Abs(x + 0.05f) - 0.62f, MathF.Abs(y) - 0.82f);
        var c = new Rgba(0.72f, 0.18f, 0.18f).WithAlpha(UiArt.Disc(body, 0.1f, 0.06f));
        float pages = MathF.Max(MathF.Abs(x - 0.62f) - 0.08f, MathF.Abs(y) - 0.74f);
        c = Rgba.Over(new Rgba(0.97f, 0.93f, 0.82f).WithAlpha(UiArt.Disc(pages, 0.02f, 0.05f)), c);
        float band = MathF.Max(MathF.Abs(x + 0.05f) - 0.5f, MathF.Abs(y - 0.2f) - 0.09f);
        return Rgba.Over(new Rgba(1f, 0.8f, 0.3f).WithAlpha(UiArt.Disc(band, 0f, 0.05f)), c);
    });

    /// <summary>The campaign book's cover: red leather with a gold frame and a castle stamped on it.</summary>
    public static Texture2D BookCover => bookCover ??= UiArt.Paint(184, 210, "book cover", (x, y) =>
    {
        var leather = Rgba.Lerp(new Rgba(0.55f, 0.12f, 0.14f), new Rgba(0.72f, 0.2f, 0.2f), y * 0.3f + 0.5f - x * 0.2f);
        float frame = MathF.Abs(MathF.Max(MathF.Abs(x) - 0.72f, MathF.Abs(y) - 0.8f));
        var gold = new Rgba(1f, 0.8f, 0.3f);
        var c = Rgba.Over(gold.WithAlpha(UiArt.Disc(frame, 0.025f, 0.02f)), leather);
        float wall = MathF.Max(MathF.Abs(x) - 0.34f, MathF.Abs(y + 0.05f) - 0.2f);
        float tower = MathF.Max(MathF.Abs(x) - 0.12f, MathF.Abs(y - 0.12f) - 0.3f);
        float merlon = MathF.Max(MathF.Max(MathF.Abs(MathUtil.Repeat(x + 0.34f, 0.17f) - 0.085f) - 0.04f, MathF.Abs(y - 0.2f) - 0.05f), MathF.Abs(x) - 0.34f);
        float castle = MathF.Min(MathF.Min(wall, tower), merlon);
        return Rgba.Over(gold.WithAlpha(UiArt.Disc(castle, 0f, 0.02f) * 0.9f), c).WithAlpha(1f);
    });
}
