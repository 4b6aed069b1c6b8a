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
    /// <summary>The most matches one run plays: each one's result is kept for the summary.</summary>
    public const int MaxMatches = 100_000;

    /// <summary>The longest a match may run before it counts as a timeout (about 70 game days).</summary>
    public const int MaxGameMinutes = 100_000;

    public static Command Create(HostOptions host)
    {
        var map = MapOption.Create();
        var level = LevelOption.Create("Campaign level stored before each match (default: the stored one)");
        var matches = new Option<int>("--matches") { Description = "Matches to play", DefaultValueFactory = _ => 1, HelpName = "K" };
        var boardSeed = BoardSeedOption.Create();
        var difficulty = new Option<string>("--difficulty") { Description = "How hard the computer players push: easy, normal or hard", DefaultValueFactory = _ => "normal", HelpName = "D" };
        difficulty.AcceptOnlyFromAmong(DifficultyNames.Short);
        var stats = new Option<string?>("--stats") { Description = "Write every match's territory samples to this CSV file, one row per sample", HelpName = "FILE.csv" };
        var jobs = new Option<int>("--jobs") { Description = "Matches played at once, each in its own world; the report is the same for any number (default: the machine's cores)", DefaultValueFactory = _ => Environment.ProcessorCount, HelpName = "N" };
        jobs.Validators.Add(r => { if (HostOptions.IntToken(r) is < 1 or > 1024) r.AddError("--jobs must be 1 to 1024."); });
        var rally = new Option<bool>("--rally") { Description = "The autopilot rallies its units at the nearest enemy castle whenever the rally is ready" };
        var maxMinutes = new Option<float>("--max-minutes") { Description = "Game minutes after which a match counts as a timeout", DefaultValueFactory = _ => 30f, HelpName = "M" };
        matches.Validators.Add(r => { if (HostOptions.IntToken(r) is < 1 or > MaxMatches) r.AddError($"--matches must be 1 to {MaxMatches}."); });
        maxMinutes.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && float.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && !(m > 0f && m <= MaxGameMinutes))
                r.AddError($"--max-minutes must be above 0 and at most {MaxGameMinutes}.");
        });

        var command = new Command("simulate", "Play whole matches headless with an autopilot and print how they end");
        command.Add(map);
        command.Add(level);
        command.Add(matches);
        command.Add(maxMinutes);
        command.Add(boardSeed);
        command.Add(difficulty);
        command.Add(stats);
        command.Add(jobs);
        command.Add(rally);
        command.SetAction(parse => CommandRunner.Guard(() =>
        {
            var s = host.Read(parse);
            // Without --seed the run still prints its seed, so it can be replayed.
            int seed = parse.GetValue(host.Seed) ?? 1;
            var mapType = MapOption.Read(parse, map);
            DifficultyNames.TryParse(parse.GetValue(difficulty), out var d);
            return Run(s.ProfileDir, mapType, parse.GetValue(level), parse.GetValue(matches), seed, parse.GetValue(maxMinutes),
                new SimulationOptions(d, parse.GetValue(boardSeed), Rally: parse.GetValue(rally)), parse.GetValue(stats), parse.GetValue(jobs));
        }));
        host.RefuseScript(command);
        return command;
    }

    private static int Run(string? profileDir, MapType map, int? level, int count, int seed, float maxMinutes, SimulationOptions options, string? statsPath, int jobs)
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
            void Report(int i, int playedLevel, MatchResult r, string? rows)
            {
                results.Add(r);
                gameSeconds += r.GameSeconds;
                if (rows is not null) csv!.Write(rows);
                Console.Out.WriteLine(string.Create(inv,
                    $"match {i + 1}: map={MapOption.NameOf(map)} level={playedLevel} seed={unchecked(seed + i)} outcome={r.Outcome.ToString().ToLowerInvariant()} game_minutes={r.GameMinutes:0.00} human_share={r.HumanShare:0.0}% eliminated={r.Eliminated}/{r.Opponents}"));
            }
            SimulationOptions OptionsFor(int i, TextWriter? rows) =>
                rows is null ? options : options with { Finished = stats => StatisticsCsv.WriteRows(rows, i + 1, unchecked(seed + i), MapOption.NameOf(map), stats) };

            // Matches stand alone when each stores its level before it starts and none writes to a profile:
            // then they can run side by side. Otherwise each one plays on what the last one left.
            bool sideBySide = jobs > 1 && count > 1 && level is not null && profileDir is null;
            if (jobs > 1 && count > 1 && !sideBySide)
                Console.Error.WriteLine(level is null
                    ? "simulate: without --level each match plays the campaign level the last one left, so they run one after another."
                    : "simulate: the matches share the profile's progress, so they run one after another.");
            if (sideBySide) RunSideBySide(count, jobs, i =>
            {
                var rows = csv is null ? null : new StringWriter(inv) { NewLine = "\n" };
                var r = MatchSimulator.Play(generators, new MemorySettingsStore(), map, level, unchecked(seed + i), maxMinutes, OptionsFor(i, rows));
                return StopSignal.Requested ? null : (r, rows?.ToString());
            }, (i, r, rows) => Report(i, level!.Value, r, rows));
            else
                for (int i = 0; i < count; i++)
                {
                    int playedLevel = level ?? store.GetInt(GameManager.AdventureLevelKey, 0);
                    var r = MatchSimulator.Play(generators, store, map, level, unchecked(seed + i), maxMinutes, OptionsFor(i, csv));
                    // A match cut short by a stop signal has no outcome to report.
                    if (StopSignal.Requested) break;
                    Report(i, playedLevel, r, null);
                }
            wall.Stop();

            int wins = results.Count(r => r.Outcome == MatchOutcome.Victory);
            int defeats = results.Count(r => r.Outcome == MatchOutcome.Defeat);
            int timeouts = results.Count(r => r.Outcome == MatchOutcome.Timeout);
            double mean = results.Count == 0 ? 0 : results.Average(r => r.GameMinutes);
            double median = Median(results.Select(r => r.GameMinutes));
            double decided = results.Count == 0 ? 0 : 100.0 * (wins + defeats) / results.Count;
            if (StopSignal.Requested)
            {
                Console.Error.WriteLine($"simulate: {StopSignal.Name} received: stopped after {results.Count} of {count} matches.");
                StopSignal.LogIfStopped();
            }
            Console.Out.WriteLine(string.Create(inv, $"summary: matches={results.Count} victories={wins} defeats={defeats} timeouts={timeouts} mean_game_minutes={mean:0.00} median_game_minutes={median:0.00} decided={decided:0.0}%"));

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

    /// <summary>
    /// Plays matches 0..count-1 on up to <paramref name="jobs"/> threads, each match on one thread in a world of
    /// its own, and hands each result to <paramref name="report"/> in match order as soon as every earlier one
    /// is in, so the report streams and reads the same as one played after another.
    /// </summary>
    private static void RunSideBySide(int count, int jobs, Func<int, (MatchResult result, string? rows)?> play, Action<int, MatchResult, string?> report)
    {
        var done = new (MatchResult result, string? rows)?[count];
        int next = 0;
        var gate = new object();
        try
        {
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                // After a stop signal no match starts, and one cut short is left out: the report ends at the first gap.
                if (StopSignal.Requested || play(i) is not { } r) return;
                lock (gate)
                {
                    done[i] = r;
                    for (; next < count && done[next] is { } ready; next++)
                    {
                        report(next, ready.result, ready.rows);
                        done[next] = null;
                    }
                }
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // The first failure as it would have come out of a match played alone.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); timeouts count at their limit.</summary>
    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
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
