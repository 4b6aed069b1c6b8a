using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;

namespace Velmora;

public enum MatchOutcome { Victory, Defeat, Timeout }

/// <summary>How one simulated match ended.</summary>
public sealed record MatchResult(MatchOutcome Outcome, double GameSeconds, float HumanShare, int Eliminated, int Opponents, int Cubes, long Frames)
{
    public double GameMinutes => GameSeconds / 60.0;
}

/// <summary>What a simulated match changes from the plain one.</summary>
/// <param name="Difficulty">The computer players' tuning (the autopilot plays the same at every difficulty).</param>
/// <param name="BoardSeed">Builds this board instead of a freshly drawn one.</param>
/// <param name="Finished">Sees the match's record at its end, before the match's world goes away.</param>
/// <param name="Rally">The autopilot rallies its units at the nearest enemy castle whenever it may.</param>
/// <param name="WithPresentation">Plays the match with its HUD, effects and sound, as on screen (the same match, only slower).</param>
public sealed record SimulationOptions(Difficulty Difficulty = Difficulty.Normal, int? BoardSeed = null, Action<MatchStatistics>? Finished = null, bool Rally = false, bool WithPresentation = false);

/// <summary>
/// Plays whole matches with no window: a fresh world per match on a given store, the board of the map
/// type from its generator template, the human run by the <see cref="Autopilot"/>, and fixed frames of
/// one physics step each. Nothing that decides the outcome is skipped, so the same seed plays the same match.
/// </summary>
public static class MatchSimulator
{
    /// <summary>One frame: exactly one physics step.</summary>
    public const float FrameTime = Clock.DefaultFixedDeltaTime;

    public const string PlayerName = "Autopilot";

    /// <param name="generators">Board generator templates in map-type order.</param>
    /// <param name="store">Where the match reads the campaign level and writes gold; a throw-away store keeps the player's progress untouched.</param>
    /// <param name="level">Campaign level to store before the match; null plays the stored one.</param>
    public static MatchResult Play(IReadOnlyList<Template<MapGenerator>> generators, ISettingsStore store, MapType map, int? level, int seed, float maxGameMinutes, SimulationOptions? options = null)
    {
        options ??= new SimulationOptions();
        if ((int)map < 0 || (int)map >= generators.Count) throw new ArgumentOutOfRangeException(nameof(map), $"No board generator for {map}.");
        if (level is { } l) store.SetInt(GameManager.AdventureLevelKey, l);

        var world = new World(new WorldOptions { Seed = seed, Settings = store });
        var host = new HeadlessHost(world, FrameTime);
        world.CreateObject("Currencies").AddComponent<CurrencyManager>(_ => { });
        world.CreateObject("Colour selector").AddComponent<ColorSelector>(_ => { });

        var manager = (options.WithPresentation ? GameManagerTemplate.Manager : GameManagerTemplate.Headless).Instantiate(world);
        manager.mapGenerator = generators[(int)map].Instantiate(world);
        manager.requestedDifficulty = options.Difficulty;
        manager.requestedBoardSeed = options.BoardSeed;
        MatchOutcome? outcome = null;
        manager.Won += () => outcome ??= MatchOutcome.Victory;
        // The autopilot watches no advertisement: the first fall of its castle ends the match.
        manager.Lost += _ => outcome ??= MatchOutcome.Defeat;
        manager.InitGame(PlayerName, map);

        if (GameManager.Human is not Player human)
            throw new InvalidOperationException($"The {map} board gave the human no castle.");
        int opponents = manager.Players.Count - 1;
        var pilot = human.SceneObject.AddComponent<Autopilot>(p => p.rallyCooldown = RallyTemplate.CooldownSeconds);
        pilot.Init(human, AiPlayer.DefaultTimeToActRange);
        pilot.rallies = options.Rally;

        double limit = maxGameMinutes * 60.0;
        // Half a frame of slack: the clock sums float frame times and would otherwise run one frame over.
        while (outcome is null && world.Clock.TimeAsDouble < limit - FrameTime / 2 && !host.ShouldStop) host.Step();
        if (manager.Statistics is { } stats)
        {
            stats.Finish();
            options.Finished?.Invoke(stats);
        }

        return new MatchResult(
            outcome ?? MatchOutcome.Timeout,
            world.Clock.TimeAsDouble,
            manager.GetConquerPercentage(human),
            opponents - (manager.Players.Count - 1),
            opponents,
            manager.mapGenerator.CubeList.Count,
            world.Clock.FrameCount);
    }
}
