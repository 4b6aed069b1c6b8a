/*
 * Builds the welcome and tutorial overlays that cover the whole menu. Each starts from Dim, a
 * full-screen layer that holds pointer and focus, and puts a titled box from PanelBox on it;
 * OfflineTemplate builds its own panel on the same two helpers. Both panels are returned inactive,
 * so something outside has to show them. The menu calls Tutorial before FirstRun because the panel
 * built later draws on top. In each panel the closing button and Escape share one handler, so both
 * ways out do the same work.
 */
using Velmora.Content;
using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>The menu's two panels over everything: the welcome shown on the first run and the tutorial.</summary>
public static class MenuPanels
{
    public static readonly Rgba DimColor = new(0.02f, 0.03f, 0.08f, 0.66f);
    public static readonly Rgba RibbonColor = UiKit.Gold;

    public const string WelcomeTitle = "Welcome!";
    public const string WelcomeText =
        "Velmora is a game of conquest on a board of cubes.\n\n"
        + "Your balls run across the board and paint every cube they touch in your colour. Every cube pays coins: "
        + "spend them on more balls, faster balls and stronger ones.\n\n"
        + "Knock out every enemy castle to win the board, and keep your own castle safe!";

    /// <summary>
    /// The pictures are delegates, so building this static array does not touch MenuArt; a picture
    /// is fetched only when its delegate is called. TutorialSteps is handed this array in the order
    /// written here.
    /// </summary>
    public static readonly TutorialStep[] Steps =
    [
        new("Balls paint cubes", "Your balls run straight across the board and bounce off the coast. Every cube they touch turns to your colour and pays you coins.", () => MenuArt.TutorialPaint),
        new("Coins buy upgrades", "Spend coins on the four upgrades at the bottom right: more balls, faster balls, more coins per cube and stronger balls.", () => MenuArt.TutorialCoins),
        new("Take the enemy castles", "Run into an enemy castle to knock its owner out: all of their land becomes yours. If your own castle falls, the match is lost.", () => MenuArt.TutorialCastle),
        new("Spells and cards", "Cubes your balls take give experience. Every level up deals spell cards to pick from; cast spells from the bar at the bottom.", () => MenuArt.TutorialCards),
    ];

    /// <summary>The welcome of the first run (hidden; the menu shows it once).</summary>
    public static SceneObject FirstRun(Transform parent, MenuManager menu)
    {
        var dim = Dim(parent, "First Run Panel");
        // Wider and taller than the tutorial's box, which waits under it on a first run.
        var box = PanelBox(dim.Transform, WelcomeTitle, new Vec2(860f, 480f));
        // The text hangs 78 units below the box's top and is 270 high, so it ends at 348. The
        // button begins at 480 - 30 - 70 = 380, which leaves 32 units between them.
        var text = UiKit.Label(UiKit.Element(box, "Text", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -78f), new Vec2(740f, 270f)), WelcomeText, 24f, TextAnchor.UpperCenter, bold: false);
        text.wrap = true;
        var close = UiKit.Button(UiKit.Element(box, "first-run-close", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 30f), new Vec2(260f, 70f)), "Let's play!", UiKit.ButtonColor, 30f);
        close.onClick.AddListener(menu.CloseDownloadPanel);
        Shell.EscapeCloses.Mark(dim.SceneObject, menu.CloseDownloadPanel, dims: true);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    /// <summary>The tutorial: four illustrated pages, Next to turn them and Skip (on the last page "Let's play!") to end.</summary>
    public static Tutorial Tutorial(Transform parent, SceneObject owner)
    {
        var dim = Dim(parent, "Tutorial Panel");
        var box = PanelBox(dim.Transform, "How to play", new Vec2(820f, 440f));
        var pictureRt = UiKit.Element(box, "Picture", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(36f, 6f), new Vec2(320f, 240f));
        UiKit.Panel(pictureRt, new Rgba(0f, 0f, 0f, 0.3f), 18f, blocksPointer: false);
        var picture = UiKit.Icon(RectTransform.Create("Image", pictureRt.Transform).Stretch(8f), UiArt.Glow);
        // Title and body share a column 410 wide, 36 from the right edge. In a box 820 wide it
        // starts at 374, 18 clear of the picture, which ends at 36 + 320 = 356.
        var title = UiKit.Label(UiKit.Element(box, "Step Title", new Vec2(1f, 1f), new Vec2(1f, 1f), new Vec2(-36f, -92f), new Vec2(410f, 44f)), "", 32f, TextAnchor.MiddleLeft, colour: RibbonColor);
        title.shrinkToFit = true;
        var body = UiKit.Label(UiKit.Element(box, "Step Text", new Vec2(1f, 1f), new Vec2(1f, 1f), new Vec2(-36f, -146f), new Vec2(410f, 160f)), "", 22f, TextAnchor.UpperLeft, bold: false);
        body.wrap = true;
        var counter = UiKit.Label(UiKit.Element(box, "Step Count", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(36f, 40f), new Vec2(120f, 40f)), "", 22f, TextAnchor.MiddleLeft, colour: UiKit.MutedTextColor);

        var next = UiKit.Button(UiKit.Element(box, "tutorial-next", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-36f, 30f), new Vec2(200f, 64f)), "Next", UiKit.ButtonColor, 28f);
        // The offset of -252 is Next's margin, its width and a gap: 36 + 200 + 16. If Next gets
        // wider, this has to move with it or the two buttons overlap.
        var end = UiKit.Button(UiKit.Element(box, "tutorial-end", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-252f, 30f), new Vec2(200f, 64f)), "Skip", new Rgba(0.36f, 0.42f, 0.62f, 1f), 26f);
        var steps = dim.SceneObject.AddComponent<TutorialSteps>(s =>
        {
            s.steps = Steps;
            s.titleText = title;
            s.bodyText = body;
            s.picture = picture;
            s.counterText = counter;
            s.nextButton = next.SceneObject;
            s.endCaption = end.SceneObject.GetComponentInChildren<Text>();
            s.endButton = end.SceneObject.GetComponent<RectTransform>();
        });
        next.onClick.AddListener(steps.Next);
        // This component sits on the owner, so hiding the panel does not switch it off;
        // TutorialSteps lives on the panel itself.
        var tutorial = owner.AddComponent<Tutorial>(t => t.tutorialPanel = dim.SceneObject);
        // Skip and Escape both run this, so either way EndTutorial is called and the panel hidden.
        // It captures the tutorial variable, which must be assigned before End is handed to a
        // listener.
        void End()
        {
            tutorial.EndTutorial();
            dim.SceneObject.SetActive(false);
        }
        end.onClick.AddListener(End);
        Shell.EscapeCloses.Mark(dim.SceneObject, End, dims: true);
        dim.SceneObject.SetActive(false);
        return tutorial;
    }

    /// <summary>A full-screen dim that swallows the pointer, so nothing under a panel can be clicked.</summary>
    internal static RectTransform Dim(Transform parent, string name)
    {
        var dim = RectTransform.Create(name, parent).Stretch();
        UiKit.Panel(dim, DimColor, 0f);
        // The panel above stops only the pointer; the trapping scope keeps focus from leaving for
        // the controls underneath.
        dim.SceneObject.AddComponent<FocusScope>(s => s.trap = true);
        return dim;
    }

    /// <summary>
    /// Callers choose only title and size. The fourth argument grows with the box: 820 by 440 gives
    /// 1312 by 704.
    /// </summary>
    internal static Transform PanelBox(Transform dim, string title, Vec2 size) =>
        UiKit.TitledBox(dim, title, RibbonColor, size, size * 1.6f, 0.18f, new Vec2(380f, 80f), -6f, 44f).Transform;
}
