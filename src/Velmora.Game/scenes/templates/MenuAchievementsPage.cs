/*
 * Fills the achievements page from AchievementList.All, one card per entry in list order. Fill
 * sizes the grid, has Card build each entry in its locked look, and gives the cards and the empty
 * summary label to an AchievementsPage component, which holds what can change later.
 */
using Velmora.Engine;
using Velmora.Scripts.Menu.Achievements;

namespace Velmora.Scenes.Templates;

/// <summary>The menu's page of achievements: a heading with the count earned and a grid of cards, four to a row.</summary>
public static class MenuAchievementsPage
{
    /// <summary>
    /// Four cards of 292 and three gaps of 8 make the grid 1192 units wide; another column needs
    /// narrower cards or a wider page.
    /// </summary>
    public const int Columns = 4;
    public static readonly Vec2 CardSize = new(292f, 84f);
    public const float Gap = 8f;

    public static void Fill(MenuPageContext context)
    {
        var page = context.Page;
        var summary = UiKit.Label(UiKit.Element(page, "Summary", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, 6f), new Vec2(600f, 30f)), "", 24f);
        var all = AchievementList.All;
        // Rounds up so a part-filled last row counts: 9 achievements give (9 + 3) / 4 = 3 rows.
        int rows = (all.Count + Columns - 1) / Columns;
        var grid = UiKit.Element(page, "Achievements", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -30f),
            new Vec2(Columns * CardSize.X + (Columns - 1) * Gap, rows * CardSize.Y + (rows - 1) * Gap));
        var cards = new AchievementCard[all.Count];
        for (int i = 0; i < all.Count; i++) cards[i] = Card(grid.Transform, i, all[i]);
        page.SceneObject.AddComponent<AchievementsPage>(p =>
        {
            p.cards = cards;
            p.summary = summary;
        });
    }

    private static AchievementCard Card(Transform grid, int index, Achievement a)
    {
        // Runs left to right, then down, y being negative below the grid's top: index 5 is column
        // 1, row 1, at (300, -92).
        var pos = new Vec2(index % Columns * (CardSize.X + Gap), -(index / Columns) * (CardSize.Y + Gap));
        // The element's name comes from the id, lower case with hyphens, so A_B becomes
        // "achievement-a-b"; changing an id renames its card.
        var rt = UiKit.Element(grid, "achievement-" + a.Id.ToLowerInvariant().Replace('_', '-'), new Vec2(0f, 1f), new Vec2(0f, 1f), pos, CardSize);
        var face = UiKit.Box(rt, AchievementsPage.OpenFace, 16f, blocksPointer: false);
        var medal = UiKit.Icon(UiKit.Element(rt.Transform, "Medal", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(8f, 0f), new Vec2(66f, 66f)), AchievementArt.Medal(a, false));
        var name = UiKit.Label(UiKit.Element(rt.Transform, "Name", new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(82f, -4f), new Vec2(CardSize.X - 90f, 28f)), a.Name, 20f, TextAnchor.MiddleLeft);
        name.shrinkToFit = true;
        var rule = UiKit.Label(UiKit.Element(rt.Transform, "Rule", new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(82f, -30f), new Vec2(CardSize.X - 90f, 22f)), a.Rule, 14f, TextAnchor.MiddleLeft, bold: false, colour: UiKit.MutedTextColor);
        rule.shrinkToFit = true;
        var status = UiKit.Label(UiKit.Element(rt.Transform, "Status", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-10f, 4f), new Vec2(130f, 24f)), "Locked", 16f, TextAnchor.MiddleRight);
        status.shrinkToFit = true;
        // Spans 82 to 148, stopping 4 units short of the status text, which starts at 152.
        var bar = UiKit.Bar(UiKit.Element(rt.Transform, "Progress", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(82f, 10f), new Vec2(CardSize.X - 90f - 136f, 12f)), UiKit.Gold);
        bar.SceneObject.SetActive(false);
        // Name and rule are left out, being fixed once written.
        return new AchievementCard { achievement = a, medal = medal, face = face, status = status, bar = bar };
    }
}
