using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Scenes.Templates;

/// <summary>The stars on a stage entry of the campaign book: a row of three small stars per level under the title, and the star count on the slider.</summary>
public static class StageStarsTemplate
{
    public const float StarSize = 9f;
    public const float LevelGap = 3.5f;

    /// <summary>Adds the stars to the entry <paramref name="entry"/> of <paramref name="stage"/>, whose levels start at <paramref name="firstLevel"/>.</summary>
    public static StageStars AddTo(RectTransform entry, Stage stage, int firstLevel)
    {
        // Under the stage's unlocked face, so a locked stage shows its padlock and no stars.
        var parent = stage.unlockObject.IsAlive() ? stage.unlockObject.Transform : entry.Transform;
        float group = StarRules.MaxStars * StarSize + LevelGap;
        var row = UiKit.Element(parent, "Level Stars", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0f, -46f), new Vec2(stage.maxLevel * group - LevelGap, StarSize + 4f));
        var stars = new Image[stage.maxLevel * StarRules.MaxStars];
        for (int level = 0; level < stage.maxLevel; level++)
            for (int k = 0; k < StarRules.MaxStars; k++)
            {
                var rt = UiKit.Element(row.Transform, $"Level {firstLevel + level} Star {k + 1}", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(level * group + k * StarSize, 0f), new Vec2(StarSize, StarSize));
                stars[level * StarRules.MaxStars + k] = UiKit.Icon(rt, UiArt.StarSocket);
            }

        Text? total = null;
        if (stage.slider.IsAlive())
        {
            var bar = stage.slider.Transform;
            var badge = UiKit.Element(bar, "Stars", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(84f, 22f));
            // A dark pill keeps the count readable over the gold fill and the dark track alike.
            UiKit.Panel(badge, new Rgba(0.10f, 0.07f, 0.03f, 0.72f), 11f, blocksPointer: false);
            UiKit.Icon(UiKit.Element(badge.Transform, "Star", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(5f, 0f), new Vec2(18f, 18f)), UiArt.Star);
            total = UiKit.Label(UiKit.Element(badge.Transform, "Count", new Vec2(1, 0.5f), new Vec2(1, 0.5f), new Vec2(-6f, 0f), new Vec2(58f, 20f)), "0/0", 15f, TextAnchor.MiddleCenter);
            total.shadowColor = Rgba.clear;
        }
        return entry.SceneObject.AddComponent<StageStars>(s =>
        {
            s.stage = stage;
            s.firstLevel = firstLevel;
            s.stars = stars;
            s.total = total;
        });
    }
}
