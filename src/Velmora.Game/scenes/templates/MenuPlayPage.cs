/*
 * Lays out the menu's play page and wires its controls to the MenuManager that the page context
 * brings. Fill places every card at a fixed offset from the page's centre, so a card's size and
 * its neighbours' positions have to change together. The builders only create and connect: the
 * level label and name field are stored on the menu, while the daily card's labels and the colour
 * swatches go to BoardOfTheDayCard and ColorChoiceUi. Play buttons lead back to the menu, with a
 * map type number for the campaign and world boards and a separate method for the daily board.
 */
using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The play page: on the left the player's card (name and colour), on the right the campaign at the stored
/// level and the three world boards, each with its play button.
/// </summary>
public static class MenuPlayPage
{
    public static readonly Vec2 PlayerCardSize = new(420f, 440f);
    /// <summary>
    /// Six columns fill the player card exactly: 6 * 54 + 5 * 8 = 364, which with a margin of 28 on
    /// both sides makes its width of 420. Changing the count, swatch size or gap means working this
    /// sum out again.
    /// </summary>
    public const int ColourColumns = 6;
    public const float SwatchSize = 54f;
    public const float SwatchGap = 8f;

    /// <summary>Captions of the world boards in map-type order (1 to 3), with a line about each.</summary>
    public static readonly (string title, string line)[] WorldBoards =
    [
        ("Europe", "10 castles from Lisbon to the Urals"),
        ("Old World", "10 castles over three continents"),
        ("The World", "10 castles, every continent"),
    ];

    /// <summary>
    /// The menu component must exist before this runs, because the builders write to its fields and
    /// bind its methods.
    /// </summary>
    public static void Fill(MenuPageContext context)
    {
        var page = context.Page;
        var menu = context.Menu;
        PlayerCard(page, menu);

        // The campaign: a card with the level it plays, and beside it the board of the day.
        var campaign = UiKit.Element(page, "Campaign Card", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(114f, 127f), new Vec2(428f, 190f));
        UiKit.Box(campaign, UiKit.PanelColor, 26f, blocksPointer: false);
        var pictureRt = UiKit.Element(campaign.Transform, "Picture", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(16f, 0f), new Vec2(150f, 156f));
        UiKit.Panel(pictureRt, new Rgba(0f, 0f, 0f, 0.25f), 18f, blocksPointer: false);
        UiKit.Icon(RectTransform.Create("Image", pictureRt.Transform).Stretch(6f), MenuArt.TutorialCastle);
        UiKit.Label(UiKit.Element(campaign.Transform, "Heading", new Vec2(0, 1), new Vec2(0, 1), new Vec2(182f, -14f), new Vec2(230f, 46f)), "Campaign", 38f, TextAnchor.MiddleLeft).shrinkToFit = true;
        var levelRt = UiKit.Element(campaign.Transform, "Level", new Vec2(0, 1), new Vec2(0, 1), new Vec2(182f, -124f), new Vec2(104f, 36f));
        UiKit.Panel(levelRt, new Rgba(0f, 0f, 0f, 0.3f), 18f, blocksPointer: false);
        // The menu keeps this label so that it can write the level later; the page itself never
        // reads the stored level.
        menu.levelText = UiKit.FillLabel(levelRt.Transform, "Text", "Level 0", 22f);
        menu.levelText.shrinkToFit = true;
        menu.levelText.color = UiKit.Gold;
        UiKit.Label(UiKit.Element(campaign.Transform, "Line", new Vec2(0, 1), new Vec2(0, 1), new Vec2(184f, -58f), new Vec2(230f, 50f)), "Every win: a bigger board, more castles", 18f, TextAnchor.MiddleLeft, bold: false, colour: UiKit.MutedTextColor).wrap = true;
        var play = UiKit.Button(UiKit.Element(campaign.Transform, "play-campaign", new Vec2(1, 0), new Vec2(1, 0), new Vec2(-16f, 16f), new Vec2(122f, 56f)), "Play", UiKit.ButtonColor, 30f);
        play.onClick.AddListener(() => menu.StartGame((int)MapType.Adventure));
        // Names the campaign's Play button as the page's first control for focus, so the button
        // has to be created before this line.
        page.SceneObject.AddComponent<FocusScope>(s => s.first = play);
        // The daily card is 204 wide and centred at 438, so it starts at 336, 8 units right of the
        // campaign card's edge at 114 + 214 = 328. The third world board below is centred at 438
        // too.
        DailyCard(page, menu);

        UiKit.Label(UiKit.Element(page, "World Heading", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(220f, -6f), new Vec2(640f, 32f)), "World boards", 26f, TextAnchor.MiddleLeft);
        DifficultyTemplate.AddTo(page, new Vec2(540f, -6f));
        var pictures = Scenes.MenuScene.WorldPictures();
        for (int i = 0; i < WorldBoards.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own number. A
            // handler reading i would see its value after the loop, 3, whichever card was clicked.
            int type = i + 1;
            // The middle card sits at 220 and the others 218 to either side, giving centres at 2,
            // 220 and 438. With cards 204 wide that leaves gaps of 14, and the row runs from -100
            // to 540, level with the left edge of the campaign card and the right edge of the
            // daily card.
            var card = UiKit.Element(page, $"World Card {type}", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(220f + (i - 1) * 218f, -132f), new Vec2(204f, 180f));
            UiKit.Box(card, UiKit.PanelColor, 22f, blocksPointer: false);
            var map = UiKit.Element(card.Transform, "Map", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -8f), new Vec2(184f, 52f));
            UiKit.Panel(map, new Rgba(0.16f, 0.45f, 0.72f, 1f), 12f, blocksPointer: false);
            // The picture list may be shorter than the boards or hold a null; such a card shows
            // its plain blue map panel and still gets its captions and Play button.
            if (i < pictures.Count && pictures[i] is { } picture)
                UiKit.Icon(RectTransform.Create("Land", map.Transform).Stretch(5f), picture, new Rgba(0.55f, 0.85f, 0.45f, 1f));
            UiKit.Label(UiKit.Element(card.Transform, "Title", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -62f), new Vec2(184f, 30f)), WorldBoards[i].title, 26f);
            // Two lines at a readable size: shrunk to one line it was a few pixels high in a small window.
            var line = UiKit.Label(UiKit.Element(card.Transform, "Line", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -88f), new Vec2(184f, 38f)), WorldBoards[i].line, 16f, bold: false, colour: UiKit.MutedTextColor);
            line.wrap = true;
            var button = UiKit.Button(UiKit.Element(card.Transform, $"play-ww{type}", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 8f), new Vec2(150f, 40f)), "Play", UiKit.ButtonColor, 22f);
            button.onClick.AddListener(() => menu.StartGame(type));
        }
    }

    /// <summary>The board of the day: one board for everyone each calendar day, with the day's best and the streak of days won.</summary>
    private static void DailyCard(Transform page, MenuManager menu)
    {
        var card = UiKit.Element(page, "Daily Card", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(438f, 127f), new Vec2(204f, 190f));
        UiKit.Box(card, UiKit.PanelColor, 22f, blocksPointer: false);
        var ct = card.Transform;
        UiKit.Label(UiKit.Element(ct, "Heading", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -8f), new Vec2(184f, 30f)), "Board of the day", 22f).shrinkToFit = true;
        var date = UiKit.Label(UiKit.Element(ct, "Date", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -38f), new Vec2(184f, 22f)), "", 16f, bold: false, colour: UiKit.MutedTextColor);
        var best = UiKit.Label(UiKit.Element(ct, "Best", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -62f), new Vec2(184f, 24f)), "", 17f);
        best.shrinkToFit = true;
        var streak = UiKit.Label(UiKit.Element(ct, "Streak", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -88f), new Vec2(184f, 26f)), "", 19f, colour: UiKit.Gold);
        streak.shrinkToFit = true;
        var play = UiKit.Button(UiKit.Element(ct, "play-daily", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 12f), new Vec2(150f, 50f)), "Play", UiKit.ButtonColor, 26f);
        play.onClick.AddListener(menu.StartBoardOfTheDay);
        // Date, best and streak are created empty above and handed over here, so this builder
        // works out none of the day's figures.
        card.SceneObject.AddComponent<BoardOfTheDayCard>(c =>
        {
            c.dateText = date;
            c.bestText = best;
            c.streakText = streak;
        });
    }

    private static void PlayerCard(Transform page, MenuManager menu)
    {
        var card = UiKit.Element(page, "Player Card", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(-370f, 0f), PlayerCardSize);
        UiKit.Box(card, UiKit.PanelColor, 26f, blocksPointer: false);
        var ct = card.Transform;
        UiKit.Label(UiKit.Element(ct, "Name Heading", new Vec2(0, 1), new Vec2(0, 1), new Vec2(28f, -18f), new Vec2(360f, 32f)), "Your name", 24f, TextAnchor.MiddleLeft, colour: UiKit.MutedTextColor);
        var field = UiKit.TextField(UiKit.Element(ct, "name-field", new Vec2(0, 1), new Vec2(0, 1), new Vec2(28f, -54f), new Vec2(364f, 58f)), PlayerNames.Default, 28f);
        // While typing only the cut applies (spaces between words stay); the rest of the cleaning runs when the edit ends.
        field.onValueChanged.AddListener(text =>
        {
            // Text that Limit leaves alone needs no further work. Otherwise the cut text is
            // written back without notifying, since a normal change would call this handler again.
            // The notice depends on the text as typed, because the cut version would no longer be
            // too long.
            var limited = PlayerNames.Limit(text);
            if (limited == text) return;
            field.SetTextWithoutNotify(limited);
            if (PlayerNames.IsTooLong(text)) menu.NameCut();
        });
        // The final text is not passed on; the menu gets the field itself on the next line.
        field.onEndEdit.AddListener(_ => menu.SaveName());
        menu.nameInputField = field;

        UiKit.Label(UiKit.Element(ct, "Colour Heading", new Vec2(0, 1), new Vec2(0, 1), new Vec2(28f, -136f), new Vec2(250f, 32f)), "Your colour", 24f, TextAnchor.MiddleLeft, colour: UiKit.MutedTextColor);
        var chosenRt = UiKit.Element(ct, "Chosen Colour", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-28f, -124f), new Vec2(88f, 88f));
        UiKit.Panel(chosenRt, new Rgba(0f, 0f, 0f, 0.25f), 20f, blocksPointer: false);
        // Shows the first default pair until ColorChoiceUi, which receives this image below,
        // changes it.
        var chosen = UiKit.Icon(RectTransform.Create("Picture", chosenRt.Transform).Stretch(6f), MenuArt.Swatch(ColorSelector.DefaultColorPairs()[0]));

        var pairs = ColorSelector.DefaultColorPairs();
        // Buttons and rings share the index of their colour pair, so entry i of each array belongs
        // to the same swatch.
        var buttons = new Button[pairs.Length];
        var rings = new SceneObject[pairs.Length];
        for (int i = 0; i < pairs.Length; i++)
        {
            // Swatches fill row by row. For i = 7 this gives column 1, row 1, and with a pitch of
            // 54 + 8 = 62 the swatch lands at x = 28 + 62 = 90 and y = -226 - 62 = -288.
            int col = i % ColourColumns, row = i / ColourColumns;
            var rt = UiKit.Element(ct, $"color-{i}", new Vec2(0, 1), new Vec2(0, 1), new Vec2(28f + col * (SwatchSize + SwatchGap), -226f - row * (SwatchSize + SwatchGap)), new Vec2(SwatchSize, SwatchSize));
            var face = UiKit.Panel(rt, new Rgba(1f, 1f, 1f, 0.12f), 12f);
            // The mark of the chosen colour: a gold frame round the swatch, behind it.
            var ringRt = RectTransform.Create("Ring", rt.Transform).Stretch(-4f);
            // The ring reaches 4 units past the swatch on each side, 62 across, so it takes half
            // of the 8-unit gap and two neighbouring rings would just touch.
            var ring = UiKit.Panel(ringRt, UiKit.Gold, 15f, blocksPointer: false);
            ring.gloss = 0.6f;
            ringRt.SceneObject.SetActive(false);
            // Created after the ring so that it draws over it, leaving only the ring's rim in
            // view.
            UiKit.Icon(RectTransform.Create("Swatch", rt.Transform).Stretch(4f), MenuArt.Swatch(pairs[i]));
            buttons[i] = rt.SceneObject.AddComponent<Button>(b => { b.colors = UiKit.ButtonTints; b.targetGraphic = face; });
            rings[i] = ringRt.SceneObject;
        }
        // Added after the loop, when both arrays are full. All rings start hidden, so the mark on
        // the chosen colour is left to this component.
        card.SceneObject.AddComponent<ColorChoiceUi>(c =>
        {
            c.buttons = buttons;
            c.rings = rings;
            c.chosenImage = chosen;
        });

        // The hint's top is 22 + 56 = 78 above the card's bottom, or 362 below its top. The second
        // row of swatches ends at 226 + 62 + 54 = 342, so twelve colours fit; a third row would
        // end at 404 and run into the hint.
        var hint = UiKit.Label(UiKit.Element(ct, "Hint", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 22f), new Vec2(364f, 56f)), "Your balls, cubes and castle wear this colour; the computer players take the others.", 18f, bold: false, colour: UiKit.MutedTextColor);
        hint.wrap = true;
    }
}
