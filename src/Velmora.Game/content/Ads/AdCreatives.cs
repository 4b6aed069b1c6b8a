/*
 * Supplies a fixed list of advertisements and paints two of their pictures pixel by pixel.
 * WorldBoard and the parameterless Island each hand Board a set of castle positions and a land
 * test; Board splits the picture into square cells and colours each land cell for its nearest
 * castle. Positions are fractions of the picture, with v running down from the top. All keeps its
 * list after the first read, while a direct call to either painter makes a new texture.
 */
using Velmora.Content.Spells;
using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;

namespace Velmora.Content.Ads;

/// <summary>
/// The advertisements the in-window service shows: the game's own features with pictures of the game — a world
/// board in the players' colours, a campaign island, the spells.
/// </summary>
public static class AdCreatives
{
    private static readonly Rgba Navy = new(0.13f, 0.27f, 0.55f, 1f);
    private static readonly Rgba Teal = new(0.05f, 0.45f, 0.5f, 1f);
    private static readonly Rgba Plum = new(0.36f, 0.2f, 0.55f, 1f);
    private static readonly Rgba Amber = new(0.7f, 0.4f, 0.08f, 1f);
    private static readonly Rgba Rose = new(0.62f, 0.2f, 0.38f, 1f);

    private static IReadOnlyList<AdCreative>? all;

    /// <summary>
    /// The first read paints both boards and looks up the skin picture, so it costs far more than
    /// later ones. SkinPicture yields null when no cube skin has the id asked for.
    /// </summary>
    public static IReadOnlyList<AdCreative> All => all ??=
    [
        new("Conquer the world!", "Three world boards, ten castles each. Paint every coast in your colour.", WorldBoard(), Navy, "Three world boards to paint"),
        new("Grow your island", "Every campaign win makes the next island bigger, with more castles to take.", Island(), Teal, "Every win grows the island"),
        new("New looks in the shop", "Stars, waves, rainbows: dress your land in a cube skin, or watch a few short videos for one.", SkinPicture(6), Rose, "Cube skins for your land"),
        new("Freeze your rivals", "One spell and every opponent stands still while your units run.", SpellIcons.Freeze, Plum, "Stop every enemy ball"),
        new("Double your coins", "Cast Double Coins and buy the upgrades that win the match.", SpellIcons.DoubleCoinsIcon, Amber, "Twice the coins in one cast"),
    ];

    /// <summary>The picture of cube skin <paramref name="id"/>, as the shop shows it.</summary>
    private static Texture2D? SkinPicture(int id) =>
        SkinTemplates.CubeSkins.FirstOrDefault(e => e.Id == id) is { } entry ? SkinTemplates.TextureOf(entry) : null;

    /// <summary>A world board seen from above: land in the players' colours, each territory round its castle.</summary>
    public static Texture2D WorldBoard()
    {
        // Without a mask the land test below falls back to the island outline, so a board is still
        // painted. With one, land is where alpha exceeds 0.1, and 1 - v turns the downward v into
        // the mask's upward rows.
        var mask = BoardTemplates.LoadWorldPicture(BoardTemplates.WorldPicturePaths[1]);
        const int w = 320, h = 180;
        var castles = new[] { new Vec2(0.2f, 0.7f), new Vec2(0.5f, 0.75f), new Vec2(0.52f, 0.4f), new Vec2(0.75f, 0.65f), new Vec2(0.28f, 0.3f), new Vec2(0.85f, 0.3f) };
        return Board(w, h, 5, castles, (u, v) => mask is null
            ? Island(u, v) < 0f
            : mask.GetPixel((int)(u * (mask.Width - 1)), (int)((1f - v) * (mask.Height - 1))).a > 0.1f, "world board advertisement");
    }

    /// <summary>A campaign island with four castles.</summary>
    public static Texture2D Island()
    {
        var castles = new[] { new Vec2(0.3f, 0.35f), new Vec2(0.7f, 0.35f), new Vec2(0.35f, 0.7f), new Vec2(0.68f, 0.68f) };
        return Board(240, 150, 10, castles, (u, v) => Island(u, v) < 0f, "island advertisement");
    }

    /// <summary>
    /// Negative on land, positive at sea: distance from the centre, less a radius of 0.85 that the
    /// sine and cosine make ragged. The centre gives about -0.86; the corner (0, 0) gives 1.59 -
    /// 0.85 - 0.09 = 0.65, which is sea.
    /// </summary>
    private static float Island(float u, float v)
    {
        float x = (u - 0.5f) * 2.1f, y = (v - 0.5f) * 2.4f;
        float wobble = 0.12f * MathF.Sin(u * 17f) + 0.09f * MathF.Cos(v * 13f + u * 5f);
        return MathF.Sqrt(x * x + y * y) - 0.85f - wobble;
    }

    private static Texture2D Board(int w, int h, int cell, Vec2[] castles, Func<float, float, bool> land, string name)
    {
        var pairs = ColorSelector.DefaultColorPairs();
        var sea = new Rgba(0.16f, 0.52f, 0.78f, 1f);
        var tex = new Texture2D(w, h, name) { pointFilter = true };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int cx = x / cell, cy = y / cell;
                // Sampling at the cell's centre gives all its pixels one answer, so coasts and
                // borders follow cell edges. With w = 320 and cell = 5, x from 10 to 14 gives u =
                // 12.5 / 320.
                float u = (cx + 0.5f) * cell / w, v = (cy + 0.5f) * cell / h;
                Rgba c;
                if (!land(u, v)) c = Rgba.Lerp(sea, new Rgba(0.3f, 0.65f, 0.9f, 1f), 0.15f * MathF.Sin(x * 0.3f + y * 0.2f) + 0.15f);
                else
                {
                    int owner = 0;
                    float best = float.MaxValue;
                    for (int i = 0; i < castles.Length; i++)
                    {
                        // Scaling u by w / h measures both axes in picture heights; otherwise
                        // territories would stretch sideways on a wide picture. On a tie the
                        // earlier castle keeps the cell.
                        float d = Vec2.DistanceSquared(new Vec2(u * w / h, v), new Vec2(castles[i].X * w / h, castles[i].Y));
                        if (d < best) { best = d; owner = i; }
                    }
                    var pair = pairs[owner % pairs.Length];
                    // One cell is cell / h high in these units, so the castle colour reaches 1.2
                    // cells: 0.08 on the island, where a cell is 10 of 150 pixels.
                    bool isCastle = MathF.Sqrt(best) < 1.2f * cell / h;
                    c = isCastle ? pair.unitColor : pair.tileColor;
                    // Cube edges: each cell a shade darker at its rim, lit from the top left.
                    int ix = x % cell, iy = y % cell;
                    // The dark test comes first and wins where the rims cross. In a five-pixel
                    // cell, column 0 and row 4 darken, then column 1 and row 3 lighten.
                    if (ix == 0 || iy == cell - 1) c = Rgba.Lerp(c, new Rgba(0f, 0f, 0f, 1f), 0.22f);
                    else if (ix == 1 || iy == cell - 2) c = Rgba.Lerp(c, new Rgba(1f, 1f, 1f, 1f), 0.12f);
                }
                // Textures are stored bottom row first; the picture's v runs down from the top.
                tex.SetPixel(x, h - 1 - y, c);
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
