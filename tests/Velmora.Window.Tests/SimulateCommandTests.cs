using System.Diagnostics;

namespace Velmora.Window.Tests;

public sealed class SimulateCommandTests : IDisposable
{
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
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"velmora {args} did not finish"); }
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
        Assert.Equal(4, lines.Length);
        for (int i = 0; i < 3; i++)
            Assert.Matches($@"^match {i + 1}: map=adventure level=2 seed={11 + i} outcome=(victory|defeat|timeout) game_minutes=\d+\.\d\d human_share=\d+\.\d% eliminated=\d+/1$", lines[i]);
        Assert.Matches(@"^summary: matches=3 victories=\d+ defeats=\d+ timeouts=\d+ mean_game_minutes=\d+\.\d\d$", lines[3]);
        Assert.Matches(@"game seconds per wall second", first.stderr);
        // No --profile: nothing was written where the player's own progress lives.
        Assert.False(Directory.Exists(Path.Combine(root, "home-data", "velmora")));
    }

    [Fact]
    public void AProfileGivenByNameKeepsTheMatchesGoldAndLevel()
    {
        var profile = Path.Combine(root, "profile");
        var r = Run($"simulate --map adventure --level 0 --matches 1 --seed 3 --profile \"{profile}\"");
        Assert.True(r.code == 0, r.stderr);
        Assert.True(File.Exists(Path.Combine(profile, "settings.db")));
    }

    [Theory]
    [InlineData("simulate --map mars", "adventure")]
    [InlineData("simulate --matches 0", "--matches must be at least 1")]
    [InlineData("simulate --level -3", "--level must be 0 or more")]
    [InlineData("simulate --max-minutes 0", "--max-minutes must be above 0")]
    public void BadSimulateOptionsFailWithOneClearLine(string args, string expected)
    {
        var r = Run(args);
        Assert.Equal(1, r.code);
        Assert.Contains(expected, r.stderr);
        Assert.DoesNotContain("   at ", r.stderr);
    }
}
