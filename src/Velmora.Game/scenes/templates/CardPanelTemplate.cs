/*
 * Builds the level-up card choice under a HUD transform and wires it to the components that run
 * it. AddTo lays out the dim, the headings and a row of cards, calling Card once per slot, then
 * gives the panel, the slots and the deck to a CardSelectionManager on the HUD object. Card builds
 * one card's graphics first, because its UpgradeCardUi takes references to them, and then routes
 * the button's click to that component. The panel is left inactive, so nothing shows until it is
 * switched on.
 */
using Velmora.Engine;
using Velmora.Scripts.Game.Player.UpgradeCards;
using Velmora.Spells;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The card choice a level rise opens: a full-screen dim that keeps the pointer off the board and the
/// speed button, a title, and three cards side by side. The whole card is its button.
/// </summary>
public static class CardPanelTemplate
{
    /// <summary>
    /// Sizes the slot array, the loop and the centred row together; a fourth card would widen the
    /// row from 852 to 1148 units.
    /// </summary>
    public const int CardSlots = 3;
    public static readonly Vec2 CardSize = new(260f, 360f);
    public const float CardGap = 36f;
    public static readonly Vec2 CardIconSize = new(128f, 128f);
    public static readonly Rgba DimColor = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Rgba CardColor = new(0.16f, 0.2f, 0.32f, 1f);
    public static readonly Rgba CardFaceColor = new(0.22f, 0.28f, 0.44f, 1f);
    public static readonly Rgba RibbonColor = new(0.36f, 0.78f, 1f, 1f);
    public static readonly Rgba TitleColor = UiKit.Gold;
    public static readonly Rgba DescriptionColor = new(0.86f, 0.9f, 1f, 1f);

    public static void AddTo(Transform hud, Spell[] deck)
    {
        var dim = RectTransform.Create("Card Panel", hud).Stretch();
        UiKit.Panel(dim, DimColor, 0f);
        dim.SceneObject.AddComponent<FocusScope>(s => s.trap = true);
        UiKit.Label(UiKit.Element(dim.Transform, "Title", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, CardSize.Y * 0.5f + 70f), new Vec2(700f, 64f)), "Level Up!", 54f, colour: TitleColor);
        UiKit.Label(UiKit.Element(dim.Transform, "Subtitle", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, CardSize.Y * 0.5f + 28f), new Vec2(700f, 32f)), "Choose a spell", 26f, bold: false);

        var slots = new UpgradeCardUi[CardSlots];
        // Three cards of 260 and two gaps of 36 make 852.
        float total = CardSlots * CardSize.X + (CardSlots - 1) * CardGap;
        for (int i = 0; i < CardSlots; i++)
        {
            // Card centres, measured from the middle of the row: -426 + 130 gives -296 for the
            // first, then steps of 296 give 0 and 296.
            float x = -total * 0.5f + CardSize.X * 0.5f + i * (CardSize.X + CardGap);
            slots[i] = Card(dim.Transform, i, new Vec2(x, -10f));
        }

        // The manager sits on the HUD object rather than on the panel, so switching the panel off
        // does not switch the manager off with it.
        hud.SceneObject.AddComponent<CardSelectionManager>(m =>
        {
            m.panel = dim.SceneObject;
            m.cardUis = slots;
            m.cardsInDeck = deck;
        });
        dim.SceneObject.SetActive(false);
    }

    private static UpgradeCardUi Card(Transform parent, int index, Vec2 position)
    {
        var rt = UiKit.Element(parent, $"card-{index}", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), position, CardSize);
        var background = UiKit.Panel(rt, CardColor, 22f);
        var button = rt.SceneObject.AddComponent<Button>(b => b.targetGraphic = background);

        var ribbonRt = UiKit.Element(rt.Transform, "Rarity", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -12f), new Vec2(CardSize.X - 24f, 10f));
        // Ribbon, face and icon let the pointer through, leaving the card's background as the
        // button's target.
        var rarity = UiKit.Panel(ribbonRt, RibbonColor, 5f, blocksPointer: false);

        var faceRt = UiKit.Element(rt.Transform, "Face", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -34f), new Vec2(CardIconSize.X + 40f, CardIconSize.Y + 40f));
        UiKit.Panel(faceRt, CardFaceColor, 20f, blocksPointer: false);
        var iconRt = UiKit.Element(faceRt.Transform, "Icon", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, CardIconSize);
        var icon = iconRt.SceneObject.AddComponent<Image>(i => { i.raycastTarget = false; i.preserveAspect = true; });

        // The face ends 202 below the card's top (34 + 168), so the name starts 10 below it at
        // 212; a larger icon pushes both down towards the description, which is anchored to the
        // bottom edge.
        var name = UiKit.Label(UiKit.Element(rt.Transform, "Name", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -CardIconSize.Y - 84f), new Vec2(CardSize.X - 24f, 36f)), "", 30f);
        name.shrinkToFit = true;
        var description = UiKit.Label(UiKit.Element(rt.Transform, "Description", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 18f), new Vec2(CardSize.X - 36f, 84f)), "", 20f, TextAnchor.UpperCenter, bold: false, colour: DescriptionColor);
        description.wrap = true;

        var slot = rt.SceneObject.AddComponent<UpgradeCardUi>(c =>
        {
            c.displayName = name;
            c.description = description;
            c.rarityImage = rarity;
            c.iconImage = icon;
            c.backgroundImage = background;
        });
        button.onClick.AddListener(slot.OnClick);
        return slot;
    }
}
