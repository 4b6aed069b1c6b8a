using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The match HUD: coins at the top left, the campaign level and level bar at the top centre, the ranking
/// down the left, the four upgrade cards along the bottom, and the victory and defeat panels (hidden).
/// Positions are canvas units of the 1280×720 reference screen.
/// </summary>
public static class HudTemplate
{
    /// <summary>Rows of the ranking: the five leading players are shown.</summary>
    public const int RankingRows = 5;
    public const float RankingRowHeight = 38f;
    public const float RankingFontSize = 24f;
    public static readonly Vec2 RankingOrigin = new(16f, -96f);

    public static readonly Vec2 CoinPanelSize = new(230f, 56f);
    public const float CoinFontSize = 32f;

    public const float LevelFontSize = 28f;
    public static readonly Vec2 LevelBarSize = new(360f, 18f);

    public static readonly Vec2 UpgradeCardSize = new(230f, 128f);
    public const float UpgradeCardGap = 12f;
    public static readonly Vec2 UpgradeButtonSize = new(206f, 44f);

    public static readonly Vec2 EndPanelSize = new(540f, 320f);
    public static readonly Rgba DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Rgba VictoryTitleColor = new(1f, 0.84f, 0.25f, 1f);
    public static readonly Rgba DefeatTitleColor = new(1f, 0.42f, 0.38f, 1f);

    public static readonly Template<GameUi> Hud = new("Game UI", root =>
    {
        UiKit.AddCanvas(root);
        var t = root.Transform;
        var upgrades = root.AddComponent<PlayerUpgrades>();
        var hud = root.AddComponent<GameUi>(ui => ui.playerUpgradesUi = upgrades);

        // Coins, top left.
        var coins = UiKit.Element(t, "Coins", new Vec2(0, 1), new Vec2(0, 1), new Vec2(16f, -16f), CoinPanelSize);
        UiKit.Panel(coins, UiKit.PanelColor, CoinPanelSize.Y * 0.5f);
        var icon = UiKit.Element(coins.Transform, "Coin Icon", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(10f, 0f), new Vec2(38f, 38f));
        UiKit.Panel(icon, UiKit.CoinColor, 19f, blocksPointer: false);
        var coinLabel = RectTransform.Create("Coins Text", coins.Transform).Stretch();
        coinLabel.SetSize(-64f, 0f).SetPosition(24f, 0f);
        hud.coinsText = UiKit.Label(coinLabel, "0", CoinFontSize, TextAnchor.MiddleLeft, colour: UiKit.CoinColor);

        // Campaign level and the level bar, top centre.
        var level = UiKit.Element(t, "Level Text", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -12f), new Vec2(360f, 36f));
        hud.levelText = UiKit.Label(level, "Level 0", LevelFontSize);
        var bar = UiKit.Element(t, "Level Progress", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -56f), LevelBarSize);
        hud.levelProgressionImage = UiKit.Bar(bar, UiKit.BarFillColor);

        // Ranking, down the left.
        var ranking = UiKit.Element(t, "Ranking", new Vec2(0, 1), new Vec2(0, 1), RankingOrigin, new Vec2(480f, RankingRows * RankingRowHeight));
        for (int i = 0; i < RankingRows; i++)
        {
            var row = UiKit.Element(ranking.Transform, $"Rank {i + 1}", new Vec2(0, 1), new Vec2(0, 1), new Vec2(RankingPanel.EmptyX, -i * RankingRowHeight), new Vec2(320f, RankingRowHeight - 4f));
            var label = UiKit.Label(row, "", RankingFontSize, TextAnchor.MiddleLeft);
            label.color = Rgba.clear;
            hud.rankingPanels.Add(row.SceneObject.AddComponent<RankingPanel>(p => p.nameText = label));
        }

        // Upgrade cards, along the bottom; card i buys upgrade i.
        float width = PlayerUpgrades.UpgradeCount * UpgradeCardSize.X + (PlayerUpgrades.UpgradeCount - 1) * UpgradeCardGap;
        var panel = UiKit.Element(t, "Upgrades", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 12f), new Vec2(width + 24f, UpgradeCardSize.Y + 24f));
        UiKit.Panel(panel, UiKit.PanelColor, UiKit.Corner + 4f);
        var rows = new UpgradeUi[PlayerUpgrades.UpgradeCount];
        for (int id = 0; id < rows.Length; id++)
        {
            float x = 12f + id * (UpgradeCardSize.X + UpgradeCardGap);
            rows[id] = UpgradeCard(panel.Transform, id, new Vec2(x, 12f), upgrades);
        }
        upgrades.upgradeUis = rows;
        Scenes.Templates.SpellBarTemplate.AddTo(t);

        hud.victoryPanel = EndPanel(t, "Victory Panel", "Victory!", VictoryTitleColor, out var victoryBox);
        var again = UiKit.Button(UiKit.Element(victoryBox, "Restart Button", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 32f), new Vec2(260f, 64f)), "Restart", UiKit.ButtonColor, 30f);
        again.onClick.AddListener(hud.ResetScene);

        hud.defeatPanel = EndPanel(t, "Defeat Panel", "Defeat", DefeatTitleColor, out var defeatBox);
        var revive = UiKit.Button(UiKit.Element(defeatBox, "Revive Button", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(-135f, 32f), new Vec2(240f, 64f)), "Revive", UiKit.AdButtonColor, 30f);
        revive.onClick.AddListener(hud.Revive);
        hud.reviveButton = revive;
        var restart = UiKit.Button(UiKit.Element(defeatBox, "Restart Button", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(135f, 32f), new Vec2(240f, 64f)), "Restart", UiKit.ButtonColor, 30f);
        restart.onClick.AddListener(hud.ResetScene);

        return hud;
    });

    private static UpgradeUi UpgradeCard(Transform parent, int id, Vec2 position, PlayerUpgrades upgrades)
    {
        var card = UiKit.Element(parent, $"Upgrade {id}", Vec2.Zero, Vec2.Zero, position, UpgradeCardSize);
        UiKit.Panel(card, new Rgba(1f, 1f, 1f, 0.08f));
        var name = UiKit.Label(UiKit.Element(card.Transform, "Name", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -8f), new Vec2(214f, 30f)), "", 22f);
        name.shrinkToFit = true;
        var lvl = UiKit.Label(UiKit.Element(card.Transform, "Level", new Vec2(0, 1), new Vec2(0, 1), new Vec2(14f, -40f), new Vec2(100f, 24f)), "Lvl 0", 18f, TextAnchor.MiddleLeft, bold: false);
        var value = UiKit.Label(UiKit.Element(card.Transform, "Value", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-14f, -40f), new Vec2(100f, 24f)), "", 18f, TextAnchor.MiddleRight, bold: false);
        var buttonRt = UiKit.Element(card.Transform, "Buy Button", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, 10f), UpgradeButtonSize);
        var button = UiKit.Button(buttonRt, "", UiKit.ButtonColor, 24f);
        var cost = button.SceneObject.GetComponentInChildren<Text>()!;
        button.onClick.AddListener(() => upgrades.BuyUpgrade(id));
        return new UpgradeUi { nameText = name, costText = cost, levelText = lvl, value = value, button = button };
    }

    /// <summary>A hidden full-screen dim with a centred box and a title; buttons go into the box.</summary>
    private static SceneObject EndPanel(Transform parent, string name, string title, Rgba titleColour, out Transform box)
    {
        var dim = RectTransform.Create(name, parent).Stretch();
        UiKit.Panel(dim, DimColor, 0f);
        var boxRt = UiKit.Element(dim.Transform, "Box", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, EndPanelSize);
        UiKit.Panel(boxRt, new Rgba(0.12f, 0.14f, 0.2f, 0.96f), 24f);
        UiKit.Label(UiKit.Element(boxRt.Transform, "Title", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -40f), new Vec2(480f, 80f)), title, 60f, colour: titleColour);
        box = boxRt.Transform;
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
