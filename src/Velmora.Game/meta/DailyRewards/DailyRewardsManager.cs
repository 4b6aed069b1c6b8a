using System.Collections;
using Velmora.Engine;

namespace Velmora.Scripts.Menu.DailyRewards;

/// <summary>The daily rewards' place in the menu: it waits its two seconds and does nothing else yet.</summary>
public sealed class DailyRewardsManager : Component
{
    public const float StartDelay = 2f;

    protected override void OnStart() => StartSequence(Begin());

    private static IEnumerator Begin()
    {
        yield return Wait.Seconds(StartDelay);
    }
}
