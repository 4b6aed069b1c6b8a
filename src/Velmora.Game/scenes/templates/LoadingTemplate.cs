/*
 * Builds the object trees for two covers as Template values, each holding a function that fills a
 * given root and returns the component that runs the cover. Both trees have the same shape: a
 * canvas on the root, a Container child that holds all the visuals and starts inactive, and the
 * behaviour component on the root itself. That component is handed the container and the parts it
 * needs as fields, so it does not have to search for them by name. Siblings are added back to
 * front, so the order of the calls is also the drawing order.
 */
using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Util;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The two full-screen covers: the loading screen (a board picture, the game's name, a tip in a card and a
/// progress bar) and the loading overlay (one line over a dark veil). Both start hidden and draw over
/// everything else, messages included.
/// </summary>
public static class LoadingTemplate
{
    /// <summary>
    /// One above the overlay's order, so the loading screen covers the overlay if both are up at
    /// once.
    /// </summary>
    public const int ScreenSortingOrder = 100;
    public const int OverlaySortingOrder = 99;

    public static readonly Vec2 TipCardSize = new(860f, 104f);
    public const float TipFontSize = 26f;
    public static readonly Vec2 BarSize = new(640f, 22f);
    public static readonly Rgba TitleColor = new(1f, 0.93f, 0.70f, 1f);
    public static readonly Rgba TipHeadingColor = UiKit.Gold;
    public static readonly Rgba VeilColor = new(0.03f, 0.04f, 0.09f, 0.82f);

    /// <summary>Tips worth reading while the board is made: how the game is won, in a sentence each.</summary>
    public static readonly string[] Tips =
    [
        "Every cube your units touch turns to your colour and pays you coins.",
        "Take a castle's cube and its owner is out: all of their land becomes yours.",
        "Guard your own castle. If its cube falls, the match is lost.",
        "<b>Spawn Unit</b> adds a ball to your army. More balls, more cubes, more coins.",
        "Faster units win head-on meetings: a slower enemy ball is knocked out.",
        "<b>Unit Power</b> lets each ball break through more cubes before it bounces.",
        "Buy <b>Coins Per Cube</b> early and every later conquest pays more.",
        "Balls turn back at the coast. Narrow land bridges are easy to hold.",
        "Every level you gain deals a hand of spell cards. Pick the one the match needs.",
        "The shield spell keeps your cubes safe for a while. Use it when the pressure is on.",
        "Freeze stops every enemy ball in its tracks: a good moment to race for a castle.",
        "The ranking slides a player's row toward the edge as their share of the board grows.",
        "Win a campaign board and the next one is larger, with more castles to take.",
        "Drag to pan, scroll to zoom. Your castle is where the camera starts.",
    ];

    public static readonly Template<LoadingScreen> Screen = new("Loading Screen", root =>
    {
        UiKit.AddCanvas(root, ScreenSortingOrder);
        var container = RectTransform.Create("Container", root.Transform).Stretch();
        // The cover swallows the pointer, so nothing below can be clicked through it.
        UiKit.Panel(container, new Rgba(0.05f, 0.07f, 0.14f, 1f), 0f);

        var bg = RectTransform.Create("Background", container.Transform).Stretch();
        var bgImage = bg.SceneObject.AddComponent<Image>(i =>
        {
            // The first picture stands in until another is chosen; the full array goes to the
            // component below. An empty array would throw here.
            i.sprite = UiArt.LoadingBackgrounds[0];
            i.raycastTarget = false;
        });
        var shade = RectTransform.Create("Vignette", container.Transform).Stretch();
        shade.SceneObject.AddComponent<Image>(i => { i.sprite = UiArt.Vignette; i.raycastTarget = false; });

        var titleGlow = UiKit.Element(container.Transform, "Title Glow", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 150f), new Vec2(760f, 240f));
        // Tinting the glow black at half strength turns it into a soft dark halo. It shares the
        // title's centre and is added first, so it lies behind the letters and keeps them readable
        // on a bright picture.
        titleGlow.SceneObject.AddComponent<Image>(i => { i.sprite = UiArt.Glow; i.color = new Rgba(0f, 0f, 0f, 0.5f); i.raycastTarget = false; });
        var title = UiKit.Label(UiKit.Element(container.Transform, "Title", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 150f), new Vec2(800f, 130f)), GameInfo.Title, 104f, colour: TitleColor);
        title.shadowColor = new Rgba(0.1f, 0.05f, 0f, 0.6f);

        // The lower elements stack upward from the screen's bottom edge: bar 52 to 74, loading
        // text 80 to 108, card 116 to 220. Changing one height or offset means checking its
        // neighbours.
        var card = UiKit.Element(container.Transform, "Tip Card", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 116f), TipCardSize);
        UiKit.Panel(card, UiKit.PanelColor, 22f, blocksPointer: false);
        // Anchored to the card's top edge but pivoted on its own centre, so the 34-unit badge
        // straddles the edge, 17 above and 17 inside.
        var headingRt = UiKit.Element(card.Transform, "Tip Heading", new Vec2(0.5f, 1f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(150f, 34f));
        UiKit.Panel(headingRt, TipHeadingColor, 17f, blocksPointer: false);
        var heading = UiKit.FillLabel(headingRt.Transform, "Text", "TIP", 22f);
        heading.color = new Rgba(0.2f, 0.13f, 0.02f, 1f);
        heading.shadowColor = Rgba.clear;
        var tipRt = RectTransform.Create("Tip", card.Transform).Stretch(20f);
        // Moves the text clear of the badge: the 20-unit inset puts its top at 84 of the card's
        // 104, and this lowers it to 78, below the badge's lower edge at 87.
        tipRt.SetPosition(0f, -6f);
        var tip = UiKit.Label(tipRt, Tips[0], TipFontSize, bold: false);
        // Wrapping and shrinking together let a tip of any length in the list stay inside the
        // card, so TipFontSize is an upper limit.
        tip.wrap = true;
        tip.shrinkToFit = true;

        var barRt = UiKit.Element(container.Transform, "Loading Bar", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 52f), BarSize);
        var bar = UiKit.Bar(barRt, UiKit.Gold);
        var loadingRt = UiKit.Element(container.Transform, "Loading Text", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 80f), new Vec2(300f, 28f));
        UiKit.Label(loadingRt, "Loading…", 20f, bold: false, colour: new Rgba(1f, 1f, 1f, 0.8f));

        // Only the container is switched off. The component goes on the root, which stays active,
        // so it can still run and bring the cover back.
        container.SceneObject.SetActive(false);
        return root.AddComponent<LoadingScreen>(s =>
        {
            s.container = container.SceneObject;
            s.bgImage = bg.SceneObject;
            s.loadingBar = bar;
            s.backgrounds = UiArt.LoadingBackgrounds;
            s.tips = Tips;
            s.tipText = tip;
        });
    });

    public static readonly Template<LoadingOverlay> Overlay = new("Loading Overlay", root =>
    {
        UiKit.AddCanvas(root, OverlaySortingOrder);
        var container = RectTransform.Create("Container", root.Transform).Stretch();
        // The pointer is not let through here, unlike the box below, so the veil blocks clicks on
        // whatever lies under it while the overlay is up.
        UiKit.Panel(container, VeilColor, 0f);
        var box = UiKit.Element(container.Transform, "Box", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(560f, 110f));
        UiKit.Box(box, UiKit.PanelColor, 24f, blocksPointer: false);
        var text = UiKit.FillLabel(box.Transform, "Text", "", 32f);
        // The line's wording is set later through the component, so its length is unknown here and
        // it must shrink to fit the 560-unit box.
        text.shrinkToFit = true;
        container.SceneObject.SetActive(false);
        return root.AddComponent<LoadingOverlay>(o =>
        {
            o.container = container.SceneObject;
            o.text = text;
        });
    });
}
