using Velmora.Content.Spells;
using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The skins on sale, in list order: ids, names, prices in gold or in rewarded advertisements, and for
/// cube skins the texture with its offset, tiling and colouring. Entry 0 of each kind is the plain look and
/// always owned. Computer players draw their cube skin from the entries after the first that are not marked
/// HumanOnly (the two that keep their own colours are the human's: a rival's land never loses its colour), and
/// their unit skin from any entry but the first. A skin appended to the list is a rival's too unless marked.
/// </summary>
public static class SkinTemplates
{
    public sealed record CubeEntry(int Id, string Name, int Cost, int Ads, Func<Texture2D>? Texture, Vec2 Offset, Vec2 Tiling, bool KeepOwnColours = false, bool HumanOnly = false);

    /// <summary>A unit skin: its model on the board and the hat its shop picture paints on the ball (none: the plain ball).</summary>
    public sealed record UnitEntry(int Id, string Name, int Cost, int Ads, Template<SceneObject> Model, Action<IconPainter>? Icon = null);

    private static readonly Vec2 Whole = Vec2.One;

    public static readonly CubeEntry[] CubeSkins =
    [
        new(0, "Plain", 0, 0, null, Vec2.Zero, Whole),
        new(1, "Stripes", 100, 0, CubePatterns.Stripes, Vec2.Zero, Whole),
        new(2, "Checks", 250, 0, CubePatterns.Checks, Vec2.Zero, Whole),
        new(3, "Dots", 0, 2, CubePatterns.Dots, new Vec2(0.25f, 0.25f), Whole),
        new(4, "Bricks", 450, 0, CubePatterns.Bricks, Vec2.Zero, Whole),
        new(5, "Waves", 700, 0, CubePatterns.Waves, Vec2.Zero, new Vec2(1f, 0.5f)),
        new(6, "Stars", 0, 3, CubePatterns.Stars, Vec2.Zero, Whole),
        new(7, "Wood", 1000, 0, CubePatterns.Wood, Vec2.Zero, Whole, KeepOwnColours: true, HumanOnly: true),
        new(8, "Gradient", 1500, 0, CubePatterns.Gradient, Vec2.Zero, Whole, HumanOnly: true),
        new(9, "Rainbow", 2000, 0, CubePatterns.Rainbow, Vec2.Zero, new Vec2(0.5f, 0.5f), KeepOwnColours: true, HumanOnly: true),
    ];

    public static readonly UnitEntry[] UnitSkins =
    [
        new(0, "Plain ball", 0, 0, UnitTemplate.DefaultBall),
        new(1, "Cat ears", 100, 0, UnitModels.Model("Cat ears model", Hats.CatEars), SkinIcons.CatEars),
        new(2, "Party hat", 250, 0, UnitModels.Model("Party hat model", Hats.PartyHat), SkinIcons.PartyHat),
        new(3, "Sunglasses", 0, 2, UnitModels.Model("Sunglasses model", Hats.Sunglasses), SkinIcons.Sunglasses),
        new(4, "Horns", 450, 0, UnitModels.Model("Horns model", Hats.Horns), SkinIcons.Horns),
        new(5, "Top hat", 700, 0, UnitModels.Model("Top hat model", Hats.TopHat), SkinIcons.TopHat),
        new(6, "Propeller cap", 0, 3, UnitModels.Model("Propeller cap model", Hats.PropellerCap), SkinIcons.PropellerCap),
        new(7, "Viking helmet", 1000, 0, UnitModels.Model("Viking helmet model", Hats.VikingHelmet), SkinIcons.VikingHelmet),
        new(8, "Halo", 1500, 0, UnitModels.Model("Halo model", Hats.Halo), SkinIcons.Halo),
        new(9, "Crown", 2000, 0, UnitModels.Model("Crown model", Hats.Crown), SkinIcons.Crown),
    ];

    // One texture per skin for the whole run: every player wearing it, and the shop, share it.
    private static readonly Dictionary<int, Texture2D> textures = new();
    private static readonly object gate = new();

    public static Texture2D? TextureOf(CubeEntry e)
    {
        if (e.Texture is null) return null;
        lock (gate)
        {
            if (!textures.TryGetValue(e.Id, out var t)) textures[e.Id] = t = e.Texture();
            return t;
        }
    }

    public static void Fill(CubeSkin s, CubeEntry e)
    {
        s.id = e.Id;
        s.skinName = e.Name;
        s.cost = e.Cost;
        s.unlockWithRewardedAdNumber = e.Ads;
        s.skinSprite = TextureOf(e);
        s.offset = e.Offset;
        s.tiling = e.Tiling;
        s.disableColoring = e.KeepOwnColours;
        s.humanOnly = e.HumanOnly;
    }

    public static void Fill(UnitSkin s, UnitEntry e)
    {
        s.id = e.Id;
        s.skinName = e.Name;
        s.cost = e.Cost;
        s.unlockWithRewardedAdNumber = e.Ads;
        s.skinObject = e.Model;
    }

    /// <summary>The skin lists without a shop around them, for a match started straight from the command line.</summary>
    public static readonly Template<SkinManager> Lists = new("Skins", root =>
    {
        var cubes = CubeSkins.Select(e => root.World.CreateObject("Cube skin " + e.Id, root.Transform).AddComponent<CubeSkin>(s => Fill(s, e))).ToArray();
        var units = UnitSkins.Select(e => root.World.CreateObject("Unit skin " + e.Id, root.Transform).AddComponent<UnitSkin>(s => Fill(s, e))).ToArray();
        return root.AddComponent<SkinManager>(m =>
        {
            m.cubeSkins = cubes;
            m.unitSkins = units;
        });
    });
}
