using Velmora.Engine;
using Velmora.Scenes;

namespace Velmora.App.Commands;

/// <summary>Wiring a world to the game: its services and its scenes, the same for every host.</summary>
internal static class GameSetup
{
    /// <summary>The game's scenes in build order; the first one opens when the game starts.</summary>
    public static readonly IReadOnlyList<(string name, Action<World> build)> Scenes =
    [
        (DemoScene.Name, DemoScene.Build),
    ];

    public static World CreateWorld(HostSettings settings, IInput? input = null, IAudio? audio = null)
    {
        var world = new World(new WorldOptions
        {
            Seed = settings.Seed,
            Settings = OpenSettings(settings.ProfileDir),
            Input = input,
            Audio = audio,
        });
        foreach (var (name, build) in Scenes) world.Scenes.Register(name, build);
        return world;
    }

    public static void LoadFirstScene(World world) => world.Scenes.LoadSceneNow(Scenes[0].name);

    private static ISettingsStore OpenSettings(string? profileDir)
    {
        if (profileDir is not null) Directory.CreateDirectory(Path.GetFullPath(profileDir));
        // SETTINGS STORE SWITCH: until the SQLite store exists progress lives in memory only.
        return new MemorySettingsStore();
    }
}
