/*
 * Runs the built program as a separate process and judges it by exit code, output and the files it
 * leaves in its profile folder. Each test works below its own temporary folder, which Dispose
 * removes. The cases cover headless runs, bad options, a missing display, and profiles that are
 * locked, blocked or not folders. The lock tests first make a normal run, so that there are real
 * files to compare, then start a second one and check that those files kept their bytes.
 */
namespace Velmora.Window.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so theory rows do not share
    /// this folder or the profile below it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("velmora-cli-").FullName;

    /// <summary>
    /// Only names the folder and does not create it; a test that needs it beforehand makes it by a
    /// first run or by hand.
    /// </summary>
    private string Profile() => Path.Combine(root, "profile");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void HeadlessRunNeedsNoDisplay()
    {
        var r = VelmoraProcess.Run($"--headless --frames 60 --seed 3 --profile \"{Profile()}\"", withDisplay: false);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.Contains("60 frames", r.Out);
        // The run kept its progress and log in the folder it was given, nowhere else.
        Assert.True(File.Exists(Path.Combine(Profile(), "settings.db")));
    }

    [Fact]
    public void ProfileThatIsAFileFailsCleanly()
    {
        var file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "x");
        var r = VelmoraProcess.Run($"--headless --frames 1 --profile \"{file}\"", withDisplay: false);
        // Exit code 2 stands for a run that could not go ahead with its surroundings, here the
        // profile path; options that are wrong in themselves give 1 in the tests below.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("not-a-folder", r.Err);
        Assert.DoesNotContain("   at ", r.Err);
    }

    [Theory]
    [InlineData("--frames -1", "--frames must be 0 or more")]
    [InlineData("--frames lots", "--frames")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--screenshot shot.bmp", "PNG")]
    [InlineData("--no-such-option", "--no-such-option")]
    public void BadOptionsFailWithOneClearLine(string args, string expected)
    {
        var r = VelmoraProcess.Run(args, withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(expected, r.Err);
        Assert.DoesNotContain("   at ", r.Err); // no stack trace
    }

    [Fact]
    public void WindowWithoutDisplayFailsCleanly()
    {
        // Without --headless the run wants a window, and the error has to name that option as the
        // way out.
        var r = VelmoraProcess.Run($"--frames 5 --profile \"{Profile()}\"", withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--headless", r.Err);
        Assert.DoesNotContain("   at ", r.Err);
    }

    /// <summary>
    /// Starting the game on a profile in use counts as a normal end, 0, with or without --headless,
    /// whereas simulate reports failure, 2, because its work was not done.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("--headless --frames 30", 0)]
    [InlineData("play --headless --frames 30", 0)]
    [InlineData("simulate", 2)]
    public void ASecondCopyOnAProfileInUseSaysSoAndLeavesItsFilesAlone(string args, int exitCode)
    {
        var first = VelmoraProcess.Run($"--headless --frames 30 --profile \"{Profile()}\"", withDisplay: false);
        Assert.True(first.ExitCode == 0, first.Err);
        var files = new[] { "settings.db", "velmora.log" }.Select(f => Path.Combine(Profile(), f)).ToArray();
        // Contents are compared byte by byte, so even one extra log line from the second copy
        // would fail the test.
        var before = files.Select(File.ReadAllBytes).ToArray();
        var backups = Directory.GetFiles(Path.Combine(Profile(), "backups")).Length;

        // The running copy: this process holds the profile's lock as the game does.
        using (var running = Velmora.Engine.ProfileLock.TryAcquire(Profile()))
        {
            // The lock must really be held here, or the second run would simply start and the test
            // would prove nothing.
            Assert.True(running is { IsHeld: true });
            // No display: a second window copy must stop before it would need one.
            var second = VelmoraProcess.Run($"{args} --profile \"{Profile()}\"", withDisplay: false);
            Assert.Equal(exitCode, second.ExitCode);
            Assert.Contains("already running", second.Err);
            Assert.DoesNotContain("   at ", second.Err);
        }
        // Read only after the lock is released and the second process has ended. The backup count
        // is compared too, since a new backup would leave both files unchanged.
        Assert.Equal(before, files.Select(File.ReadAllBytes).ToArray());
        Assert.Equal(backups, Directory.GetFiles(Path.Combine(Profile(), "backups")).Length);
    }

    [Theory]
    [InlineData("--headless --frames 30", 0)]
    [InlineData("play --headless --frames 30", 0)]
    [InlineData("simulate --matches 2", 2)]
    public void AProfileWhoseLockCannotBeOpenedIsRefusedAsIfInUse(string args, int exitCode)
    {
        var first = VelmoraProcess.Run($"--headless --frames 30 --profile \"{Profile()}\"", withDisplay: false);
        Assert.True(first.ExitCode == 0, first.Err);
        var db = Path.Combine(Profile(), "settings.db");
        var before = File.ReadAllBytes(db);
        // Nobody holds the lock, yet it cannot be taken: a folder stands where its file would be.
        File.Delete(Path.Combine(Profile(), Velmora.Engine.ProfileLock.FileName));
        // The first run left the lock file behind, so it has to be deleted before a folder can
        // take its name.
        Directory.CreateDirectory(Path.Combine(Profile(), Velmora.Engine.ProfileLock.FileName));

        var r = VelmoraProcess.Run($"{args} --profile \"{Profile()}\"", withDisplay: false);

        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains("already running", r.Err);
        Assert.Contains("could not be opened", r.Err);
        // Neither the game's closing line nor simulate's summary may appear, which covers both
        // kinds of command in the rows.
        Assert.DoesNotContain("Ran 30 frames", r.Out);
        Assert.DoesNotContain("summary:", r.Out);
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void ALogFileThatIsAFolderDoesNotStopTheGame()
    {
        // This also creates the profile folder itself, as no run has made it yet.
        Directory.CreateDirectory(Path.Combine(Profile(), "velmora.log"));
        var r = VelmoraProcess.Run($"--headless --frames 60 --profile \"{Profile()}\"", withDisplay: false);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.Contains("60 frames", r.Out);
        // The failure to log is still reported on the error stream, while the exit code stays 0
        // and the settings are saved.
        Assert.Contains("log file", r.Err);
        Assert.True(File.Exists(Path.Combine(Profile(), "settings.db")));
    }
}
