using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.App.Commands;

/// <summary>
/// `velmora simulate`: whole matches with no window, the human's side bought by the autopilot. Standard
/// output depends on the arguments alone (one line per match and a summary); the wall time and the speed
/// go to standard error. Progress lives in a throw-away store unless --profile names a folder.
/// </summary>
internal static class SimulateCommand
{
    public static Command Create(HostOptions host)
    {
        var map = MapOption.Create();
        var level = new Option<int?>("--level") { Description = "Campaign level stored before each match (default: the stored one)", HelpName = "N" };
        var matches = new Option<int>("--matches") { Description = "Matches to play", DefaultValueFactory = _ => 1, HelpName = "K" };
        var maxMinutes = new Option<float>("--max-minutes") { Description = "Game minutes after which a match counts as a timeout", DefaultValueFactory = _ => 30f, HelpName = "M" };
        level.Validators.Add(r => { if (HostOptions.IntToken(r) < 0) r.AddError("--level must be 0 or more."); });
        matches.Validators.Add(r => { if (HostOptions.IntToken(r) < 1) r.AddError("--matches must be at least 1."); });
        maxMinutes.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && float.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && !(m > 0f && m <= 100000f))
                r.AddError("--max-minutes must be above 0.");
        });

        var command = new Command("simulate", "Play whole matches headless with an autopilot and print how they end");
        command.Add(map);
        command.Add(level);
        command.Add(matches);
        command.Add(maxMinutes);
        command.SetAction(parse => CommandRunner.Guard(() =>
        {
            var s = host.Read(parse);
            // Without --seed the run still prints its seed, so it can be replayed.
            int seed = parse.GetValue(host.Seed) ?? 1;
            var mapType = MapOption.Read(parse, map);
            return Run(s.ProfileDir, mapType, parse.GetValue(level), parse.GetValue(matches), seed, parse.GetValue(maxMinutes));
        }));
        host.RefuseScript(command);
        return command;
    }

    private static int Run(string? profileDir, MapType map, int? level, int count, int seed, float maxMinutes)
    {
        var inv = CultureInfo.InvariantCulture;
        var generators = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create(), LoadWorldPictures());

        // Log lines of the matches go to standard error, so standard output stays the report alone.
        SqliteSettingsStore? sqlite = null;
        try
        {
            ISettingsStore store;
            if (profileDir is not null)
            {
                sqlite = new SqliteSettingsStore(ProfilePaths.Resolve(profileDir));
                store = sqlite;
            }
            else store = new MemorySettingsStore();

            var results = new List<MatchResult>(count);
            var wall = Stopwatch.StartNew();
            double gameSeconds = 0;
            for (int i = 0; i < count; i++)
            {
                int matchSeed = unchecked(seed + i);
                int playedLevel = level ?? store.GetInt(GameManager.AdventureLevelKey, 0);
                var r = MatchSimulator.Play(generators, store, map, level, matchSeed, maxMinutes);
                results.Add(r);
                gameSeconds += r.GameSeconds;
                Console.Out.WriteLine(string.Create(inv,
                    $"match {i + 1}: map={MapOption.NameOf(map)} level={playedLevel} seed={matchSeed} outcome={r.Outcome.ToString().ToLowerInvariant()} game_minutes={r.GameMinutes:0.00} human_share={r.HumanShare:0.0}% eliminated={r.Eliminated}/{r.Opponents}"));
            }
            wall.Stop();

            int wins = results.Count(r => r.Outcome == MatchOutcome.Victory);
            int defeats = results.Count(r => r.Outcome == MatchOutcome.Defeat);
            int timeouts = results.Count(r => r.Outcome == MatchOutcome.Timeout);
            double mean = results.Average(r => r.GameMinutes);
            Console.Out.WriteLine(string.Create(inv, $"summary: matches={count} victories={wins} defeats={defeats} timeouts={timeouts} mean_game_minutes={mean:0.00}"));

            double wallSeconds = Math.Max(wall.Elapsed.TotalSeconds, 1e-9);
            Console.Error.WriteLine(string.Create(inv, $"wall time {wallSeconds:0.00} s; {gameSeconds:0} game seconds; speed {gameSeconds / wallSeconds:0} game seconds per wall second"));
            return ExitCodes.Ok;
        }
        finally
        {
            sqlite?.Dispose();
        }
    }

    /// <summary>The three world pictures from the assets folder; a missing one leaves its board empty.</summary>
    private static List<Texture2D?> LoadWorldPictures()
    {
        var list = new List<Texture2D?>();
        foreach (var name in new[] { "WorldWar1", "WorldWar2", "WorldWar3" })
        {
            var path = Path.Combine(AppContext.BaseDirectory, "assets", "world", name + ".png");
            list.Add(File.Exists(path) ? Png.Decode(File.ReadAllBytes(path), name) : null);
        }
        return list;
    }
}
