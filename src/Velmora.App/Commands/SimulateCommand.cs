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
        var boardSeed = BoardSeedOption.Create();
        var difficulty = new Option<string>("--difficulty") { Description = "How hard the computer players push: easy, normal or hard", DefaultValueFactory = _ => "normal", HelpName = "D" };
        difficulty.AcceptOnlyFromAmong(DifficultyNames.Short);
        var stats = new Option<string?>("--stats") { Description = "Write every match's territory samples to this CSV file, one row per sample", HelpName = "FILE.csv" };
        var maxMinutes = new Option<float>("--max-minutes") { Description = "Game minutes after which a match counts as a timeout", DefaultValueFactory = _ => 30f, HelpName = "M" };
        level.Validators.Add(r => { if (HostOptions.IntToken(r) is < 0 or > 100_000) r.AddError("--level must be 0 to 100000."); });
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
        command.Add(boardSeed);
        command.Add(difficulty);
        command.Add(stats);
        command.SetAction(parse => CommandRunner.Guard(() =>
        {
            var s = host.Read(parse);
            // Without --seed the run still prints its seed, so it can be replayed.
            int seed = parse.GetValue(host.Seed) ?? 1;
            var mapType = MapOption.Read(parse, map);
            DifficultyNames.TryParse(parse.GetValue(difficulty), out var d);
            return Run(s.ProfileDir, mapType, parse.GetValue(level), parse.GetValue(matches), seed, parse.GetValue(maxMinutes),
                new SimulationOptions(d, parse.GetValue(boardSeed)), parse.GetValue(stats));
        }));
        host.RefuseScript(command);
        return command;
    }

    private static int Run(string? profileDir, MapType map, int? level, int count, int seed, float maxMinutes, SimulationOptions options, string? statsPath)
    {
        var inv = CultureInfo.InvariantCulture;
        var generators = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create(), LoadWorldPictures());

        // Log lines of the matches go to standard error, so standard output stays the report alone.
        SqliteSettingsStore? sqlite = null;
        StreamWriter? csv = null;
        ProfileLease? profile = null;
        try
        {
            if (statsPath is not null)
            {
                csv = OpenCsv(statsPath);
                if (csv is null) return ExitCodes.Usage;
                StatisticsCsv.WriteHeader(csv);
            }
            ISettingsStore store;
            if (profileDir is not null)
            {
                // A named profile is the player's progress: the same lock as the game, so neither overwrites the other.
                profile = GameSetup.ClaimProfile(profileDir);
                if (profile is null) return ExitCodes.Failed;
                sqlite = new SqliteSettingsStore(profile.Dir);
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
                int number = i + 1;
                var matchOptions = csv is null ? options : options with { Finished = stats => StatisticsCsv.WriteRows(csv, number, matchSeed, MapOption.NameOf(map), stats) };
                var r = MatchSimulator.Play(generators, store, map, level, matchSeed, maxMinutes, matchOptions);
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
            csv?.Dispose();
            profile?.Dispose();
        }
    }

    /// <summary>The CSV file for --stats, its folder made when missing; none (after one clear line) when it cannot be written.</summary>
    private static StreamWriter? OpenCsv(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"--stats: cannot write {path}: {e.Message}");
            return null;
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
