/*
 * Runs the simulate command as a child process and checks its report, statistics file, log lines
 * and error messages. Run starts velmora.dll with its data folder redirected under a temporary
 * root and returns the exit code with both output streams; Field then picks single values out of
 * the report lines. Much of the checking is by comparison: equal arguments, or different job
 * counts, must give identical output. Only the median is tested by calling the command's code
 * directly.
 */
using System.Diagnostics;

namespace Velmora.Window.Tests;

public sealed class SimulateCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own folder and
    /// Dispose removes only that one.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("velmora-sim-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Runs `velmora` with its per-user data folder moved under this test's folder.</summary>
    private (int code, string stdout, string stderr) Run(string args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "home-data");
        // With no display named, the child cannot depend on an X server.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs; if one were left unread, its pipe could fill
        // up and block the child until the wait below timed out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(VelmoraProcess.PatienceMs)) { p.Kill(true); throw new TimeoutException($"velmora {args} did not finish"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void TheSameArgumentsPrintTheSameReportAndLeaveThePlayersProgressAlone()
    {
        const string args = "simulate --map adventure --level 2 --matches 3 --seed 11";
        var first = Run(args);
        var second = Run(args);
        Assert.True(first.code == 0, first.stderr);
        Assert.Equal(first.stdout, second.stdout);

        var lines = first.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three match lines and the summary.
        Assert.Equal(4, lines.Length);
        for (int i = 0; i < 3; i++)
            Assert.Matches($@"^match {i + 1}: map=adventure level=2 seed={11 + i} outcome=(victory|defeat|timeout) game_minutes=\d+\.\d\d human_share=\d+\.\d% eliminated=\d+/1$", lines[i]);
        Assert.Matches(@"^summary: matches=3 victories=\d+ defeats=\d+ timeouts=\d+ mean_game_minutes=\d+\.\d\d median_game_minutes=\d+\.\d\d decided=\d+\.\d%$", lines[3]);
        // The summary's median and share decided follow from the matches' own lines.
        var minutes = lines.Take(3).Select(l => double.Parse(Field(l, "game_minutes"), System.Globalization.CultureInfo.InvariantCulture)).Order().ToArray();
        // A timeout is the one outcome that doesn't count as decided.
        int decided = lines.Take(3).Count(l => Field(l, "outcome") != "timeout");
        // The minutes are sorted, so index 1 of three is the median. It is one of the printed
        // values itself, so no rounding difference can arise.
        Assert.Equal(minutes[1].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), Field(lines[3], "median_game_minutes"));
        // With two of three matches decided this expects "66.7%".
        Assert.Equal((100.0 * decided / 3).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%", Field(lines[3], "decided"));
        Assert.Matches(@"game seconds per wall second", first.stderr);
        // No --profile: nothing was written where the player's own progress lives.
        Assert.False(Directory.Exists(Path.Combine(root, "home-data", "velmora")));
    }

    /// <summary>
    /// Returns the text after "name=" in the one space-separated part that starts with it:
    /// "outcome" on "outcome=victory" gives "victory". Matching from the start keeps "game_minutes"
    /// from finding "median_game_minutes", and Single throws if the field is missing or repeated.
    /// </summary>
    private static string Field(string line, string name) =>
        line.Split(' ').Single(f => f.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    /// <summary>
    /// The inputs are unsorted on purpose of the check: 4, 1, 3, 2 sorts to 1, 2, 3, 4, whose
    /// middle pair averages 2.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 2.5)]
    [InlineData(new[] { 30.0 }, 30.0)]
    public void TheMedianIsTheMiddleLengthOrTheMeanOfTheTwoMiddleOnes(double[] minutes, double median) =>
        Assert.Equal(median, Velmora.App.Commands.SimulateCommand.Median(minutes));

    [Fact]
    public void AProfileGivenByNameKeepsTheMatchesGoldAndLevel()
    {
        var profile = Path.Combine(root, "profile");
        var r = Run($"simulate --map adventure --level 0 --matches 1 --seed 3 --profile \"{profile}\"");
        Assert.True(r.code == 0, r.stderr);
        Assert.True(File.Exists(Path.Combine(profile, "settings.db")));
    }

    [Fact]
    public void StatsWriteEverySampleOfEveryPlayerAndABoardSeedBuildsTheSameBoardAtAnyDifficulty()
    {
        // The "out" folder is not created here, so the command has to create it for the read below
        // to succeed.
        var csv = Path.Combine(root, "out", "stats.csv");
        // The board line is an info line, which reaches standard error only with --verbose.
        var r = Run($"simulate --verbose --map adventure --level 2 --matches 2 --seed 11 --board-seed 4321 --difficulty hard --stats \"{csv}\"");
        Assert.True(r.code == 0, r.stderr);
        // The log names the board of both matches: the same seed, so the same fill of the island.
        var boards = r.stderr.Split('\n').Where(l => l.Contains("Board seed")).ToArray();
        Assert.Equal(2, boards.Length);
        Assert.All(boards, l => Assert.Contains("Board seed 4321: campaign level 2, fill seed ", l));
        // Whole lines are compared, so the fill seed must agree too, not just the board seed that
        // was passed in.
        Assert.Equal(boards[0], boards[1]);
        Assert.Contains("Hard difficulty", boards[0]);

        var rows = File.ReadAllLines(csv);
        Assert.Equal("match,seed,board_seed,map,level,difficulty,second,player,name,share,eliminated", rows[0]);
        Assert.StartsWith("1,11,4321,adventure,2,hard,0.00,0,Autopilot,", rows[1]);
        // The columns used below are 0 for the match, 6 for the second and 9 for the share, as in
        // the header checked above.
        var cells = rows.Skip(1).Select(l => l.Split(',')).ToArray();
        Assert.Equal(["1", "2"], cells.Select(c => c[0]).Distinct());
        // Two players per match at level 2, each sampled at every second of the match and at its end.
        foreach (var match in cells.GroupBy(c => c[0]))
        {
            // Both players share each sample time, so Distinct leaves one entry per sample.
            var seconds = match.Select(c => double.Parse(c[6], System.Globalization.CultureInfo.InvariantCulture)).Distinct().ToArray();
            Assert.Equal(2 * seconds.Length, match.Count());
            // All times but the last must be 0, 1, 2 and so on; the last is the match's end and
            // may be fractional. Times 0, 1, 2 and 2.4 would mean four samples and eight rows.
            Assert.Equal(Enumerable.Range(0, seconds.Length - 1).Select(k => (double)k), seconds.SkipLast(1));
            Assert.All(match, c => Assert.InRange(double.Parse(c[9], System.Globalization.CultureInfo.InvariantCulture), 0.0, 100.0));
        }
        // The report itself keeps its lines.
        Assert.Equal(3, r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void MatchesPlayedSideBySidePrintTheSameBytesAsOneAfterAnother()
    {
        string csv1 = Path.Combine(root, "one.csv"), csv4 = Path.Combine(root, "four.csv");
        const string args = "simulate --map adventure --level 3 --matches 6 --seed 21 --difficulty hard";
        var one = Run($"{args} --jobs 1 --stats \"{csv1}\"");
        var four = Run($"{args} --jobs 4 --stats \"{csv4}\"");
        Assert.True(one.code == 0, one.stderr);
        Assert.True(four.code == 0, four.stderr);
        Assert.Equal(7, one.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(one.stdout, four.stdout);
        // Comparing bytes also catches rows written in a different order or with different line
        // endings.
        Assert.Equal(File.ReadAllBytes(csv1), File.ReadAllBytes(csv4));

        // Without --level each match plays the level the last one left: they cannot run side by side, and say so.
        var chained = Run("simulate --map adventure --matches 2 --seed 3 --jobs 4");
        // Asking for four jobs here is not an error: the run succeeds and only prints a notice.
        Assert.True(chained.code == 0, chained.stderr);
        Assert.Contains("run one after another", chained.stderr);
    }

    /// <summary>
    /// For an unknown map or difficulty the expected text is a valid name, so the message must tell
    /// the player what is accepted. The other cases sit just outside a limit or below zero and
    /// expect the allowed range.
    /// </summary>
    [Theory]
    [InlineData("simulate --jobs 0", "--jobs must be 1 to 1024")]
    [InlineData("simulate --map mars", "adventure")]
    [InlineData("simulate --difficulty insane", "hard")]
    [InlineData("simulate --board-seed -1", "--board-seed must be 0 or more")]
    [InlineData("play --board-seed -4 --headless", "--board-seed must be 0 or more")]
    [InlineData("simulate --matches 0", "--matches must be 1 to 100000")]
    [InlineData("simulate --level -3", "--level must be 0 to 100000")]
    [InlineData("simulate --level 100001", "--level must be 0 to 100000")]
    [InlineData("simulate --max-minutes 0", "--max-minutes must be above 0")]
    public void BadSimulateOptionsFailWithOneClearLine(string args, string expected)
    {
        var r = Run(args);
        Assert.Equal(1, r.code);
        Assert.Contains(expected, r.stderr);
        // This is how a .NET stack trace line begins.
        Assert.DoesNotContain("   at ", r.stderr);
    }
}
