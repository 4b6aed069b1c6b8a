using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The campaign book: shut, its leather cover lies over the right-hand page; a click on the cover swings it
/// open to the left and the stage list fades in on the right-hand page. The cover's inside, now the left-hand
/// page, says what the stages are and holds the close button.
/// </summary>
public static class MenuBookPage
{
    /// <summary>The stages in book order: id (part of the store key), number of levels and name. A stage more is a row more here.</summary>
    public static readonly (string id, int maxLevel, string title)[] Stages =
    [
        ("1", 10, "The Shore"),
        ("2", 10, "The Highlands"),
        ("3", 10, "The Far Isles"),
        ("4", 10, "The Deep Woods"),
        ("5", 10, "The Frost Fields"),
        ("6", 10, "The Crown Lands"),
    ];

    /// <summary>The stages as the progress rules see them, each starting where the one before it ends.</summary>
    public static StageSpan[] Spans() => Stages.Select((s, i) => new StageSpan(s.id, FirstLevel(i), s.maxLevel)).ToArray();

    /// <summary>Height of a stage's row on the right-hand page, and the gap between rows.</summary>
    public const float StageRowHeight = 52f;
    public const float StageRowGap = 5f;
    /// <summary>A level's button on the left-hand page, five to a row.</summary>
    public static readonly Vec2 LevelButtonSize = new(58f, 64f);
    public const int LevelColumns = 5;
    public const float LevelGap = 7f;
    public const float LevelStarSize = 15f;

    public static readonly Vec2 PageSize = new(370f, 420f);
    public static readonly Rgba Parchment = new(0.97f, 0.93f, 0.82f, 1f);
    public static readonly Rgba Ink = new(0.25f, 0.16f, 0.08f, 1f);
    public static readonly Rgba LockedVeil = new(0.35f, 0.33f, 0.3f, 0.55f);

    /// <summary>The campaign level stage <paramref name="index"/> starts at: the stages before it take their levels in turn.</summary>
    public static int FirstLevel(int index)
    {
        int level = 0;
        for (int i = 0; i < index && i < Stages.Length; i++) level += Stages[i].maxLevel;
        return level;
    }

    public static void Fill(MenuPageContext context)
    {
        var page = context.Page;
        var bookRt = UiKit.Element(page, "Book", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(PageSize.X * 2f, PageSize.Y));
        var book = bookRt.SceneObject;

        // The right-hand page, under the cover.
        var right = UiKit.Element(bookRt.Transform, "Right Page", new Vec2(0.5f, 0.5f), new Vec2(0f, 0.5f), Vec2.Zero, PageSize);
        var paper = UiKit.Box(right, Parchment, 18f, blocksPointer: false);
        paper.outlineColor = new Rgba(0.6f, 0.45f, 0.25f, 0.8f);
        var missions = RectTransform.Create("Missions", right.Transform).Stretch(22f);
        UiKit.Label(UiKit.Element(missions.Transform, "Heading", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, 0f), new Vec2(320f, 34f)), "Stages", 28f, colour: Ink).shadowColor = Rgba.clear;
        var spans = Spans();
        var stages = new Stage[Stages.Length];
        for (int i = 0; i < Stages.Length; i++) stages[i] = StageEntry(missions.Transform, i, spans);
        missions.SceneObject.SetActive(false);

        // The cover's inside: the left-hand page of the open book, with the levels of the chosen stage.
        var inside = UiKit.Element(bookRt.Transform, BookAnimator.InsidePath, new Vec2(0.5f, 0.5f), new Vec2(1f, 0.5f), Vec2.Zero, PageSize);
        var insidePaper = UiKit.Box(inside, Parchment, 18f);
        insidePaper.outlineColor = new Rgba(0.6f, 0.45f, 0.25f, 0.8f);
        UiKit.Label(UiKit.Element(inside.Transform, "Heading", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -18f), new Vec2(320f, 40f)), "The Campaign", 32f, colour: Ink).shadowColor = Rgba.clear;
        var levelsTitle = UiKit.Label(UiKit.Element(inside.Transform, "Levels Title", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -60f), new Vec2(320f, 30f)), "", 22f, colour: Ink);
        levelsTitle.shadowColor = Rgba.clear;
        levelsTitle.shrinkToFit = true;
        var grids = new StageLevels[Stages.Length];
        for (int i = 0; i < Stages.Length; i++) grids[i] = LevelGrid(inside.Transform, stages[i], Stages[i].title, context.Menu);
        var rule = UiKit.Label(UiKit.Element(inside.Transform, "Rule", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -252f), new Vec2(320f, 72f)),
            "", 18f, TextAnchor.MiddleCenter, bold: false, colour: Ink);
        rule.wrap = true;
        rule.shadowColor = Rgba.clear;
        var close = UiKit.Button(UiKit.Element(inside.Transform, "book-close", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 18f), new Vec2(190f, 58f)), "Close", UiKit.AdButtonColor, 26f);

        // The cover, hinged on the spine.
        var cover = UiKit.Element(bookRt.Transform, BookAnimator.CoverPath, new Vec2(0.5f, 0.5f), new Vec2(0f, 0.5f), Vec2.Zero, PageSize);
        var leather = UiKit.Box(cover, Rgba.white, 18f);
        // The leather is painted the first time the book's page is shown.
        cover.SceneObject.AddComponent<LazySprite>(l => { l.image = leather; l.paint = () => MenuArt.BookCover; });
        leather.outlineColor = new Rgba(0.35f, 0.06f, 0.06f, 1f);
        leather.outlineWidth = 3f;
        var coverButton = cover.SceneObject.AddComponent<Button>(b => { b.colors = UiKit.ButtonTints; b.pressedScale = 1f; });
        var coverTitle = UiKit.Label(UiKit.Element(cover.Transform, "Title", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -56f), new Vec2(320f, 60f)), "Campaign", 44f, colour: new Rgba(1f, 0.85f, 0.4f, 1f));
        coverTitle.shadowColor = new Rgba(0.2f, 0f, 0f, 0.7f);
        var hintRt = UiKit.Element(cover.Transform, "Hint", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 40f), new Vec2(220f, 44f));
        UiKit.Panel(hintRt, new Rgba(0f, 0f, 0f, 0.35f), 22f, blocksPointer: false);
        UiKit.FillLabel(hintRt.Transform, "Text", "Open", 26f).color = new Rgba(1f, 0.9f, 0.6f, 1f);

        // The swings play on the book's animation player; the hinge shows and hides the halves as they turn.
        var player = book.AddComponent<AnimationPlayer>(p =>
        {
            p.states = BookAnimator.Clips();
            p.defaultState = "";
        });
        var animator = book.AddComponent<BookAnimator>(a =>
        {
            a.player = player;
            a.cover = cover.Transform;
            a.inside = inside.Transform;
            a.spread = bookRt;
            a.closedShift = -PageSize.X * 0.5f;
        });
        // The book's keeper sits on the menu itself, which is active from the start: the first stage is unlocked
        // on the menu's first frame even while the book's page is not the one shown.
        var playBook = context.Root.AddComponent<PlayBook>(b =>
        {
            b.stages = stages;
            b.bookAnimator = animator;
            b.missionPanel = missions.SceneObject;
            b.levels = grids;
            b.levelsTitle = levelsTitle;
            b.ruleText = rule;
        });
        coverButton.onClick.AddListener(() => playBook.OnClickPlay());
        close.onClick.AddListener(() => playBook.OnClickClose());
        Shell.EscapeCloses.Mark(missions.SceneObject, () => playBook.OnClickClose());
    }

    private static Stage StageEntry(Transform list, int index, StageSpan[] spans)
    {
        var (id, maxLevel, title) = Stages[index];
        var rt = UiKit.Element(list, "stage-" + id, new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -38f - index * (StageRowHeight + StageRowGap)), new Vec2(316f, StageRowHeight));
        var face = UiKit.Panel(rt, new Rgba(0.55f, 0.36f, 0.18f, 1f), 12f);
        face.gloss = 0.5f;
        face.outlineColor = new Rgba(0.3f, 0.18f, 0.06f, 1f);
        face.outlineWidth = 2f;
        var button = rt.SceneObject.AddComponent<Button>(b => { b.colors = UiKit.ButtonTints; b.targetGraphic = face; b.disabledGrey = 1f; });
        UiKit.Label(UiKit.Element(rt.Transform, "Title", new Vec2(0, 1f), new Vec2(0, 1f), new Vec2(12f, -2f), new Vec2(198f, 26f)), $"Stage {id}: {title}", 19f, TextAnchor.MiddleLeft).shrinkToFit = true;

        var unlocked = RectTransform.Create("Progress", rt.Transform).Stretch();
        var bar = UiKit.Bar(UiKit.Element(unlocked.Transform, "Slider", new Vec2(0, 0f), new Vec2(0, 0f), new Vec2(12f, 8f), new Vec2(226f, 14f)), UiKit.Gold);
        var count = UiKit.Label(UiKit.Element(unlocked.Transform, "Count", new Vec2(1, 0f), new Vec2(1, 0f), new Vec2(-10f, 2f), new Vec2(66f, 26f)), "0/" + maxLevel, 20f, TextAnchor.MiddleRight);

        var locked = RectTransform.Create("Locked", rt.Transform).Stretch();
        UiKit.Panel(RectTransform.Create("Veil", locked.Transform).Stretch(), LockedVeil, 12f, blocksPointer: false);
        UiKit.Icon(UiKit.Element(locked.Transform, "Lock", new Vec2(1, 0.5f), new Vec2(1, 0.5f), new Vec2(-10f, 0f), new Vec2(36f, 36f)), MenuArt.LockIcon);
        var rule = UiKit.Label(UiKit.Element(locked.Transform, "Text", new Vec2(0, 0f), new Vec2(0, 0f), new Vec2(12f, 2f), new Vec2(250f, 24f)), "Locked", 16f, TextAnchor.MiddleLeft, bold: false, colour: new Rgba(1f, 1f, 1f, 0.9f));
        rule.shrinkToFit = true;
        locked.SceneObject.SetActive(false);

        var stage = rt.SceneObject.AddComponent<Stage>(s =>
        {
            s.id = id;
            s.maxLevel = maxLevel;
            s.firstLevel = spans[index].FirstLevel;
            s.unlockRule = StageProgress.UnlockRule(spans, index);
            s.slider = bar;
            s.levelText = count;
            s.button = button;
            s.unlockObject = unlocked.SceneObject;
            s.lockedObject = locked.SceneObject;
            s.lockText = rule;
        });
        button.onClick.AddListener(stage.OnClick);
        StageStarsTemplate.AddTo(rt, stage);
        return stage;
    }

    /// <summary>
    /// The levels of <paramref name="stage"/> on the left-hand page: a button per level (named "level-" and the
    /// campaign level) with its number and three stars; a click plays that level.
    /// </summary>
    private static StageLevels LevelGrid(Transform page, Stage stage, string title, MenuManager menu)
    {
        int rows = (stage.maxLevel + LevelColumns - 1) / LevelColumns;
        float width = LevelColumns * LevelButtonSize.X + (LevelColumns - 1) * LevelGap;
        var grid = UiKit.Element(page, "Levels " + stage.id, new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -96f), new Vec2(width, rows * LevelButtonSize.Y + (rows - 1) * LevelGap));
        var buttons = new Button[stage.maxLevel];
        var faces = new Image[stage.maxLevel];
        var stars = new Image[stage.maxLevel * StarRules.MaxStars];
        StageLevels? levels = null;
        for (int i = 0; i < stage.maxLevel; i++)
        {
            int level = stage.firstLevel + i, index = i;
            var pos = new Vec2(i % LevelColumns * (LevelButtonSize.X + LevelGap), -(i / LevelColumns) * (LevelButtonSize.Y + LevelGap));
            var rt = UiKit.Element(grid.Transform, "level-" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vec2(0, 1), new Vec2(0, 1), pos, LevelButtonSize);
            var face = UiKit.Panel(rt, StageLevels.WonColor, 12f);
            face.gloss = 0.5f;
            face.outlineColor = new Rgba(0.3f, 0.18f, 0.06f, 1f);
            face.outlineWidth = 2f;
            faces[i] = face;
            buttons[i] = rt.SceneObject.AddComponent<Button>(b => { b.colors = UiKit.ButtonTints; b.targetGraphic = face; });
            UiKit.Label(UiKit.Element(rt.Transform, "Number", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -4f), new Vec2(LevelButtonSize.X - 6f, 34f)), level.ToString(System.Globalization.CultureInfo.InvariantCulture), 26f);
            for (int k = 0; k < StarRules.MaxStars; k++)
            {
                var starRt = UiKit.Element(rt.Transform, "Star " + (k + 1), new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2((k - 1) * (LevelStarSize + 1f), 7f + (k == 1 ? 3f : 0f)), new Vec2(LevelStarSize, LevelStarSize));
                stars[i * StarRules.MaxStars + k] = UiKit.Icon(starRt, UiArt.StarSocket);
            }
            buttons[i].onClick.AddListener(() => levels?.Click(index));
        }
        levels = grid.SceneObject.AddComponent<StageLevels>(l =>
        {
            l.stage = stage;
            l.title = $"Stage {stage.id}: {title}";
            l.buttons = buttons;
            l.faces = faces;
            l.stars = stars;
            l.play = menu.StartCampaignLevel;
        });
        grid.SceneObject.SetActive(false);
        return levels;
    }
}
