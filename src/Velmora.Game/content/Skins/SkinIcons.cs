using Velmora.Content.Spells;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The shop's pictures of the unit skins: the ball with its face, wearing a flat drawing of the skin's hat,
/// and the two small badges of an entry (a lock for a skin not owned, a tick for the one in use).
/// </summary>
public static class SkinIcons
{
    public const int Size = 96;

    private static readonly Rgba BallColour = new(0.36f, 0.66f, 1f);
    // The pictures are painted in the hats' own colours.
    private static readonly Rgba Gold = Hats.Gold, Ruby = Hats.Ruby, Ivory = Hats.Ivory, Coal = Hats.Coal, Steel = Hats.Steel;

    private static readonly Dictionary<int, Texture2D> cache = new();
    private static Texture2D? padlock, tick;

    /// <summary>The shop's picture of unit skin <paramref name="id"/>: the ball with what <paramref name="hat"/> paints on it (none: the plain ball).</summary>
    public static Texture2D Unit(int id, Action<IconPainter>? hat)
    {
        lock (cache)
        {
            if (cache.TryGetValue(id, out var t)) return t;
            var p = Ball(new IconPainter(Size));
            hat?.Invoke(p);
            return cache[id] = p.ToTexture("unit skin " + id);
        }
    }

    private static IconPainter Ball(IconPainter p) => p
        .Disc(0.5f, 0.38f, 0.3f, new Rgba(0f, 0f, 0f, 0.18f))
        .Disc(0.5f, 0.4f, 0.28f, BallColour)
        .Disc(0.42f, 0.48f, 0.12f, new Rgba(1f, 1f, 1f, 0.25f))
        .Disc(0.42f, 0.42f, 0.035f, Coal)
        .Disc(0.58f, 0.42f, 0.035f, Coal)
        .Line(0.45f, 0.31f, 0.55f, 0.31f, 0.025f, Coal);

    /// <summary>The cat ears on the shop's ball.</summary>
    public static void CatEars(IconPainter p)
    {
        p.Polygon(Coal, new(0.27f, 0.6f), new(0.33f, 0.82f), new(0.45f, 0.66f));
        p.Polygon(Coal, new(0.73f, 0.6f), new(0.67f, 0.82f), new(0.55f, 0.66f));
        p.Polygon(new Rgba(1f, 0.62f, 0.72f), new(0.31f, 0.64f), new(0.34f, 0.76f), new(0.41f, 0.67f));
        p.Polygon(new Rgba(1f, 0.62f, 0.72f), new(0.69f, 0.64f), new(0.66f, 0.76f), new(0.59f, 0.67f));
    }

    /// <summary>The party hat on the shop's ball.</summary>
    public static void PartyHat(IconPainter p)
    {
        p.Polygon(new Rgba(0.25f, 0.75f, 1f), new(0.36f, 0.64f), new(0.64f, 0.64f), new(0.5f, 0.92f));
        p.Line(0.4f, 0.7f, 0.6f, 0.7f, 0.035f, new Rgba(1f, 0.86f, 0.2f));
        p.Line(0.44f, 0.79f, 0.56f, 0.79f, 0.03f, new Rgba(1f, 0.4f, 0.6f));
        p.Disc(0.5f, 0.92f, 0.045f, Ivory);
    }

    /// <summary>The sunglasses on the shop's ball.</summary>
    public static void Sunglasses(IconPainter p)
    {
        p.Box(0.42f, 0.43f, 0.075f, 0.05f, 0.03f, Coal);
        p.Box(0.58f, 0.43f, 0.075f, 0.05f, 0.03f, Coal);
        p.Line(0.26f, 0.45f, 0.74f, 0.45f, 0.02f, Coal);
        p.Line(0.37f, 0.45f, 0.41f, 0.41f, 0.015f, new Rgba(0.85f, 0.9f, 1f, 0.8f));
    }

    /// <summary>The horns on the shop's ball.</summary>
    public static void Horns(IconPainter p)
    {
        p.Polygon(Ivory, new(0.3f, 0.6f), new(0.4f, 0.64f), new(0.22f, 0.86f));
        p.Polygon(Ivory, new(0.7f, 0.6f), new(0.6f, 0.64f), new(0.78f, 0.86f));
    }

    /// <summary>The top hat on the shop's ball.</summary>
    public static void TopHat(IconPainter p)
    {
        p.Box(0.5f, 0.64f, 0.22f, 0.025f, 0.01f, Coal);
        p.Box(0.5f, 0.78f, 0.14f, 0.13f, 0.015f, Coal);
        p.Box(0.5f, 0.69f, 0.14f, 0.03f, 0.005f, Ruby);
    }

    /// <summary>The propeller cap on the shop's ball.</summary>
    public static void PropellerCap(IconPainter p)
    {
        p.Fill(q => MathF.Max(Vec2.Distance(q, new Vec2(0.5f, 0.6f)) - 0.2f, 0.6f - q.Y), new Rgba(0.2f, 0.5f, 1f));
        p.Box(0.6f, 0.61f, 0.12f, 0.02f, 0.01f, Gold);
        p.Line(0.5f, 0.8f, 0.5f, 0.86f, 0.02f, Steel);
        p.Line(0.36f, 0.87f, 0.5f, 0.86f, 0.035f, Ruby);
        p.Line(0.5f, 0.86f, 0.64f, 0.85f, 0.035f, Gold);
    }

    /// <summary>The viking helmet on the shop's ball.</summary>
    public static void VikingHelmet(IconPainter p)
    {
        p.Fill(q => MathF.Max(Vec2.Distance(q, new Vec2(0.5f, 0.56f)) - 0.25f, 0.56f - q.Y), Steel);
        p.Box(0.5f, 0.57f, 0.26f, 0.025f, 0.01f, new Rgba(0.72f, 0.5f, 0.25f));
        p.Polygon(Ivory, new(0.26f, 0.62f), new(0.3f, 0.7f), new(0.12f, 0.8f));
        p.Polygon(Ivory, new(0.74f, 0.62f), new(0.7f, 0.7f), new(0.88f, 0.8f));
    }

    /// <summary>The halo on the shop's ball.</summary>
    public static void Halo(IconPainter p)
    {
        p.Ring(0.5f, 0.82f, 0.16f, 0.04f, new Rgba(1f, 0.9f, 0.45f));
    }

    /// <summary>The crown on the shop's ball.</summary>
    public static void Crown(IconPainter p)
    {
        p.Polygon(Gold, new(0.34f, 0.62f), new(0.66f, 0.62f), new(0.68f, 0.8f), new(0.32f, 0.8f));
        p.Polygon(Gold, new(0.32f, 0.78f), new(0.38f, 0.78f), new(0.33f, 0.9f));
        p.Polygon(Gold, new(0.47f, 0.78f), new(0.53f, 0.78f), new(0.5f, 0.92f));
        p.Polygon(Gold, new(0.62f, 0.78f), new(0.68f, 0.78f), new(0.67f, 0.9f));
        p.Disc(0.5f, 0.7f, 0.035f, Ruby);
        p.Disc(0.4f, 0.7f, 0.025f, new Rgba(0.2f, 0.55f, 1f));
        p.Disc(0.6f, 0.7f, 0.025f, new Rgba(0.2f, 0.55f, 1f));
    }

    /// <summary>A white padlock, for the cover of a skin not owned yet.</summary>
    public static Texture2D Padlock => padlock ??= new IconPainter(64)
        .Ring(0.5f, 0.62f, 0.16f, 0.07f, Rgba.white)
        .Box(0.5f, 0.4f, 0.24f, 0.18f, 0.05f, Rgba.white)
        .Disc(0.5f, 0.42f, 0.05f, new Rgba(0.2f, 0.22f, 0.35f))
        .ToTexture("padlock");

    /// <summary>A white tick on a green disc, for the skin in use.</summary>
    public static Texture2D Tick => tick ??= new IconPainter(64)
        .Disc(0.5f, 0.5f, 0.46f, new Rgba(0.27f, 0.76f, 0.36f))
        .Line(0.3f, 0.5f, 0.45f, 0.35f, 0.1f, Rgba.white)
        .Line(0.45f, 0.35f, 0.72f, 0.66f, 0.1f, Rgba.white)
        .ToTexture("tick");
}
