using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The stars badge of a campaign-book stage: the stars collected over the stage's levels out of the most it
/// can hold ("19/30" beside a star). The slider beside it stays the stage's levels done.
/// </summary>
public sealed class StageStars : Component
{
    public Stage? stage;
    public Text? total;

    public int Collected { get; private set; }
    public int Maximum => stage.IsAlive() ? stage.maxLevel * StarRules.MaxStars : 0;

    // The stages' list only comes alive when the book opens, after the stages were set up; the count comes then.
    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        if (!stage.IsAlive()) return;
        Collected = LevelStars.Sum(World.Settings, stage.firstLevel, stage.maxLevel);
        if (total is not null) total.text = Collected.ToString(CultureInfo.InvariantCulture) + "/" + Maximum.ToString(CultureInfo.InvariantCulture);
    }
}
