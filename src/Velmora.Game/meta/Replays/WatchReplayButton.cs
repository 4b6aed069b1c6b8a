using Velmora.Engine;

namespace Velmora.Scripts.Menu.Replays;

/// <summary>"Watch replay" on an end panel: pressable once the match's recording is whole (a win, or a defeat for good).</summary>
public sealed class WatchReplayButton : Component
{
    public Button? button;

    protected override void OnUpdate()
    {
        if (!button.IsAlive()) return;
        var gm = GameManager.Instance;
        var replay = gm.IsAlive() ? gm.SceneObject.GetComponent<MatchReplay>() : null;
        bool can = replay is { CanWatch: true };
        if (button.interactable != can) button.interactable = can;
    }

    public void Watch()
    {
        var gm = GameManager.Instance;
        if (gm.IsAlive()) gm.SceneObject.GetComponent<MatchReplay>()?.Watch();
    }
}
