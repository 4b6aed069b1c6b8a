using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

/// <summary>
/// The layout is kept between hit tests until something it reads changes. Each change below must reach the
/// very next hit test: a missed one leaves the pointer clicking where an element used to be.
/// </summary>
public class LayoutCacheTests
{
    /// <summary>Two canvases: "low" with a back panel and a front card over it at the centre, "high" empty; a spare panel off to the side.</summary>
    private sealed class Scene
    {
        public readonly UiFixture Ui;
        public readonly Image Back, Card, Spare;
        public readonly Canvas High;
        public readonly SceneObject Holder;

        public Scene()
        {
            Ui = new UiFixture();
            Back = Ui.Element("back", null, Vec2.Zero, new Vec2(300, 300)).SceneObject.AddComponent<Image>();
            Card = Ui.Element("card", null, Vec2.Zero, new Vec2(100, 100)).SceneObject.AddComponent<Image>();
            Spare = Ui.Element("spare", null, new Vec2(400, 0), new Vec2(80, 80)).SceneObject.AddComponent<Image>();
            // A second canvas under a plain holder object that carries no UI of its own.
            Holder = Ui.World.CreateObject("holder");
            High = Ui.World.CreateObject("high", Holder.Transform).AddComponent<Canvas>(c => c.sortingOrder = 1);
        }

        /// <summary>Name of the topmost element under a point given in canvas units from the centre, or "none".</summary>
        public string TopAt(Vec2 fromCentre)
        {
            var hits = new List<UiRaycastResult>();
            var p = new Vec2(Ui.Input.ScreenWidth / 2f, Ui.Input.ScreenHeight / 2f) + fromCentre * Ui.Canvas.ScaleFactor;
            EventSystem.For(Ui.World).RaycastAll(p, hits);
            return hits.Count == 0 ? "none" : hits[0].gameObject.Name;
        }
    }

    public static TheoryData<string, Vec2, string> Changes => new()
    {
        // change, where to look (canvas units from the centre), topmost element there afterwards
        { "move the card by its anchored position", new(120, 0), "card" },
        { "grow the card", new(0, 130), "card" },
        { "anchor the card to the left edge", new(-590, 0), "card" },
        { "move the card's pivot", new(-60, 0), "card" },
        { "write the card's transform position", new(0, -200), "card" },
        { "scale the card's transform", new(0, 120), "card" },
        { "press-shrink the card", new(48, 0), "back" },
        { "deactivate the card", Vec2.Zero, "back" },
        { "disable the card's image", Vec2.Zero, "back" },
        { "remove the card's image", Vec2.Zero, "back" },
        { "destroy the card", Vec2.Zero, "back" },
        { "put the back panel last", Vec2.Zero, "back" },
        { "move the card to the higher canvas and the back panel last", Vec2.Zero, "card" },
        { "move the spare to the higher canvas", new(400, 0), "spare" },
        { "add an image over the card", Vec2.Zero, "cover" },
        { "put the spare on a higher canvas than low", new(400, 0), "spare" },
        { "deactivate the holder of the higher canvas", new(400, 0), "spare" },
        { "turn the low canvas's sorting order up", Vec2.Zero, "card" },
        { "scale the low canvas by a constant", new(400, 0), "spare" },
        { "resize the screen", new(0, 0), "card" },
    };

    [Theory, MemberData(nameof(Changes))]
    public void EveryChangeTheLayoutReadsReachesTheNextHitTest(string change, Vec2 at, string expected)
    {
        var s = new Scene();
        var cardRect = s.Card.GetComponent<RectTransform>()!;
        // The state the change starts from, asked twice so the second answer comes from the kept layout.
        Assert.Equal("card", s.TopAt(Vec2.Zero));
        Assert.Equal("card", s.TopAt(Vec2.Zero));
        switch (change)
        {
            case "move the card by its anchored position": cardRect.anchoredPosition = new Vec2(120, 0); break;
            case "grow the card": cardRect.sizeDelta = new Vec2(100, 280); break;
            case "anchor the card to the left edge": cardRect.anchorMin = cardRect.anchorMax = new Vec2(0f, 0.5f); cardRect.anchoredPosition = new Vec2(50, 0); break;
            case "move the card's pivot": cardRect.pivot = new Vec2(1f, 0.5f); break;
            case "write the card's transform position": s.Card.Transform.LocalPosition = new Vec3(0, -200, 0); break;
            case "scale the card's transform": s.Card.Transform.LocalScale = new Vec3(1, 2.6f, 1); break;
            case "press-shrink the card": cardRect.pressScale = 0.9f; break;
            case "deactivate the card": s.Card.SceneObject.SetActive(false); break;
            case "disable the card's image": s.Card.Enabled = false; break;
            case "remove the card's image": s.Ui.World.Destroy(s.Card); s.Ui.Host.Step(); break;
            case "destroy the card": s.Ui.World.Destroy(s.Card.SceneObject); s.Ui.Host.Step(); break;
            case "put the back panel last": s.Back.Transform.SetAsLastSibling(); break;
            case "move the card to the higher canvas and the back panel last":
                s.Card.Transform.SetParent(s.High.Transform, worldPositionStays: false);
                s.Back.Transform.SetAsLastSibling();
                break;
            case "move the spare to the higher canvas": s.Spare.Transform.SetParent(s.High.Transform, worldPositionStays: false); s.Spare.GetComponent<RectTransform>()!.anchoredPosition = new Vec2(400, 0); s.Spare.SceneObject.SetActive(true); break;
            case "add an image over the card": s.Ui.Element("cover", null, Vec2.Zero, new Vec2(50, 50)).SceneObject.AddComponent<Image>(); break;
            case "put the spare on a higher canvas than low":
                // The spare is hidden by a panel first, then its own canvas is raised above it.
                var over = s.Ui.Element("over", null, new Vec2(400, 0), new Vec2(80, 80)).SceneObject.AddComponent<Image>();
                Assert.Equal("over", s.TopAt(new Vec2(400, 0)));
                s.Spare.Transform.SetParent(s.High.Transform, worldPositionStays: false);
                s.Spare.GetComponent<RectTransform>()!.anchoredPosition = new Vec2(400, 0);
                break;
            case "deactivate the holder of the higher canvas":
                var blocker = RectTransform.Create("blocker", s.High.Transform).SetPosition(400, 0).SetSize(80, 80).SceneObject.AddComponent<Image>();
                Assert.Equal("blocker", s.TopAt(new Vec2(400, 0)));
                s.Holder.SetActive(false);
                break;
            case "turn the low canvas's sorting order up":
                var lid = RectTransform.Create("lid", s.High.Transform).SetSize(100, 100).SceneObject.AddComponent<Image>();
                Assert.Equal("lid", s.TopAt(Vec2.Zero));
                s.Ui.Canvas.sortingOrder = 2;
                break;
            case "scale the low canvas by a constant":
                // Half a pixel per unit: the spare, 400 units right, now sits 200 pixels right; a layout kept
                // from before would still have it at 400 pixels.
                s.Ui.Canvas.scaleWithScreenSize = false;
                s.Ui.Canvas.constantScaleFactor = 0.5f;
                break;
            case "resize the screen": s.Ui.Input.ScreenWidth = 640; s.Ui.Input.ScreenHeight = 360; break;
            default: throw new ArgumentException(change);
        }
        Assert.Equal(expected, s.TopAt(at));
    }

    [Fact]
    public void AnUnchangedHudIsLaidOutOnceForAnyNumberOfHitTests()
    {
        var s = new Scene();
        var cache = s.Ui.World.UiLayout;
        s.TopAt(Vec2.Zero);
        int builds = cache.Builds;
        s.Ui.Host.Step(10);
        for (int i = 0; i < 20; i++) s.TopAt(new Vec2(i * 10, 0));
        // Text and colours are not layout: changing them leaves the layout as it is.
        s.Card.color = Rgba.red;
        s.TopAt(Vec2.Zero);
        Assert.Equal(builds, cache.Builds);

        s.Card.GetComponent<RectTransform>()!.sizeDelta = new Vec2(10, 10);
        s.TopAt(Vec2.Zero);
        s.TopAt(Vec2.Zero);
        Assert.Equal(builds + 1, cache.Builds);
    }
}
