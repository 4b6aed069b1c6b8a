using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The offline-earnings panel of the menu: a welcome back, the time away as a bar toward the cap, the gold on offer
/// (with the menu's own gold bars: this is the gold of the menu's balance, not a match's coins), and Collect beside
/// the advertisement's double. Hidden until there is an offer. The gem figure the earnings still work out has no
/// label: the game keeps no gems, and a figure nobody is ever paid must not be shown as a reward.
/// </summary>
public static class OfflineTemplate
{
    public const string Title = "Welcome back!";
    public const string Line = "Your kingdom kept earning while you were away.";
    public const string CapNote = "Full after 16 h 40 min away";
    public const string CollectName = "offline-collect";
    public const string DoubleName = "offline-double";
    public static readonly Vec2 BoxSize = new(660f, 440f);

    public static OfflineEarnings AddTo(Transform parent, SceneObject owner)
    {
        var dim = MenuPanels.Dim(parent, "Offline Panel");
        var box = MenuPanels.PanelBox(dim.Transform, Title, BoxSize);
        UiKit.Label(UiKit.Element(box, "Line", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -70f), new Vec2(580f, 40f)), Line, 24f, bold: false, colour: UiKit.MutedTextColor);

        var barRt = UiKit.Element(box, "Time Away", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -128f), new Vec2(520f, 30f));
        var slider = UiKit.Bar(barRt, UiKit.BarFillColor);
        UiKit.Label(UiKit.Element(box, "Cap", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -166f), new Vec2(520f, 28f)), CapNote, 19f, bold: false, colour: UiKit.MutedTextColor);

        var coins = Reward(box, "Coins", new Vec2(0f, -22f), MenuArt.GoldIcon, UiKit.Gold);

        var collect = UiKit.Button(UiKit.Element(box, CollectName, new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(-135f, 32f), new Vec2(240f, 72f)), "Collect", UiKit.ButtonColor, 30f);
        var doubleRt = UiKit.Element(box, DoubleName, new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(135f, 32f), new Vec2(240f, 72f));
        var twice = UiKit.Button(doubleRt, "Double", UiKit.AdButtonColor, 30f);
        // The advertisement badge of the HUD's revive: this button plays one.
        var badge = UiKit.Element(doubleRt.Transform, "Ad Badge", new Vec2(1, 1), new Vec2(0.5f, 0.5f), new Vec2(-14f, -4f), new Vec2(46f, 26f));
        UiKit.Panel(badge, new Rgba(0.12f, 0.14f, 0.24f, 1f), 13f, blocksPointer: false);
        UiKit.FillLabel(badge.Transform, "Text", "AD", 15f);

        var earnings = owner.AddComponent<OfflineEarnings>(o =>
        {
            o.offlinePanel = dim.SceneObject;
            o.offlineIncomeTextGold = coins;
            o.rewardProgressionSlider = slider;
            o.collectButton = collect;
            o.doubleButton = twice;
        });
        collect.onClick.AddListener(earnings.CollectReward);
        twice.onClick.AddListener(earnings.DoubleEarnings);
        // Escape takes the offer as it stands rather than throwing it away.
        Shell.EscapeCloses.Mark(dim.SceneObject, earnings.CollectReward, dims: true);
        dim.SceneObject.SetActive(false);
        return earnings;
    }

    /// <summary>A dark pill with an icon and the amount beside it.</summary>
    private static Text Reward(Transform box, string name, Vec2 position, Texture2D icon, Rgba colour)
    {
        var pill = UiKit.Element(box, name, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), position, new Vec2(220f, 76f));
        UiKit.Panel(pill, new Rgba(0f, 0f, 0f, 0.3f), 38f, blocksPointer: false);
        UiKit.Icon(UiKit.Element(pill.Transform, "Icon", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(12f, 0f), new Vec2(60f, 60f)), icon);
        var amountRt = RectTransform.Create("Amount", pill.Transform).Stretch();
        // On a stretched rect the size is added to the parent's: 220 - 84 gives 136 wide, and the
        // shift of 34 puts it from 76 to 212. That clears the icon, which spans 12 to 72.
        amountRt.SetSize(-84f, 0f).SetPosition(34f, 0f);
        var amount = UiKit.Label(amountRt, "0", 40f, TextAnchor.MiddleCenter, colour: colour);
        amount.shrinkToFit = true;
        return amount;
    }
}
