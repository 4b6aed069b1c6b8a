using System.Globalization;
using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Menu.Currencies;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The skin shop on the menu's Skins page: on the left the list in view (unit skins or cube skins, a tab
/// for each), five entries a row, each with its picture, name, the tick of the skin in use, the padlock
/// cover with the price of a skin not owned yet and the advertisement badge; on the right the preview window
/// with the current skin's name over it and the buy and select buttons under it. Canvas units of the
/// 1280×720 reference screen. Script names: the tabs "skins-units" and "skins-cubes", the entries
/// "skin-unit-ID" and "skin-cube-ID", the buttons "skin-buy" and "skin-select".
/// </summary>
public static class SkinShopTemplate
{
    public static readonly Vec2 ListSize = new(700f, 480f);
    public static readonly Vec2 PreviewCardSize = new(480f, 480f);
    public static readonly Vec2 EntrySize = new(124f, 156f);
    public const float EntryGap = 12f;
    public const int Columns = 5;
    public static readonly Vec2 TabSize = new(170f, 52f);
    public static readonly Vec2 ActionButtonSize = new(220f, 66f);
    public static readonly Rgba CoverColor = new(0.05f, 0.07f, 0.15f, 0.62f);
    public static readonly Rgba SelectedRim = new(0.36f, 0.9f, 0.45f, 1f);
    public static readonly Rgba TabIdle = new(0.19f, 0.23f, 0.38f, 1f);

    /// <summary>Fills <paramref name="page"/> with the shop and puts the shop itself, with its 3D preview stage, beside the menu.</summary>
    public static SkinManager Fill(Transform page)
    {
        var world = page.SceneObject.World;

        var list = UiKit.Element(page, "Skin Lists", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(0f, 0f), ListSize);
        UiKit.Box(list, UiKit.PanelColor, 24f);
        var unitTab = Tab(list.Transform, "skins-units", "Units", 0);
        var cubeTab = Tab(list.Transform, "skins-cubes", "Cubes", 1);
        var unitGrid = Grid(list.Transform, "Unit Skin List");
        var cubeGrid = Grid(list.Transform, "Cube Skin List");
        cubeGrid.SceneObject.SetActive(false);

        var units = SkinTemplates.UnitSkins.Select((e, i) => UnitEntry(unitGrid.Transform, e, i)).ToArray();
        var cubes = SkinTemplates.CubeSkins.Select((e, i) => CubeEntry(cubeGrid.Transform, e, i)).ToArray();

        // The preview card is the window itself: the 3D stage behind it is its background (a spotlit
        // backdrop with rounded corners), and the UI draws only the rim, the name and the buttons over it.
        var card = UiKit.Element(page, "Skin Preview", new Vec2(1f, 0.5f), new Vec2(1f, 0.5f), Vec2.Zero, PreviewCardSize);
        var rim = UiKit.Panel(card, Rgba.clear, 24f);
        rim.outlineColor = UiKit.PanelRim;
        rim.outlineWidth = 3f;
        var window = card;
        var name = UiKit.Label(UiKit.Element(card.Transform, "Skin Name", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -14f), new Vec2(440f, 50f)), "", 34f);
        name.shrinkToFit = true;

        var buy = UiKit.Element(card.Transform, "skin-buy", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 26f), ActionButtonSize);
        var buyButton = UiKit.Button(buy, "", UiKit.ButtonColor, 32f);
        var priceLabel = buy.SceneObject.GetComponentInChildren<Text>()!;
        priceLabel.RectTransform!.SetSize(-80f, 0f).SetPosition(24f, 0f);
        priceLabel.shrinkToFit = true;
        var icon = UiKit.Icon(UiKit.Element(buy.Transform, "Currency", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(18f, 0f), new Vec2(46f, 46f)), UiArt.Coin);
        var purchase = buy.SceneObject.AddComponent<PurchaseButton>(p =>
        {
            p.priceText = priceLabel;
            p.currencyTypeImage = icon;
        });
        buyButton.onClick.AddListener(purchase.OnClick);

        var select = UiKit.Element(card.Transform, "skin-select", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 26f), ActionButtonSize);
        var selectButton = UiKit.Button(select, "Select", new Rgba(0.25f, 0.55f, 0.95f, 1f), 30f);

        var inUse = UiKit.Element(card.Transform, "In Use", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 26f), ActionButtonSize);
        UiKit.Icon(UiKit.Element(inUse.Transform, "Tick", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(18f, 0f), new Vec2(44f, 44f)), SkinIcons.Tick);
        var inUseLabel = UiKit.Label(RectTransform.Create("Text", inUse.Transform).Stretch().SetSize(-70f, 0f).SetPosition(26f, 0f), "In use", 30f, colour: SelectedRim);
        inUseLabel.shrinkToFit = true;

        // The shop and its stage live beside the menu, not in it: the match reads the lists while the menu
        // is hidden, and the stage is 3D, floating in front of the camera.
        var shopObject = world.CreateObject("Skin Shop");
        var stage = SkinShopStage.Build(shopObject.Transform);
        var manager = shopObject.AddComponent<SkinManager>(m =>
        {
            m.cubeSkins = cubes;
            m.unitSkins = units;
            m.buyButton = purchase;
            m.buyGoldColor = UiKit.ButtonColor;
            m.buyAdsColor = UiKit.AdButtonColor;
            m.selectButton = select.SceneObject;
            m.currentNameText = name;
            m.inUseMarker = inUse.SceneObject;
            m.spawnedCharacterParent = stage.characterParent;
            m._spawnedCubesParent = stage.cubes;
        });
        selectButton.onClick.AddListener(manager.Select);
        shopObject.AddComponent<SkinPreview>(p =>
        {
            p.frame = window;
            p.stage = stage.root;
            p.backdrop = stage.backdrop;
            p.stageHeight = SkinShopStage.Height;
        });
        var tabs = list.SceneObject.AddComponent<SkinShopTabs>(t =>
        {
            t.unitList = unitGrid.SceneObject;
            t.cubeList = cubeGrid.SceneObject;
            t.unitTab = unitTab.image;
            t.cubeTab = cubeTab.image;
            t.focusColor = UiKit.ButtonColor;
            t.idleColor = TabIdle;
        });
        unitTab.button.onClick.AddListener(tabs.ShowUnits);
        cubeTab.button.onClick.AddListener(tabs.ShowCubes);
        return manager;
    }

    private static (Button button, Image image) Tab(Transform list, string name, string caption, int index)
    {
        var rt = UiKit.Element(list, name, new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(16f + index * (TabSize.X + 10f), -16f), TabSize);
        var button = UiKit.Button(rt, caption, index == 0 ? UiKit.ButtonColor : TabIdle, 26f);
        return (button, rt.SceneObject.GetComponent<Image>()!);
    }

    private static RectTransform Grid(Transform list, string name)
    {
        var grid = RectTransform.Create(name, list).SetAnchor(new Vec2(0.5f, 0f)).SetPivot(new Vec2(0.5f, 0f));
        grid.SetSize(Columns * EntrySize.X + (Columns - 1) * EntryGap, 2f * EntrySize.Y + EntryGap).SetPosition(0f, 40f);
        return grid;
    }

    private static UnitSkin UnitEntry(Transform grid, SkinTemplates.UnitEntry e, int index)
    {
        var parts = Entry(grid, "skin-unit-" + e.Id.ToString(CultureInfo.InvariantCulture), index, SkinIcons.Unit(e.Id, e.Icon));
        var skin = parts.root.AddComponent<UnitSkin>(s =>
        {
            SkinTemplates.Fill(s, e);
            parts.Wire(s);
        });
        parts.button.onClick.AddListener(skin.OnClick);
        return skin;
    }

    private static CubeSkin CubeEntry(Transform grid, SkinTemplates.CubeEntry e, int index)
    {
        var parts = Entry(grid, "skin-cube-" + e.Id.ToString(CultureInfo.InvariantCulture), index, null);
        var skin = parts.root.AddComponent<CubeSkin>(s =>
        {
            SkinTemplates.Fill(s, e);
            parts.Wire(s);
            s.skinImage = parts.picture;
        });
        parts.button.onClick.AddListener(skin.OnClick);
        return skin;
    }

    private sealed record EntryParts(SceneObject root, Button button, Image picture, Text name, SceneObject selected, SceneObject cover, Text price, SceneObject ads)
    {
        public void Wire(SkinBase s)
        {
            s.nameText = name;
            s.isSelected = selected;
            s.isHidden = cover;
            s.priceText = price;
            s.videoAds = ads;
        }
    }

    private static EntryParts Entry(Transform grid, string name, int index, Texture2D? picture)
    {
        int col = index % Columns, row = index / Columns;
        var rt = UiKit.Element(grid, name, new Vec2(0f, 1f), new Vec2(0f, 1f),
            new Vec2(col * (EntrySize.X + EntryGap), -row * (EntrySize.Y + EntryGap)), EntrySize);
        var face = UiKit.Panel(rt, UiKit.CardColor, 16f);
        face.outlineColor = UiKit.PanelRim;
        face.outlineWidth = 2f;
        var button = rt.SceneObject.AddComponent<Button>(b => { b.colors = UiKit.ButtonTints; b.targetGraphic = face; });

        // The plain cube skin has no texture: its picture is a plain tile.
        var pictureRt = UiKit.Element(rt.Transform, "Picture", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -10f), new Vec2(96f, 96f));
        var image = picture is null ? UiKit.Panel(pictureRt, Rgba.white, 10f, blocksPointer: false) : UiKit.Icon(pictureRt, picture);
        if (picture is null) image.preserveAspect = false;
        var label = UiKit.Label(UiKit.Element(rt.Transform, "Name", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 8f), new Vec2(EntrySize.X - 10f, 36f)), "", 20f);
        label.shrinkToFit = true;

        var selected = RectTransform.Create("Selected", rt.Transform).Stretch(-3f);
        var rim = UiKit.Panel(selected, Rgba.clear, 18f, blocksPointer: false);
        rim.outlineColor = SelectedRim;
        rim.outlineWidth = 4f;
        UiKit.Icon(UiKit.Element(selected.Transform, "Tick", new Vec2(0f, 1f), new Vec2(0.5f, 0.5f), new Vec2(14f, -14f), new Vec2(38f, 38f)), SkinIcons.Tick);

        var cover = RectTransform.Create("Locked", rt.Transform).Stretch();
        UiKit.Panel(cover, CoverColor, 16f, blocksPointer: false);
        UiKit.Icon(UiKit.Element(cover.Transform, "Padlock", new Vec2(0f, 1f), new Vec2(0.5f, 0.5f), new Vec2(16f, -16f), new Vec2(32f, 32f)), SkinIcons.Padlock);
        var price = UiKit.Label(UiKit.Element(cover.Transform, "Price", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 44f), new Vec2(EntrySize.X - 16f, 30f)), "", 22f, colour: UiKit.Gold);
        price.shrinkToFit = true;

        var ads = UiKit.Element(rt.Transform, "Ad Badge", new Vec2(1f, 1f), new Vec2(0.5f, 0.5f), new Vec2(-14f, -14f), new Vec2(40f, 30f));
        var badge = UiKit.Panel(ads, UiKit.AdButtonColor, 8f, blocksPointer: false);
        badge.outlineColor = new Rgba(1f, 1f, 1f, 0.8f);
        badge.outlineWidth = 2f;
        UiKit.Icon(RectTransform.Create("Play", ads.Transform).Stretch(6f), PlayIcon.Value);

        return new EntryParts(rt.SceneObject, button, image, label, selected.SceneObject, cover.SceneObject, price, ads.SceneObject);
    }

    private static readonly Lazy<Texture2D> PlayIcon = new(() =>
    {
        var t = new Texture2D(32, 32, "play");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float u = (x + 0.5f) / 32f, v = (y + 0.5f) / 32f;
                bool inside = u > 0.3f && u < 0.78f && MathF.Abs(v - 0.5f) < (0.78f - u) * 0.62f;
                t.SetPixel(x, y, inside ? Rgba.white : Rgba.clear);
            }
        t.MarkChanged();
        return t;
    });
}

/// <summary>
/// The 3D stage behind the shop's preview window, in stage units (the window is <see cref="Height"/> tall):
/// a spotlit backdrop, a turntable tipped toward the viewer with a round floor, the place the dancing model
/// stands, and a three-by-three patch of cubes for the cube skins.
/// </summary>
public static class SkinShopStage
{
    public const string BackdropName = "Backdrop";
    public const float Height = 3f;
    /// <summary>How far the turntable tips toward the viewer, in degrees: the floor and the cube tops show.</summary>
    public const float Tilt = 24f;
    public const float CubeSize = 0.46f;

    public sealed record Parts(SceneObject root, Transform backdrop, Transform characterParent, SceneObject cubes);

    private static readonly Lazy<Texture2D> Spotlight = new(() =>
    {
        const int w = 128, h = 128;
        // Corners as round as the card's rim (24 of its 480 units), cut out of the picture.
        const float corner = 0.05f;
        var t = new Texture2D(w, h, "spotlight");
        var edge = new Rgba(0.09f, 0.12f, 0.25f);
        var centre = new Rgba(0.33f, 0.45f, 0.72f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w - 0.5f, v = (y + 0.5f) / h - 0.62f;
                float d = MathF.Sqrt(u * u * 1.6f + v * v);
                float cu = MathF.Max(MathF.Abs(u) - (0.5f - corner), 0f), cv = MathF.Max(MathF.Abs((y + 0.5f) / h - 0.5f) - (0.5f - corner), 0f);
                float alpha = MathUtil.Clamp01((corner - MathF.Sqrt(cu * cu + cv * cv)) * w);
                t.SetPixel(x, y, Rgba.Lerp(centre, edge, MathUtil.Clamp01(d * 1.9f)).WithAlpha(alpha));
            }
        t.MarkChanged();
        return t;
    });

    public static Parts Build(Transform parent)
    {
        var world = parent.SceneObject.World;
        var root = world.CreateObject("Skin Preview Stage", parent);
        root.SetActive(false);

        var backdrop = world.CreateObject(BackdropName, root.Transform);
        backdrop.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Quad();
            r.sharedMaterial = new Material("skin preview backdrop") { mainTexture = Spotlight.Value, shader = ShaderKind.Unlit, color = new Rgba(1f, 1f, 1f, 0.99f) };
            r.castShadows = false;
        });

        var table = world.CreateObject("Turntable", root.Transform);
        table.Transform.LocalPosition = new Vec3(0f, -0.5f, 0.6f);
        // A negative pitch tips the top toward the viewer, who looks along +z.
        table.Transform.LocalEulerAngles = new Vec3(-Tilt, 0f, 0f);
        var floor = world.CreateObject("Floor", table.Transform);
        floor.Transform.LocalPosition = new Vec3(0f, -0.05f, 0f);
        floor.Transform.LocalScale = new Vec3(1.8f, 0.1f, 1.8f);
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cylinder(32, 1f);
            r.sharedMaterial = new Material("skin preview floor") { color = new Rgba(0.55f, 0.62f, 0.82f) };
        });
        var character = world.CreateObject("Character", table.Transform);
        character.Transform.LocalScale = new Vec3(0.95f);

        var cubes = world.CreateObject("Preview Cubes", table.Transform);
        cubes.Transform.LocalPosition = new Vec3(0f, CubeSize * 0.5f, 0f);
        cubes.Transform.LocalEulerAngles = new Vec3(0f, 30f, 0f);
        var cubeMesh = Primitives.Cube();
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
            {
                var c = world.CreateObject("Cube", cubes.Transform);
                c.Transform.LocalPosition = new Vec3(x * CubeSize * 1.02f, 0f, z * CubeSize * 1.02f);
                c.Transform.LocalScale = new Vec3(CubeSize);
                c.AddComponent<MeshRenderer>(r => r.mesh = cubeMesh);
            }
        cubes.SetActive(false);
        return new Parts(root, backdrop.Transform, character.Transform, cubes);
    }
}
