using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Menu.Currencies;

namespace Velmora.Scenes.Templates;

/// <summary>What a page builder gets: the page's own container and the menu it belongs to.</summary>
public sealed record MenuPageContext(Transform Page, MenuManager Menu, SceneObject Root);

/// <summary>
/// A page of the menu: its tab's short id (the tab button is named "tab-" + id and the page's container
/// "page-" + id), the tab's caption and icon, and the builder that fills the container.
/// </summary>
public sealed record MenuPage(string Id, string Caption, Func<Texture2D> Icon, Action<MenuPageContext> Fill);

/// <summary>
/// The menu's interface: the title at the top left, the gold balance and the store-page button at the top
/// right, the tab bar at the bottom centre and the pages between them, plus the first-run and tutorial
/// panels over everything. Canvas units of the 1280×720 reference screen.
/// </summary>
public static class MenuTemplate
{
    /// <summary>
    /// The menu's pages in tab order; the first one shows when the menu opens. A page of another part of the
    /// game joins the menu with one line here, and its builder fills the container it is handed.
    /// </summary>
    public static IReadOnlyList<MenuPage> Pages { get; } =
    [
        new("play", "Play", () => UiArt.UnitsIcon, MenuPlayPage.Fill),
        // The skin shop fills this page.
        new("skins", "Skins", () => UiArt.Star, context => SkinShopTemplate.Fill(context.Page)),
        new("book", "Campaign", () => MenuArt.BookIcon, MenuBookPage.Fill),
        new("awards", "Awards", () => UiArt.RewardStar, MenuAchievementsPage.Fill),
        new("settings", "Settings", () => ShellArt.Gear, MenuSettingsPage.Fill),
    ];

    public const float TopBarHeight = 100f;
    /// <summary>From the bottom edge to the tab bar (the banner advertisement sits in the bottom right corner).</summary>
    public const float BannerRoom = 16f;
    public static readonly Vec2 TabSize = new(164f, 58f);
    /// <summary>Canvas units at the bottom right the tab bar keeps clear of: the banner advertisement's corner.</summary>
    public const float BannerCornerWidth = 360f;
    public const float TabBarPadding = 8f;
    /// <summary>From the bottom edge to the top of the tab bar, with a little air above it.</summary>
    public const float TabBarHeight = BannerRoom + 58f + 2f * TabBarPadding + 8f;
    public static readonly Vec2 GoldPanelSize = new(230f, 58f);
    public static readonly Rgba TitleColor = new(1f, 0.93f, 0.70f, 1f);
    public static readonly Rgba TabFocusColor = new(0.27f, 0.76f, 0.36f, 1f);
    public static readonly Rgba DividerColor = new(1f, 1f, 1f, 0.55f);

    public static readonly Template<MenuManager> Menu = new("Menu", root =>
    {
        UiKit.AddCanvas(root, sortingOrder: 10);
        var t = root.Transform;
        var menu = root.AddComponent<MenuManager>();

        // A soft shade behind the title, so it reads over the moving board (a strip, not a full-screen layer:
        // every covered pixel costs fill on a software renderer).
        var shade = UiKit.Element(t, "Title Shade", new Vec2(0, 1), new Vec2(0, 1), new Vec2(-120f, 60f), new Vec2(760f, 260f));
        UiKit.Icon(shade, UiArt.Glow, new Rgba(0f, 0f, 0f, 0.45f)).preserveAspect = false;

        Header(t);

        var pagesArea = RectTransform.Create("Pages", t).Stretch();
        pagesArea.SetSize(-60f, -(TopBarHeight + TabBarHeight)).SetPosition(0f, (TabBarHeight - TopBarHeight) * 0.5f);

        var tabs = root.AddComponent<TabManager>();
        var groups = new List<TabGroup>();
        float barWidth = Pages.Count * TabSize.X + 2f * TabBarPadding;
        float barHeight = TabSize.Y + 2f * TabBarPadding;
        // Centred, unless that would reach into the banner's corner; then as far left as it needs.
        float reference = 1280f;
        float shift = MathF.Min(0f, reference * 0.5f - BannerCornerWidth - barWidth * 0.5f);
        var bar = UiKit.Element(t, "Tab Bar", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(shift, BannerRoom), new Vec2(barWidth, barHeight));
        UiKit.Box(bar, UiKit.PanelColor, barHeight * 0.5f);
        for (int i = 0; i < Pages.Count; i++)
        {
            var page = Pages[i];
            var container = RectTransform.Create("page-" + page.Id, pagesArea.Transform).Stretch();
            page.Fill(new MenuPageContext(container.Transform, menu, root));
            var group = Tab(bar.Transform, i, page, container.SceneObject, tabs);
            groups.Add(group);
            if (i > 0)
            {
                container.SceneObject.SetActive(false);
                group.focusObject!.Enabled = false;
            }
        }
        tabs.tabGroups = groups.ToArray();
        tabs.defaultTab = groups[0];

        // Built after the tutorial so it draws over it: on a first run the welcome comes first and the
        // tutorial waits under it.
        MenuPanels.Tutorial(t, root);
        menu.downloadPanel = MenuPanels.FirstRun(t, menu);
        // The offer of gold for the time away, over the rest; the daily rewards' place beside it.
        OfflineTemplate.AddTo(t, root);
        root.AddComponent<Scripts.Menu.DailyRewards.DailyRewardsManager>(_ => { });
        MenuSettingsPage.AddQuitQuestion(t);
        return menu;
    });

    private static void Header(Transform t)
    {
        var title = UiKit.Label(UiKit.Element(t, "Title", new Vec2(0, 1), new Vec2(0, 1), new Vec2(40f, -8f), new Vec2(420f, 86f)), GameInfo.Title, 72f, TextAnchor.MiddleLeft, colour: TitleColor);
        title.shadowColor = new Rgba(0.1f, 0.05f, 0f, 0.65f);

        // Gold, top right: the gold bars overlapping the left end of a pill, the balance in full digits.
        var gold = UiKit.Element(t, "Gold", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-36f, -20f), GoldPanelSize);
        UiKit.Box(gold, UiKit.PanelColor, GoldPanelSize.Y * 0.5f, blocksPointer: false);
        UiKit.Icon(UiKit.Element(gold.Transform, "Coin Icon", new Vec2(0, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(4f, 0f), new Vec2(66f, 66f)), MenuArt.GoldIcon);
        var amountRt = RectTransform.Create("Amount", gold.Transform).Stretch();
        amountRt.SetSize(-60f, 0f).SetPosition(20f, 0f);
        var amount = UiKit.Label(amountRt, "0", 32f, TextAnchor.MiddleLeft, colour: UiKit.Gold);
        amount.shrinkToFit = true;
        gold.SceneObject.AddComponent<CurrencyText>(c => { c.type = CurrencyType.COINS; c.text = amount; });
        gold.SceneObject.AddComponent<CoinCurrency>(c => c.text = amount);

        var store = UiKit.Element(t, "store-page", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-36f - GoldPanelSize.X - 24f, -20f), new Vec2(176f, GoldPanelSize.Y));
        var storeButton = UiKit.Button(store, "Rate us", UiKit.AdButtonColor, 24f);
        var caption = store.SceneObject.GetComponentInChildren<Text>()!;
        caption.RectTransform!.SetSize(-50f, 0f).SetPosition(18f, 0f);
        UiKit.Icon(UiKit.Element(store.Transform, "Star", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(10f, 0f), new Vec2(38f, 38f)), UiArt.Star);
        storeButton.onClick.AddListener(() => t.SceneObject.GetComponent<MenuManager>()?.OpenGooglePlay());
    }

    /// <summary>Tab <paramref name="index"/>: a button with the page's icon and caption, a focus mark behind them and a divider on its right edge.</summary>
    private static TabGroup Tab(Transform bar, int index, MenuPage page, SceneObject container, TabManager tabs)
    {
        var rt = UiKit.Element(bar, "tab-" + page.Id, new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(TabBarPadding + index * TabSize.X, 0f), TabSize);
        var hit = UiKit.Panel(rt, new Rgba(1f, 1f, 1f, 0f), UiKit.Corner);
        var focusRt = RectTransform.Create("Focus", rt.Transform).Stretch(4f);
        var focus = UiKit.Panel(focusRt, TabFocusColor, (TabSize.Y - 8f) * 0.5f, blocksPointer: false);
        focus.gloss = 1f;
        focus.outlineColor = new Rgba(0.12f, 0.4f, 0.16f, 1f);
        focus.outlineWidth = 2.5f;
        UiKit.Icon(UiKit.Element(rt.Transform, "Icon", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(16f, 0f), new Vec2(36f, 36f)), page.Icon());
        var labelRt = RectTransform.Create("Text", rt.Transform).Stretch();
        labelRt.SetSize(-64f, 0f).SetPosition(24f, 0f);
        var label = UiKit.Label(labelRt, page.Caption, 24f);
        label.shrinkToFit = true;
        var divider = UiKit.Element(rt.Transform, "Divider", new Vec2(1, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(4f, 34f));
        UiKit.Panel(divider, DividerColor, 2f, blocksPointer: false);
        divider.SceneObject.SetActive(false);

        var button = rt.SceneObject.AddComponent<Button>(b => { b.colors = UiKit.ButtonTints; b.targetGraphic = hit; });
        var group = rt.SceneObject.AddComponent<TabGroup>(g =>
        {
            g.objects = [container];
            g.focusObject = focus;
            g.divider = divider.SceneObject;
        });
        button.onClick.AddListener(() => tabs.ActivateTab(group));
        return group;
    }
}
