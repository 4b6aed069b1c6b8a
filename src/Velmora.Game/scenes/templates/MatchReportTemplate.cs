/*
 * Lays the match's result extras and the statistics overlay into the HUD, and wires them to one
 * MatchReport component. AddTo creates that report first, because the buttons under both end
 * panels bind to its methods, then fills the victory and defeat boxes and builds the overlay last.
 * Texts that depend on the match start empty here; the report and the StatisticsView receive
 * references to the labels, images and rows instead. The overlay's Back button calls the report
 * again, which is why StatisticsOverlay takes it as an argument.
 */
using Velmora.Content;
using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The end panels' extras and the "Statistics" view, laid into the HUD: the star row and the board seed on the
/// victory panel, a summary line and the board seed on the defeat panel, "Statistics" and "Replay this board"
/// above each panel's main buttons, and the statistics overlay (graph on the left, table on the right).
/// Positions are canvas units of the 1280×720 reference screen.
/// </summary>
public static class MatchReportTemplate
{
    public static readonly Rgba SecondaryButtonColor = new(0.28f, 0.52f, 0.94f, 1f);
    /// <summary>
    /// With SecondaryButtonGap at 212, a width of 200 leaves 12 units between neighbours; widening
    /// the buttons means widening the gap too.
    /// </summary>
    public static readonly Vec2 SecondaryButtonSize = new(200f, 56f);
    /// <summary>From the middle of one of the three buttons under an end panel's result to the next.</summary>
    public const float SecondaryButtonGap = 212f;
    /// <summary>
    /// Height of the row's lower edge above the bottom of the end panel's box; the board seed, 8 to
    /// 30 units up, lies below it.
    /// </summary>
    public const float SecondaryRowY = 114f;
    public const float StarSize = 92f;
    public const float StarSpacing = 150f;

    /// <summary>
    /// Fits its contents closely: the cards take 640 + 520 and two side margins of 20, leaving 16
    /// between them. Under the cards, 636 - 84 - 480 = 72 units remain, exactly the Back button's
    /// height of 56 plus its offset of 16.
    /// </summary>
    public static readonly Vec2 StatisticsBoxSize = new(1216f, 636f);
    public static readonly Vec2 PlotCardSize = new(640f, 480f);
    /// <summary>
    /// Sits 60 from the left and 56 from the bottom of the plot card, which leaves 16 on the right
    /// and 40 on top for the axis caption. The view gets the same size as plotSize, so a change
    /// here reaches both.
    /// </summary>
    public static readonly Vec2 PlotSize = new(564f, 384f);
    public static readonly Vec2 TableCardSize = new(520f, 480f);
    public const float TableRowHeight = 35f;
    public const float CellGap = 3f;
    /// <summary>
    /// Number of rows built up front. They start 40 below the card's top, so eleven of 35 end at
    /// 425 of the card's 480 units.
    /// </summary>
    public const int TableRows = 11;
    public const int ShareTicks = 6;
    /// <summary>
    /// One label more than there are steps, since both ends of the axis carry one: four steps would
    /// need five labels.
    /// </summary>
    public const int TimeTicks = TerritoryGraph.MaxTimeSteps + 1;
    public static readonly Rgba CardInk = TerritoryGraph.Ink;
    public static readonly Rgba CardMuted = new(0.36f, 0.40f, 0.55f, 1f);

    /// <summary>Adds everything to the HUD <paramref name="hud"/> under <paramref name="root"/>; the boxes are the end panels' inner boxes.</summary>
    public static MatchReport AddTo(Transform root, GameUi hud, Transform victoryBox, Transform defeatBox)
    {
        // Added with nothing set, because its fields are filled below as the parts come into
        // being, while the buttons already need its methods.
        var report = root.SceneObject.AddComponent<MatchReport>(_ => { });
        hud.report = report;

        report.victoryStars = Stars(victoryBox);
        // Takes the same place as the star row (centre 180 below the box's top against 172), so
        // the two would overlap if shown together; the report holds a reference to each.
        var noStars = UiKit.Element(victoryBox, "No Stars", new Vec2(0.5f, 1), new Vec2(0.5f, 0.5f), new Vec2(0f, -180f), new Vec2(560f, 40f));
        UiKit.Label(noStars, "World boards earn no stars: the campaign does.", 20f, bold: false, colour: UiKit.MutedTextColor);
        report.noStars = noStars.SceneObject;

        var summary = UiKit.Element(defeatBox, "Summary", new Vec2(0.5f, 1), new Vec2(0.5f, 0.5f), new Vec2(0f, -160f), new Vec2(600f, 34f));
        report.defeatSummary = UiKit.Label(summary, "", 21f, colour: UiKit.TextColor);
        // The text is set later and its length isn't known here, so it shrinks to stay within the
        // 600 units.
        report.defeatSummary.shrinkToFit = true;

        // Both boxes get elements of the same names, so looking one up by name has to start from
        // the right box.
        foreach (var box in new[] { victoryBox, defeatBox })
        {
            SecondaryButton(box, "hud-stats", "Statistics", -SecondaryButtonGap, report.OpenStatistics);
            SecondaryButton(box, "hud-replay", "Replay this board", 0f, report.ReplayBoard);
            // Created with an empty click: the real handler belongs to a component that needs this
            // button first, so it is attached below.
            var watch = SecondaryButton(box, "hud-watch", "Watch replay", SecondaryButtonGap, () => { });
            // Not before the recording is whole: a defeat that offers a revive has not ended the match.
            watch.interactable = false;
            var watcher = watch.SceneObject.AddComponent<Scripts.Menu.Replays.WatchReplayButton>(w => w.button = watch);
            watch.onClick.AddListener(watcher.Watch);
            var seed = UiKit.Element(box, "Board Seed", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 8f), new Vec2(400f, 22f));
            BoardSeedLabel.AddTo(seed);
        }

        report.statistics = StatisticsOverlay(root, report);
        return report;
    }

    /// <summary>
    /// Builds three slots and their captions side by side and hands them to a StarRow, which
    /// receives the stars and captions but not the shades or sockets behind them.
    /// </summary>
    private static StarRow Stars(Transform box)
    {
        var row = UiKit.Element(box, "Stars", new Vec2(0.5f, 1), new Vec2(0.5f, 0.5f), new Vec2(0f, -172f), new Vec2(StarSpacing * 3f, StarSize + 40f));
        var stars = new Image[3];
        var captions = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Counts from the middle slot, giving -150, 0 and 150.
            float x = (i - 1) * StarSpacing;
            // The middle star sits a little higher, as a crown.
            float lift = i == 1 ? 10f : 0f;
            // Half a star below the row's top puts the outer stars' upper edges level with it; the
            // lifted middle one rises 10 above.
            var slot = UiKit.Element(row.Transform, $"Star {i + 1}", new Vec2(0.5f, 1), new Vec2(0.5f, 0.5f), new Vec2(x, -StarSize * 0.5f + lift), new Vec2(StarSize, StarSize));
            UiKit.Icon(RectTransform.Create("Shade", slot.Transform).Stretch(-10f), UiArt.Glow, new Rgba(0f, 0f, 0f, 0.22f)).preserveAspect = false;
            UiKit.Icon(RectTransform.Create("Socket", slot.Transform).Stretch(), UiArt.StarSocket);
            var star = UiKit.Icon(RectTransform.Create("Star", slot.Transform).Stretch(), UiArt.RewardStar);
            stars[i] = star;
            // As wide as the star spacing, so neighbouring captions meet without overlapping;
            // longer rules shrink.
            var caption = UiKit.Element(row.Transform, $"Rule {i + 1}", new Vec2(0.5f, 0), new Vec2(0.5f, 0f), new Vec2(x, 8f), new Vec2(StarSpacing, 26f));
            captions[i] = UiKit.Label(caption, "", 17f);
            captions[i].shrinkToFit = true;
        }
        return row.SceneObject.AddComponent<StarRow>(r =>
        {
            r.stars = stars;
            r.captions = captions;
        });
    }

    /// <summary>
    /// Places a button on the shared row, x units from the middle of the box, and returns it so the
    /// caller can change it further.
    /// </summary>
    private static Button SecondaryButton(Transform box, string name, string caption, float x, Action onClick)
    {
        var rt = UiKit.Element(box, name, new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(x, SecondaryRowY), SecondaryButtonSize);
        var button = UiKit.Button(rt, caption, SecondaryButtonColor, 22f);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Builds the overlay from the outside in: dimmed backdrop, box, graph card, table card, Back
    /// button. The view is added midway and given its remaining fields as those parts are made.
    /// </summary>
    private static StatisticsView StatisticsOverlay(Transform root, MatchReport report)
    {
        var dim = RectTransform.Create("Statistics", root).Stretch();
        UiKit.Panel(dim, new Rgba(0.02f, 0.03f, 0.08f, 0.7f), 0f);
        // Sits on the backdrop, the object that is switched on and off, so the scope comes and
        // goes with the overlay.
        dim.SceneObject.AddComponent<FocusScope>(s => s.trap = true);
        var box = UiKit.Element(dim.Transform, "Box", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, StatisticsBoxSize);
        var boxImage = UiKit.Box(box, new Rgba(0.12f, 0.15f, 0.27f, 0.98f), 28f);
        boxImage.outlineColor = SecondaryButtonColor.WithAlpha(0.6f);
        boxImage.outlineWidth = 3f;

        // Centred 6 below the box's top edge and 74 high, so it stands 31 above the box. The
        // corner radius of 37 is half the height, which rounds the ends fully.
        var ribbon = UiKit.Element(box.Transform, "Title", new Vec2(0.5f, 1), new Vec2(0.5f, 0.5f), new Vec2(0f, -6f), new Vec2(340f, 74f));
        var ribbonImage = UiKit.Panel(ribbon, new Rgba(0.14f, 0.26f, 0.52f, 1f), 37f, blocksPointer: false);
        ribbonImage.gloss = 0.6f;
        ribbonImage.outlineColor = SecondaryButtonColor;
        ribbonImage.outlineWidth = 3f;
        ribbonImage.shadowColor = UiKit.DropShadow;
        var title = UiKit.FillLabel(ribbon.Transform, "Text", "Statistics", 42f);
        title.shadowColor = new Rgba(0f, 0f, 0f, 0.6f);
        var summary = UiKit.Label(UiKit.Element(box.Transform, "Summary", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -46f), new Vec2(1100f, 30f)), "", 19f, bold: false, colour: UiKit.MutedTextColor);

        var view = dim.SceneObject.AddComponent<StatisticsView>(v =>
        {
            v.panel = dim.SceneObject;
            v.summary = summary;
            v.plotSize = PlotSize;
        });

        // The graph: a light card, share labels down the left, time labels along the bottom.
        var plotCard = UiKit.Element(box.Transform, "Graph", new Vec2(0, 1), new Vec2(0, 1), new Vec2(20f, -84f), PlotCardSize);
        UiKit.Panel(plotCard, TerritoryGraph.Paper, 16f, blocksPointer: false);
        UiKit.Label(UiKit.Element(plotCard.Transform, "Share Axis", new Vec2(0, 1), new Vec2(0, 1), new Vec2(14f, -6f), new Vec2(300f, 24f)), "Share of the board", 16f, TextAnchor.MiddleLeft, colour: CardMuted);
        var plot = UiKit.Element(plotCard.Transform, "Plot", new Vec2(0, 0), new Vec2(0, 0), new Vec2(60f, 56f), PlotSize);
        // White leaves the graph's own colours untinted.
        view.graphImage = plot.SceneObject.AddComponent<Image>(i =>
        {
            i.color = Rgba.white;
            i.raycastTarget = false;
        });
        var shareLabels = new Text[ShareTicks];
        // Each label starts at the plot's lower left corner, its right edge 8 units left of the
        // plot and its middle on the tick, so only its height has to be set to place it.
        for (int i = 0; i < ShareTicks; i++)
        {
            var rt = UiKit.Element(plot.Transform, $"Share {i}", new Vec2(0, 0), new Vec2(1, 0.5f), new Vec2(-8f, 0f), new Vec2(54f, 20f));
            shareLabels[i] = UiKit.Label(rt, "", 15f, TextAnchor.MiddleRight, colour: CardMuted);
            shareLabels[i].shadowColor = Rgba.clear;
        }
        var timeLabels = new Text[TimeTicks];
        // Centred on the tick and hanging 6 units below the plot; here only the sideways position
        // is left to set.
        for (int i = 0; i < TimeTicks; i++)
        {
            var rt = UiKit.Element(plot.Transform, $"Time {i}", new Vec2(0, 0), new Vec2(0.5f, 1), new Vec2(0f, -6f), new Vec2(60f, 20f));
            timeLabels[i] = UiKit.Label(rt, "", 15f, colour: CardMuted);
            timeLabels[i].shadowColor = Rgba.clear;
        }
        view.shareLabels = shareLabels;
        view.timeLabels = timeLabels;
        var timeAxis = UiKit.Element(plotCard.Transform, "Time Axis", new Vec2(1, 0), new Vec2(1, 0), new Vec2(-16f, 6f), new Vec2(420f, 22f));
        var timeCaption = UiKit.Label(timeAxis, "game time (min:s)  ·  ringed cross: a castle fell", 15f, TextAnchor.MiddleRight, bold: false, colour: CardMuted);
        timeCaption.shadowColor = Rgba.clear;

        // The table, which is also the legend.
        var tableCard = UiKit.Element(box.Transform, "Table", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-20f, -84f), TableCardSize);
        UiKit.Panel(tableCard, TerritoryGraph.Paper, 16f, blocksPointer: false);
        // One width per entry of StatisticsView.Columns, in the same order; this array's length
        // drives the header and the cells, so a new column needs a width here. They add up to 388,
        // and with the left margin and the name column reach 518 of the card's 520 units.
        float[] widths = [52f, 56f, 52f, 58f, 48f, 50f, 72f];
        const float nameWidth = 120f, left = 10f;
        var header = UiKit.Element(tableCard.Transform, "Header", new Vec2(0, 1), new Vec2(0, 1), new Vec2(0f, -8f), new Vec2(TableCardSize.X, 28f));
        // The 26 units before the name hold the row's colour line, 20 wide, and a gap of 6.
        Cell(header.Transform, "Player", left + 26f, nameWidth - 26f, TextAnchor.MiddleLeft, CardMuted, true);
        float cx = left + nameWidth;
        for (int c = 0; c < widths.Length; c++)
        {
            Cell(header.Transform, StatisticsView.Columns[c], cx, widths[c], TextAnchor.MiddleRight, CardMuted, true);
            cx += widths[c];
        }
        var rows = new StatisticsView.Row[TableRows];
        for (int i = 0; i < TableRows; i++)
        {
            // Row 0 starts at 40, just under the header, which ends at 36; row 10 starts at 390.
            var rowRt = UiKit.Element(tableCard.Transform, $"Row {i}", new Vec2(0, 1), new Vec2(0, 1), new Vec2(0f, -40f - i * TableRowHeight), new Vec2(TableCardSize.X, TableRowHeight));
            if (i % 2 == 0) UiKit.Panel(RectTransform.Create("Stripe", rowRt.Transform).Stretch(4f), new Rgba(0.10f, 0.13f, 0.24f, 0.05f), 8f, blocksPointer: false);
            var swatchRt = UiKit.Element(rowRt.Transform, "Line", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(left, 0f), new Vec2(20f, 6f));
            var swatch = UiKit.Panel(swatchRt, Rgba.white, 3f, blocksPointer: false);
            var row = new StatisticsView.Row
            {
                root = rowRt.SceneObject,
                swatch = swatch,
                name = Cell(rowRt.Transform, "", left + 26f, nameWidth - 26f, TextAnchor.MiddleLeft, CardInk, true),
                cells = new Text[widths.Length],
            };
            // Starts again at 130, as in the header, so each cell falls under its heading.
            cx = left + nameWidth;
            for (int c = 0; c < widths.Length; c++)
            {
                row.cells[c] = Cell(rowRt.Transform, "", cx, widths[c], TextAnchor.MiddleRight, CardInk, false);
                cx += widths[c];
            }
            rows[i] = row;
        }
        view.rows = rows;

        var back = UiKit.Button(UiKit.Element(box.Transform, "stats-back", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 16f), new Vec2(220f, 56f)), "Back", UiKit.ButtonColor, 24f);
        back.onClick.AddListener(report.CloseStatistics);
        // Hidden once everything is built; the view's panel field refers to this same object.
        dim.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes one table text, centred in the row's height. A filled text also names the element,
    /// while an empty one is called "Cell". A column of 48 leaves 42 for the text, starting 3 units
    /// in.
    /// </summary>
    private static Text Cell(Transform row, string text, float x, float width, TextAnchor align, Rgba colour, bool bold)
    {
        // A little air on each side, so two full headings never run together ("Cubes" and "Castles").
        var rt = UiKit.Element(row, text.Length > 0 ? text : "Cell", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(x + CellGap, 0f), new Vec2(width - 2f * CellGap, 26f));
        var label = UiKit.Label(rt, text, 15f, align, bold, colour);
        label.shadowColor = Rgba.clear;
        label.shrinkToFit = true;
        // Names are shown as typed: a "<" in a player's name is a letter, not the start of colour markup.
        label.supportRichText = false;
        return label;
    }
}
