using System.CommandLine;
using Velmora.Engine;
using Velmora.Scenes;

namespace Velmora.App.Commands;

/// <summary>
/// `velmora play`: straight into a match on the chosen board. The match scene is the only scene of the
/// run, so the HUD's restart (which loads the first scene) starts a new match on the same board.
/// </summary>
internal static class PlayCommand
{
    public static Command Create(HostOptions host)
    {
        var map = MapOption.Create();
        var level = LevelOption.Create("Campaign level to play, for this run only (default: the stored one)");
        var (width, height) = WindowLimits.SizeOptions();
        var boardSeed = BoardSeedOption.Create();
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the simulation's autopilot play your side (it buys upgrades and takes the first card)" };
        var command = new Command("play", "Play a match on the chosen board straight away") { map, level, width, height, boardSeed, autopilot };
        command.SetAction(parse => CommandRunner.Guard(() =>
        {
            var mapType = MapOption.Read(parse, map);
            return Run(host.Read(parse), mapType, parse.GetValue(level), parse.GetValue(width), parse.GetValue(height), parse.GetValue(boardSeed), parse.GetValue(autopilot));
        }));
        return command;
    }

    /// <summary>The match scene alone; a board seed builds the first match's board, and the HUD's restart draws fresh ones.</summary>
    public static IReadOnlyList<(string, Action<World>)> Scenes(MapType map, int? boardSeed = null, bool autopilot = false)
    {
        int? first = boardSeed;
        return [(MatchScene.Name, world =>
        {
            MatchScene.Build(world, new MatchSetup(map, BoardSeed: first, Autopilot: autopilot));
            first = null;
        })];
    }

    private static int Run(HostSettings settings, MapType map, int? level, int width, int height, int? boardSeed, bool autopilot)
    {
        // A level asked for on the command line is played without touching the stored campaign: the match
        // reads it, and a won match moves it on for the next restart of this run only.
        Func<ISettingsStore, ISettingsStore>? wrap = level is { } l ? store => new LevelOverrideStore(store, l) : null;
        return RootCommandFactory.Run(settings, new GameRun(MatchScene.Name, Scenes(map, boardSeed, autopilot), wrap, width, height, $" of a match on {MapOption.NameOf(map)}"));
    }
}

/// <summary>
/// The player's store with the campaign level, and the stages of the book that follow it, held in memory instead:
/// a win at a level asked for on the command line moves neither.
/// </summary>
internal sealed class LevelOverrideStore(ISettingsStore inner, int level) : ISettingsStore
{
    private readonly Dictionary<string, int> held = new() { [GameManager.AdventureLevelKey] = level };

    private static bool Holds(string key) => key == GameManager.AdventureLevelKey || key.StartsWith(Stage.KeyPrefix, StringComparison.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => held.TryGetValue(key, out var v) ? v : inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value)
    {
        if (Holds(key)) held[key] = value;
        else inner.SetInt(key, value);
    }
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => held.ContainsKey(key) || inner.HasKey(key);
    public void DeleteKey(string key)
    {
        if (!Holds(key)) inner.DeleteKey(key);
    }
}

/// <summary>The window sizes --width and --height accept: the window's own smallest size up to the largest it opens at.</summary>
internal static class WindowLimits
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSize = 8192;

    /// <summary>--width and --height of a window run, checked against these limits.</summary>
    public static (Option<int> width, Option<int> height) SizeOptions()
    {
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        width.Validators.Add(r => { if (HostOptions.IntToken(r) is < MinWidth or > MaxSize) r.AddError($"--width must be {MinWidth} to {MaxSize} pixels."); });
        height.Validators.Add(r => { if (HostOptions.IntToken(r) is < MinHeight or > MaxSize) r.AddError($"--height must be {MinHeight} to {MaxSize} pixels."); });
        return (width, height);
    }
}
