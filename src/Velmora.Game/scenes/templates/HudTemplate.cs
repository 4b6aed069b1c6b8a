using Velmora.Content;
using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The match HUD: coins at the top left with the ranking under them, the campaign level and level bar at
/// the top centre, the four upgrade cards stacked at the bottom right, the bottom centre kept free for the
/// spell bar, and the victory and defeat panels (hidden). Positions are canvas units of the 1280×720
/// reference screen; the canvas scales them to the window.
/// </summary>
public static class HudTemplate
{
    /// <summary>Rows of the ranking: the five leading players are shown.</summary>
    public const int RankingRows = 5;
    public const float RankingRowHeight = 38f;
    /// <summary>Space between the ranking's rows and the human's own row under them.</summary>
    public const float RankingExtraGap = 10f;
    public const float RankingFontSize = 22f;
    public static readonly Vec2 RankingOrigin = new(16f, -88f);
    public static readonly Vec2 RankingRowSize = new(300f, 32f);

    public static readonly Vec2 CoinPanelSize = new(214f, 54f);
    /// <summary>The gold pill beside the coins: smaller, so the match's coins stay the main number.</summary>
    public static readonly Vec2 GoldPanelSize = new(140f, 40f);
    public const float CoinFontSize = 32f;

    public const float LevelFontSize = 26f;
    public static readonly Vec2 LevelBarSize = new(380f, 22f);

    public static readonly Vec2 UpgradeCardSize = new(330f, 82f);
    public const float UpgradeCardGap = 8f;
    // Narrow enough that the longest name ("Coins Per Cube") fits beside it at the size of the others, clear of the key badge.
    public static readonly Vec2 UpgradeButtonSize = new(104f, 56f);
    public const float UpgradeNameSize = 18f;

    /// <summary>The strip at the bottom centre the upgrade cards and the ranking stay clear of.</summary>
    public static readonly Vec2 SpellBarArea = new(540f, 120f);

    public static readonly Vec2 EndPanelSize = new(660f, 520f);
    /// <summary>Three buttons side by side on the defeat panel: Revive, Restart, Menu.</summary>
    public static readonly Vec2 EndButtonSize = new(196f, 70f);
    public static readonly Rgba DimColor = new(0.02f, 0.03f, 0.08f, 0.62f);
    public static readonly Rgba VictoryTitleColor = UiKit.Gold;
    public static readonly Rgba DefeatTitleColor = new(1f, 0.45f, 0.40f, 1f);

    public static readonly Template<GameUi> Hud = new("Game UI", root =>
    {
        UiKit.AddCanvas(root);
        // In a match the arrows pan, Space sets the speed and the pad plays; Tab and Enter still reach the buttons.
        root.AddComponent<FocusScope>(s => s.gameKeys = true);
        var t = root.Transform;
        var upgrades = root.AddComponent<PlayerUpgrades>();
        var hud = root.AddComponent<GameUi>(ui => ui.playerUpgradesUi = upgrades);
        // The effects layer first, so pops and bursts stay under every panel.
        var feel = Scenes.Templates.FeelTemplate.AddTo(t);

        // Coins, top left: the coin overlapping the left end of a pill.
        var coins = UiKit.Element(t, "Coins", new Vec2(0, 1), new Vec2(0, 1), new Vec2(34f, -16f), CoinPanelSize);
        UiKit.Box(coins, UiKit.PanelColor, CoinPanelSize.Y * 0.5f);
        var coinLabel = RectTransform.Create("Coins Text", coins.Transform).Stretch();
        coinLabel.SetSize(-60f, 0f).SetPosition(22f, 0f);
        hud.coinsText = UiKit.Label(coinLabel, "0", CoinFontSize, TextAnchor.MiddleLeft, colour: UiKit.Gold);
        UiKit.Icon(UiKit.Element(coins.Transform, "Coin Icon", new Vec2(0, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(4f, 0f), new Vec2(62f, 62f)), UiArt.Coin);

        // Gold beside the match's coins: kept between matches, so it has its own pill and its own picture.
        var goldPill = UiKit.Element(t, "Gold", new Vec2(0, 1), new Vec2(0, 1), new Vec2(34f + CoinPanelSize.X + 30f, -22f), GoldPanelSize);
        UiKit.Box(goldPill, UiKit.PanelColor, GoldPanelSize.Y * 0.5f, blocksPointer: false);
        UiKit.Icon(UiKit.Element(goldPill.Transform, "Gold Icon", new Vec2(0, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(2f, 0f), new Vec2(48f, 48f)), MenuArt.GoldIcon);
        var goldLabelRt = RectTransform.Create("Gold Text", goldPill.Transform).Stretch();
        goldLabelRt.SetSize(-46f, 0f).SetPosition(16f, 0f);
        var goldLabel = UiKit.Label(goldLabelRt, "0", 22f, TextAnchor.MiddleLeft, colour: new Rgba(1f, 0.93f, 0.7f, 1f));
        goldLabel.shrinkToFit = true;
        goldPill.SceneObject.AddComponent<Scripts.Menu.CurrencyText>(c => c.text = goldLabel);

        // Campaign level and the level bar, top centre.
        var level = UiKit.Element(t, "Level Text", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -12f), new Vec2(170f, 40f));
        // Pill and label on one object: a world map hides the label and its pill go with it.
        UiKit.Box(level, UiKit.PanelColor, 20f, blocksPointer: false);
        hud.levelText = UiKit.Label(level, "Level 0", LevelFontSize);
        var bar = UiKit.Element(t, "Level Progress", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -60f), LevelBarSize);
        hud.levelProgressionImage = UiKit.Bar(bar, UiKit.BarFillColor);
        // The star names the bar as the player's level, also on world maps where the level label is hidden.
        UiKit.Icon(UiKit.Element(bar.Transform, "Star", new Vec2(0, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 0f), new Vec2(40f, 40f)), UiArt.Star);

        // Ranking, down the left under the coins; each row slides with its player's share.
        var ranking = UiKit.Element(t, "Ranking", new Vec2(0, 1), new Vec2(0, 1), RankingOrigin, new Vec2(480f, RankingRows * RankingRowHeight));
        // The rows the ranking always shows, then one more under a small gap for the human when it ranks lower.
        for (int i = 0; i <= RankingRows; i++)
        {
            float y = -i * RankingRowHeight - (i == RankingRows ? RankingExtraGap : 0f);
            var rankRow = RankingRow(ranking.Transform, i == RankingRows ? "Rank You" : $"Rank {i + 1}", y);
            if (i < RankingRows) hud.rankingPanels.Add(rankRow);
            else hud.humanRankingPanel = rankRow;
        }

        // Upgrade cards, stacked at the bottom right (the bottom centre is the spell bar's); card i buys upgrade i.
        int count = PlayerUpgrades.UpgradeCount;
        float height = count * UpgradeCardSize.Y + (count - 1) * UpgradeCardGap + 20f;
        var panel = UiKit.Element(t, "Upgrades", new Vec2(1, 0), new Vec2(1, 0), new Vec2(-14f, 14f), new Vec2(UpgradeCardSize.X + 20f, height));
        UiKit.Box(panel, UiKit.PanelColor, UiKit.Corner + 4f);
        var rows = new UpgradeUi[count];
        for (int id = 0; id < count; id++)
        {
            float y = -10f - id * (UpgradeCardSize.Y + UpgradeCardGap);
            rows[id] = UpgradeCard(panel.Transform, id, new Vec2(10f, y), upgrades);
        }
        upgrades.upgradeUis = rows;
        // The fold strip: a narrow tab on the panel's left side (U folds and opens it too).
        var stripRt = UiKit.Element(t, "upgrades-fold", new Vec2(1, 0), new Vec2(1, 0), Vec2.Zero, new Vec2(34f, 70f));
        UiKit.Button(stripRt, ">", UiKit.PanelColor, 26f);
        var fold = root.AddComponent<Feel.UpgradeFold>(f =>
        {
            f.panel = panel.SceneObject;
            f.strip = stripRt.SceneObject;
            f.caption = stripRt.SceneObject.GetComponentInChildren<Text>();
        });
        stripRt.SceneObject.GetComponent<Button>()!.onClick.AddListener(fold.Toggle);
        Scenes.Templates.SpellBarTemplate.AddTo(t);
        Scenes.Templates.RallyTemplate.AddTo(t);
        Scenes.Templates.OverviewTemplate.AddTo(t);

        hud.victoryPanel = EndPanel(t, "Victory Panel", "Victory!", "Every castle on the board is yours.", VictoryTitleColor, out var victoryBox);
        var reward = UiKit.Element(victoryBox, "Reward", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, -4f), new Vec2(200f, 56f));
        UiKit.Panel(reward, new Rgba(0f, 0f, 0f, 0.28f), 28f, blocksPointer: false);
        UiKit.Icon(UiKit.Element(reward.Transform, "Gold", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(14f, 0f), new Vec2(40f, 40f)), MenuArt.GoldIcon);
        var gold = RectTransform.Create("Amount", reward.Transform).Stretch();
        gold.SetSize(-64f, 0f).SetPosition(26f, 0f);
        UiKit.Label(gold, "+" + GameManager.VictoryGold.ToString(System.Globalization.CultureInfo.InvariantCulture), 32f, colour: UiKit.Gold);
        hud.victoryGoldText = UiKit.Label(UiKit.Element(victoryBox, "Gold Balance", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, -50f), new Vec2(500f, 28f)), "", 19f, bold: false, colour: UiKit.MutedTextColor);
        // Continue is the victory panel's way back to the menu (the book, the next level's button, the day's board).
        var again = UiKit.Button(UiKit.Element(victoryBox, "hud-continue", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 34f), new Vec2(260f, 70f)), "Continue", UiKit.ButtonColor, 30f);
        again.onClick.AddListener(hud.ResetScene);

        hud.defeatPanel = EndPanel(t, "Defeat Panel", "Defeat", "Your castle has fallen.", DefeatTitleColor, out var defeatBox);
        hud.defeatText = UiKit.Label(UiKit.Element(defeatBox, "Offer", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, -4f), new Vec2(520f, 32f)), GameUi.ReviveOffer, 20f, bold: false, colour: UiKit.MutedTextColor);
        hud.defeatText.shrinkToFit = true;
        var reviveRt = UiKit.Element(defeatBox, "hud-revive", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(-214f, 34f), EndButtonSize);
        var revive = UiKit.Button(reviveRt, "Revive", UiKit.AdButtonColor, 30f);
        var badge = UiKit.Element(reviveRt.Transform, "Ad Badge", new Vec2(1, 1), new Vec2(0.5f, 0.5f), new Vec2(-14f, -4f), new Vec2(46f, 26f));
        UiKit.Panel(badge, new Rgba(0.12f, 0.14f, 0.24f, 1f), 13f, blocksPointer: false);
        UiKit.FillLabel(badge.Transform, "Text", "AD", 15f);
        revive.onClick.AddListener(hud.Revive);
        hud.reviveButton = revive;
        var restart = UiKit.Button(UiKit.Element(defeatBox, "hud-restart", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 34f), EndButtonSize), "Restart", UiKit.ButtonColor, 30f);
        restart.onClick.AddListener(hud.PlayAgain);
        var defeatMenu = MenuButton(defeatBox, new Vec2(214f, 34f), EndButtonSize, hud);
        // Without a menu to go back to (`velmora play`) the button would only do what Restart does.
        root.AddComponent<Shell.MenuButtons>(b => b.buttons = [defeatMenu]);
        Scenes.Templates.MatchReportTemplate.AddTo(t, hud, victoryBox, defeatBox);

        Scenes.Templates.PauseTemplate.AddTo(t);
        Scenes.Templates.FeelTemplate.Finish(t, feel, rows);
        return hud;
    });

    private static RankingPanel RankingRow(Transform ranking, string name, float y)
    {
        var row = UiKit.Element(ranking, name, new Vec2(0, 1), new Vec2(0, 1), new Vec2(RankingPanel.EmptyX, y), RankingRowSize);
        // A light pill: the players' colours are strong mid-tones that read best on white.
        var back = UiKit.Panel(row, new Rgba(1f, 1f, 1f, 0f), RankingRowSize.Y * 0.5f, blocksPointer: false);
        var dot = UiKit.Panel(UiKit.Element(row.Transform, "Colour", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(8f, 0f), new Vec2(18f, 18f)), Rgba.clear, 9f, blocksPointer: false);
        dot.outlineColor = new Rgba(1f, 1f, 1f, 0.9f);
        var labelRt = RectTransform.Create("Text", row.Transform).Stretch();
        labelRt.SetSize(-40f, 0f).SetPosition(16f, 0f);
        var label = UiKit.Label(labelRt, "", RankingFontSize, TextAnchor.MiddleLeft);
        label.color = Rgba.clear;
        label.shrinkToFit = true;
        // Names are shown as typed: a "<" in a player's name is a letter, not the start of colour markup.
        label.supportRichText = false;
        label.shadowColor = new Rgba(0f, 0f, 0f, 0.12f);
        return row.SceneObject.AddComponent<RankingPanel>(p =>
        {
            p.nameText = label;
            p.background = back;
            p.swatch = dot;
        });
    }

    private static UpgradeUi UpgradeCard(Transform parent, int id, Vec2 position, PlayerUpgrades upgrades)
    {
        var card = UiKit.Element(parent, $"Upgrade {id}", new Vec2(0, 1), new Vec2(0, 1), position, UpgradeCardSize);
        UiKit.Panel(card, UiKit.CardColor, UiKit.Corner);

        var iconBack = UiKit.Element(card.Transform, "Icon", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(10f, 0f), new Vec2(62f, 62f));
        UiKit.Panel(iconBack, new Rgba(1f, 1f, 1f, 0.10f), 31f, blocksPointer: false);
        UiKit.Icon(RectTransform.Create("Picture", iconBack.Transform).Stretch(8f), UiArt.UpgradeIcon(id));

        var name = UiKit.Label(UiKit.Element(card.Transform, "Name", new Vec2(0, 1), new Vec2(0, 1), new Vec2(82f, -10f), new Vec2(124f, 30f)), "", UpgradeNameSize, TextAnchor.MiddleLeft);
        name.shrinkToFit = true;
        var lvlRt = UiKit.Element(card.Transform, "Level", new Vec2(0, 0), new Vec2(0, 0), new Vec2(82f, 12f), new Vec2(60f, 26f));
        UiKit.Panel(lvlRt, new Rgba(0f, 0f, 0f, 0.3f), 13f, blocksPointer: false);
        var lvl = UiKit.FillLabel(lvlRt.Transform, "Text", "Lvl 0", 15f);
        lvl.color = UiKit.MutedTextColor;
        lvl.shrinkToFit = true;
        // Ends a clear 10 px before the price button, so "1.3 m/s" never touches it.
        var value = UiKit.Label(UiKit.Element(card.Transform, "Value", new Vec2(0, 0), new Vec2(0, 0), new Vec2(146f, 12f), new Vec2(60f, 26f)), "", 17f, TextAnchor.MiddleLeft);
        value.color = new Rgba(0.55f, 0.95f, 0.65f, 1f);
        value.shrinkToFit = true;

        var buttonRt = UiKit.Element(card.Transform, $"upgrade-{id}", new Vec2(1, 0.5f), new Vec2(1, 0.5f), new Vec2(-10f, 0f), UpgradeButtonSize);
        var button = UiKit.Button(buttonRt, "", UiKit.ButtonColor, 22f);
        var cost = button.SceneObject.GetComponentInChildren<Text>()!;
        var costRt = cost.RectTransform!;
        costRt.SetSize(-40f, 0f).SetPosition(15f, 0f);
        cost.shrinkToFit = true;
        UiKit.Icon(UiKit.Element(buttonRt.Transform, "Coin", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(8f, 0f), new Vec2(28f, 28f)), UiArt.Coin);
        button.onClick.AddListener(() => upgrades.BuyUpgrade(id));
        return new UpgradeUi { nameText = name, costText = cost, levelText = lvl, value = value, button = button };
    }

    /// <summary>A hidden full-screen dim with a centred box, a title ribbon and a line under it; buttons go into the box.</summary>
    /// <summary>The end panels' way back to the menu.</summary>
    private static SceneObject MenuButton(Transform box, Vec2 position, Vec2 size, GameUi hud)
    {
        var rt = UiKit.Element(box, "hud-menu", new Vec2(0.5f, 0), new Vec2(0.5f, 0), position, size);
        UiKit.Button(rt, "Menu", MatchReportTemplate.SecondaryButtonColor, 30f).onClick.AddListener(hud.ResetScene);
        return rt.SceneObject;
    }

    private static SceneObject EndPanel(Transform parent, string name, string title, string subtitle, Rgba titleColour, out Transform box) =>
        Dialog(parent, name, title, titleColour, EndPanelSize, out box, subtitle);

    /// <summary>
    /// A hidden full-screen dim with a centred box of <paramref name="size"/>, a title ribbon in <paramref name="titleColour"/>
    /// and an optional line under it; buttons go into the box. The end panels, the pause panel and the quit question share it.
    /// </summary>
    public static SceneObject Dialog(Transform parent, string name, string title, Rgba titleColour, Vec2 size, out Transform box, string? subtitle = null)
    {
        var dim = RectTransform.Create(name, parent).Stretch();
        UiKit.Panel(dim, DimColor, 0f);
        dim.SceneObject.AddComponent<FocusScope>(s => s.trap = true);
        var boxRt = UiKit.TitledBox(dim.Transform, title, titleColour, size, new Vec2(1000f, 700f), 0.22f, new Vec2(360f, 88f), -8f, 56f);
        if (subtitle is not null)
            UiKit.Label(UiKit.Element(boxRt.Transform, "Subtitle", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -70f), new Vec2(520f, 40f)), subtitle, 26f);
        box = boxRt.Transform;
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
