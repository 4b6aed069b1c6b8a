using Velmora.Engine;
using Velmora.Scripts.Menu.Achievements;

namespace Velmora.Scenes.Templates;

/// <summary>The achievement toast: its own canvas over the menu and the HUD, a dark pill at the top centre with the medal, the name and the rule.</summary>
public static class AchievementToastTemplate
{
    public const int SortingOrder = 60;

    public static readonly Template<AchievementToast> Toast = new("Achievement Toast", root =>
    {
        UiKit.AddCanvas(root, SortingOrder);
        var size = AchievementToast.ToastSize;
        var panel = UiKit.Element(root.Transform, "Toast", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, size.Y + 8f), size);
        // The toast never takes a click: whatever lies under it still answers.
        var box = UiKit.Box(panel, new Rgba(0.08f, 0.10f, 0.20f, 0.94f), size.Y * 0.5f, blocksPointer: false);
        box.outlineColor = UiKit.Gold;
        box.outlineWidth = 2.5f;
        var icon = UiKit.Icon(UiKit.Element(panel.Transform, "Medal", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(8f, 0f), new Vec2(62f, 62f)), Content.UiArt.Star);
        icon.raycastTarget = false;
        var title = UiKit.Label(UiKit.Element(panel.Transform, "Title", new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(80f, -8f), new Vec2(size.X - 96f, 32f)), "", 22f, TextAnchor.MiddleLeft, colour: UiKit.Gold);
        title.shrinkToFit = true;
        var line = UiKit.Label(UiKit.Element(panel.Transform, "Rule", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(80f, 8f), new Vec2(size.X - 96f, 28f)), "", 17f, TextAnchor.MiddleLeft, bold: false);
        line.shrinkToFit = true;
        panel.SceneObject.SetActive(false);
        return root.AddComponent<AchievementToast>(t =>
        {
            t.panel = panel;
            t.icon = icon;
            t.title = title;
            t.line = line;
        });
    });
}
