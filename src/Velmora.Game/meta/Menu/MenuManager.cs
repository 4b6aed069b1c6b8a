using Velmora.Engine;
using Velmora.Scripts.Util;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Scripts.Menu;

/// <summary>The menu's loading step: on its first frame the menu is ready, and the loading screen may go.</summary>
public sealed class MenuManager : Singleton<MenuManager>
{
    protected override void OnStart()
    {
        var loading = LoadingScreen.Instance;
        if (loading.IsAlive()) loading.AddProgression(1);
    }
}
