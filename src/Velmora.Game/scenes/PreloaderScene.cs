using Velmora.Engine;
using Velmora.Scripts.Util;

namespace Velmora.Scenes;

/// <summary>
/// The "Preloader" scene, build index 0: it makes the services that live across scene loads (the loading
/// screen and the loading overlay) when no earlier visit left them, puts the loading screen up and loads the
/// menu under it. The menu reports its one loading step on its first frame; the screen then fades out once
/// its minimum time has passed. Leaving a match comes back here, so the way back to the menu is covered too.
/// </summary>
public static class PreloaderScene
{
    public const string Name = Scripts.Util.Constants.SceneConstants.PreloaderScene;

    /// <summary>Seconds the loading screen stays up at least: long enough to read a tip.</summary>
    public const float MinLoadingSeconds = 1.5f;
    /// <summary>Loading steps the screen waits for: the menu's one.</summary>
    public const int LoadingSteps = 1;

    public static void Build(World world)
    {
        if (!LoadingScreen.HasInstance) LoadingTemplate.Screen.Instantiate(world);
        if (!LoadingOverlay.HasInstance) LoadingTemplate.Overlay.Instantiate(world);
        // Services of other parts of the game that live across loads are created here as well.
        Templates.AdsTemplate.Ensure(world);
        world.CreateObject("Preloader").AddComponent<Preloader>(_ => { });
    }

    /// <summary>Starts the loading screen and asks for the menu, on the preloader's first frame.</summary>
    public sealed class Preloader : Component
    {
        protected override void OnStart()
        {
            var loading = LoadingScreen.Instance;
            if (loading.IsAlive()) loading.StartLoading(MinLoadingSeconds, LoadingSteps);
            World.Scenes.LoadScene(MenuScene.Name);
        }
    }
}
