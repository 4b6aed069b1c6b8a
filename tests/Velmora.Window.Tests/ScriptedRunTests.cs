/*
 * Runs the built game against small script files and judges it by exit code, output and the
 * screenshots it leaves. Script writes the file, Args builds the command line around it, and
 * VelmoraProcess.Run starts the game, with a window for the DisplayFact tests and without a
 * display for the rest. Script, profile and pictures share one temporary folder.
 */
namespace Velmora.Window.Tests;

/// <summary>`velmora --script FILE`: the real game driven by a file of timed input lines.</summary>
public sealed class ScriptedRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("velmora-script-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The name is fixed, so a second call in one test overwrites the first script; an expected
    /// message below also quotes run.txt.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(root, "run.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private string Args(string script, string more = "") =>
        $"play --map ww1 --seed 5 --profile \"{Path.Combine(root, "profile")}\" --script \"{script}\" {more}";

    [DisplayFact]
    public void AScriptPlaysTheWindowTakesItsScreenshotsAndQuits()
    {
        var before = Path.Combine(root, "before.png");
        var after = Path.Combine(root, "after.png");
        var r = VelmoraProcess.Run(Args(Script($"""
            0.5 screenshot {before}
            1.0 click upgrade-1
            1.2 key Space
            1.5 screenshot {after}
            1.6 quit
            """)));
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.True(new FileInfo(before).Length > 0);
        Assert.True(new FileInfo(after).Length > 0);
        Assert.NotEqual(File.ReadAllBytes(before), File.ReadAllBytes(after));
    }

    [DisplayFact]
    public void AClickOnAControlNotOnScreenStopsTheWindowRunWithItsLine()
    {
        var r = VelmoraProcess.Run(Args(Script("# the victory panel is not open\n0.5 click hud-continue\n5 quit")));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("script line 2: no control named 'hud-continue' on screen", r.Err);
    }

    [Theory]
    [InlineData("1 click\n", "run.txt: script line 1: click takes")]
    [InlineData("0.5 key Escape\n0.2 quit\n", "script line 2: time 0.2 comes before")]
    public void ABadScriptStopsBeforeTheGameStarts(string text, string expected)
    {
        var r = VelmoraProcess.Run(Args(Script(text), "--headless"), withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(expected, r.Err);
        // A headless run reports "Ran N frames" when it ends, so the missing words show that no
        // match was played.
        Assert.DoesNotContain("Ran ", r.Out);
    }

    [Theory]
    [InlineData("simulate --map ww1")]
    [InlineData("bench")]
    public void CommandsThatPlayByThemselvesRefuseAScript(string command)
    {
        var r = VelmoraProcess.Run($"{command} --script \"{Script("1 quit")}\"", withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"{command.Split(' ')[0]} plays by itself; --script is for the game", r.Err);
    }

    [Fact]
    public void AMissingScriptFileIsAUsageError()
    {
        var r = VelmoraProcess.Run(Args(Path.Combine(root, "nope.txt"), "--headless"), withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--script cannot read", r.Err);
    }

    [Fact]
    public void AHeadlessScriptRunsToItsQuitAndSkipsScreenshotsWithANotice()
    {
        var r = VelmoraProcess.Run(Args(Script("0.5 click upgrade-1\n1 screenshot x.png\n2 quit"), "--headless"), withDisplay: false);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.Contains("script line 2: screenshots need the window", r.Err);
        // Script times are game seconds at 60 frames each: quit at 2 gives 2 x 60 = 120 frames.
        Assert.Contains("Ran 120 frames of a match on ww1", r.Out);
    }
}
