using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>Shows the end panels' Menu buttons only where there is a menu to go back to (not in `velmora play`).</summary>
public sealed class MenuButtons : Component
{
    public SceneObject[] buttons = [];

    protected override void OnStart()
    {
        bool menu = World.Scenes.IndexOf(PauseMenu.MenuSceneName) >= 0;
        foreach (var b in buttons)
            if (b.IsAlive()) b.SetActive(menu);
    }
}
