using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Scenes.Templates;

/// <summary>The stars badge on a stage entry of the campaign book: a star and the stars collected out of the stage's most, at the entry's top right.</summary>
public static class StageStarsTemplate
{
    public static readonly Vec2 BadgeSize = new(82f, 22f);

    /// <summary>Adds the badge to the entry <paramref name="entry"/> of <paramref name="stage"/>.</summary>
    public static StageStars AddTo(RectTransform entry, Stage stage)
    {
        // On the stage's unlocked face, so a locked stage shows its padlock and no stars.
        var parent = stage.unlockObject.IsAlive() ? stage.unlockObject.Transform : entry.Transform;
        var badge = UiKit.Element(parent, "Stars", new Vec2(1f, 1f), new Vec2(1f, 1f), new Vec2(-8f, -5f), BadgeSize);
        // A dark pill keeps the count readable over the stage's leather.
        UiKit.Panel(badge, new Rgba(0.10f, 0.07f, 0.03f, 0.72f), BadgeSize.Y * 0.5f, blocksPointer: false);
        UiKit.Icon(UiKit.Element(badge.Transform, "Star", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(4f, 0f), new Vec2(18f, 18f)), UiArt.Star);
        var total = UiKit.Label(UiKit.Element(badge.Transform, "Count", new Vec2(1, 0.5f), new Vec2(1, 0.5f), new Vec2(-6f, 0f), new Vec2(56f, 20f)), "0/0", 15f, TextAnchor.MiddleCenter);
        total.shadowColor = Rgba.clear;
        return entry.SceneObject.AddComponent<StageStars>(s =>
        {
            s.stage = stage;
            s.total = total;
        });
    }
}
