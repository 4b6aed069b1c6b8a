using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The stars of a campaign-book stage: three small stars for every level of the stage (earned ones gold,
/// missed ones hollow, levels not yet won faint), and the stage's slider filled by the stars collected out of
/// the stage's maximum, with the count written on it ("7/30" beside a star). A stage covers the campaign levels from <see cref="firstLevel"/> on,
/// as many as the stage has.
/// </summary>
public sealed class StageStars : Component
{
    public const float UnplayedAlpha = 0.35f;

    public Stage? stage;
    /// <summary>The campaign level the stage starts at.</summary>
    public int firstLevel;
    /// <summary>Three per level, level by level.</summary>
    public Image[] stars = [];
    public Text? total;

    public int Collected { get; private set; }
    public int Maximum => stage.IsAlive() ? stage.maxLevel * StarRules.MaxStars : 0;

    // The stages' list only comes alive when the book opens, after the stages were set up; the stars come then.
    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        if (!stage.IsAlive()) return;
        var store = World.Settings;
        int levels = stage.maxLevel;
        Collected = LevelStars.Sum(store, firstLevel, levels);
        for (int level = 0; level < levels; level++)
        {
            int earned = LevelStars.Get(store, firstLevel + level);
            bool played = store.HasKey(LevelStars.StarsKey(firstLevel + level));
            for (int k = 0; k < StarRules.MaxStars; k++)
            {
                int i = level * StarRules.MaxStars + k;
                if (i >= stars.Length || !stars[i].IsAlive()) continue;
                stars[i].sprite = k < earned ? Content.UiArt.Star : Content.UiArt.StarSocket;
                stars[i].color = played ? Rgba.white : new Rgba(1f, 1f, 1f, UnplayedAlpha);
            }
        }
        if (total is not null) total.text = Collected.ToString(CultureInfo.InvariantCulture) + "/" + Maximum.ToString(CultureInfo.InvariantCulture);
        if (stage.IsUnlocked() && stage.slider.IsAlive()) stage.slider.value = Maximum > 0 ? Collected / (float)Maximum : 0f;
    }
}
