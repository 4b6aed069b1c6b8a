using Velmora.Engine;

namespace Velmora.Scenes;

/// <summary>
/// The game's scenes in build order. Index 0, the preloader, opens when the game starts and whenever a match
/// is left; "Game" is what a stage of the campaign book loads: a campaign match at the stored level.
/// </summary>
public static class GameScenes
{
    public static IReadOnlyList<(string name, Action<World> build)> All { get; } =
    [
        (PreloaderScene.Name, PreloaderScene.Build),
        (MenuScene.Name, world => MenuScene.Build(world)),
        (MatchScene.Name, MatchScene.Builder(new MatchSetup(MapType.Adventure))),
        (DemoScene.Name, DemoScene.Build),
        // "Watch replay" on the end panels plays the match just played here.
        (Scripts.Menu.Replays.ReplayWatch.SceneName, Scripts.Menu.Replays.ReplayWatch.BuildScene),
    ];

    /// <summary>Registers every scene on <paramref name="world"/>.</summary>
    public static void Register(World world, IReadOnlyList<(string name, Action<World> build)>? scenes = null)
    {
        foreach (var (name, build) in scenes ?? All) world.Scenes.Register(name, build);
    }
}
