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
    /// <summary>The stages in book order: id (part of the store key) and number of levels.</summary>
    public static readonly (string id, int maxLevel, string title)[] Stages =
    [
        ("1", 10, "The Shore"),
        ("2", 10, "The Highlands"),
        ("3", 10, "The Far Isles"),
    ];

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
        UiKit.Label(UiKit.Element(missions.Transform, "Heading", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -4f), new Vec2(320f, 40f)), "Stages", 32f, colour: Ink).shadowColor = Rgba.clear;
        var stages = new Stage[Stages.Length];
        for (int i = 0; i < Stages.Length; i++) stages[i] = StageEntry(missions.Transform, i);
        missions.SceneObject.SetActive(false);

        // The cover's inside: the left-hand page of the open book.
        var inside = UiKit.Element(bookRt.Transform, BookAnimator.InsidePath, new Vec2(0.5f, 0.5f), new Vec2(1f, 0.5f), Vec2.Zero, PageSize);
        var insidePaper = UiKit.Box(inside, Parchment, 18f);
        insidePaper.outlineColor = new Rgba(0.6f, 0.45f, 0.25f, 0.8f);
        UiKit.Label(UiKit.Element(inside.Transform, "Heading", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -26f), new Vec2(320f, 44f)), "The Campaign", 34f, colour: Ink).shadowColor = Rgba.clear;
        var text = UiKit.Label(UiKit.Element(inside.Transform, "Text", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -76f), new Vec2(320f, 180f)),
            "Each stage is a run of campaign boards. Win a board and the next one is larger, with more castles to take.\n\nLocked stages open in a later update.", 20f, TextAnchor.UpperCenter, bold: false, colour: Ink);
        text.wrap = true;
        text.shadowColor = Rgba.clear;
        var insidePicture = UiKit.Icon(UiKit.Element(inside.Transform, "Picture", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 96f), new Vec2(150f, 100f)), UiArt.Glow);
        insidePicture.SceneObject.AddComponent<LazySprite>(l => { l.image = insidePicture; l.paint = () => MenuArt.TutorialCastle; });
        var close = UiKit.Button(UiKit.Element(inside.Transform, "book-close", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 22f), new Vec2(190f, 62f)), "Close", UiKit.AdButtonColor, 26f);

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
        });
        coverButton.onClick.AddListener(() => playBook.OnClickPlay());
        close.onClick.AddListener(() => playBook.OnClickClose());
        Shell.EscapeCloses.Mark(missions.SceneObject, () => playBook.OnClickClose());
    }

    private static Stage StageEntry(Transform list, int index)
    {
        var (id, maxLevel, title) = Stages[index];
        var rt = UiKit.Element(list, "stage-" + id, new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -56f - index * 108f), new Vec2(316f, 98f));
        var face = UiKit.Panel(rt, new Rgba(0.55f, 0.36f, 0.18f, 1f), 16f);
        face.gloss = 0.5f;
        face.outlineColor = new Rgba(0.3f, 0.18f, 0.06f, 1f);
        face.outlineWidth = 2.5f;
        var button = rt.SceneObject.AddComponent<Button>(b => { b.colors = UiKit.ButtonTints; b.targetGraphic = face; b.disabledGrey = 1f; });
        UiKit.Label(UiKit.Element(rt.Transform, "Title", new Vec2(0, 1f), new Vec2(0, 1f), new Vec2(16f, -8f), new Vec2(290f, 36f)), $"Stage {id}: {title}", 24f, TextAnchor.MiddleLeft).shrinkToFit = true;

        var unlocked = RectTransform.Create("Progress", rt.Transform).Stretch();
        var bar = UiKit.Bar(UiKit.Element(unlocked.Transform, "Slider", new Vec2(0, 0f), new Vec2(0, 0f), new Vec2(16f, 18f), new Vec2(200f, 20f)), UiKit.Gold);
        var count = UiKit.Label(UiKit.Element(unlocked.Transform, "Count", new Vec2(1, 0f), new Vec2(1, 0f), new Vec2(-16f, 12f), new Vec2(80f, 32f)), "0/" + maxLevel, 24f, TextAnchor.MiddleRight);

        var locked = RectTransform.Create("Locked", rt.Transform).Stretch();
        UiKit.Panel(RectTransform.Create("Veil", locked.Transform).Stretch(), LockedVeil, 16f, blocksPointer: false);
        UiKit.Icon(UiKit.Element(locked.Transform, "Lock", new Vec2(1, 0.5f), new Vec2(1, 0.5f), new Vec2(-14f, -8f), new Vec2(52f, 52f)), MenuArt.LockIcon);
        UiKit.Label(UiKit.Element(locked.Transform, "Text", new Vec2(0, 0f), new Vec2(0, 0f), new Vec2(16f, 12f), new Vec2(220f, 32f)), "Locked", 22f, TextAnchor.MiddleLeft, bold: false, colour: new Rgba(1f, 1f, 1f, 0.85f));
        locked.SceneObject.SetActive(false);

        var stage = rt.SceneObject.AddComponent<Stage>(s =>
        {
            s.id = id;
            s.maxLevel = maxLevel;
            s.slider = bar;
            s.levelText = count;
            s.button = button;
            s.unlockObject = unlocked.SceneObject;
            s.lockedObject = locked.SceneObject;
        });
        button.onClick.AddListener(stage.OnClick);
        StageStarsTemplate.AddTo(rt, stage, FirstLevel(index));
        return stage;
    }
}
