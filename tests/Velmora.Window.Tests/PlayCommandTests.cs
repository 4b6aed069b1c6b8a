/*
 * Covers the command line's play options: a level override kept apart from the saved campaign,
 * rejection of bad arguments, and a short headless match. The override test works on in-memory
 * stores, while the others start the game as a process without a display and judge it by exit code
 * and output.
 */
using Velmora.App.Commands;
using Velmora.Engine;

namespace Velmora.Window.Tests;

public class PlayCommandTests
{
    [Fact]
    public void ALevelFromTheCommandLineIsPlayedWithoutTouchingTheStoredCampaign()
    {
        var stored = new MemorySettingsStore();
        stored.SetInt(GameManager.AdventureLevelKey, 7);
        stored.SetInt("GOLD", 40);
        // Only the adventure level is held in the override, starting at 25; the GOLD write below
        // passes through to the wrapped store.
        var store = new LevelOverrideStore(stored, 25);

        Assert.Equal(25, store.GetInt(GameManager.AdventureLevelKey));
        // A won match moves the level on for the next restart of this run; gold still reaches the real store.
        store.SetInt(GameManager.AdventureLevelKey, 26);
        store.SetInt("GOLD", 73);
        // Deleting the level must neither drop the override, which stays 26, nor reach the stored
        // 7.
        store.DeleteKey(GameManager.AdventureLevelKey);
        Assert.Equal(26, store.GetInt(GameManager.AdventureLevelKey));
        Assert.Equal(7, stored.GetInt(GameManager.AdventureLevelKey));
        Assert.Equal(73, stored.GetInt("GOLD"));
    }

    /// <summary>
    /// Each case pairs arguments with text that must appear in the error output; height 239, for
    /// instance, is one below the lowest accepted value.
    /// </summary>
    [Theory]
    [InlineData("play --map mars", "mars")]
    [InlineData("play --level -2", "--level must be")]
    [InlineData("play --width 10", "--width must be")]
    [InlineData("play --height 239", "--height must be 240 to 8192")]
    [InlineData("bench --headless", "cannot run with --headless")]
    [InlineData("--headless --ads sometimes", "--ads must be one of")]
    [InlineData("--headless --clock-url ftp://clock.example.com", "--clock-url needs an http or https address")]
    [InlineData("--headless --clock-url https://user:pw@clock.example.com", "--clock-url needs an http or https address")]
    [InlineData("--headless --clock-url not-an-address", "--clock-url needs an http or https address")]
    public void BadArgumentsFailWithOneClearLine(string args, string expected)
    {
        var r = VelmoraProcess.Run(args, withDisplay: false);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(expected, r.Err);
        // A .NET stack trace starts its frames with this text, so its absence shows the error was
        // reported as a message.
        Assert.DoesNotContain("   at ", r.Err);
    }

    [Fact]
    public void PlayHeadlessRunsAMatch()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-play-headless-").FullName;
        try
        {
            var r = VelmoraProcess.Run($"play --map adventure --level 3 --headless --frames 120 --seed 4 --profile \"{dir}\"", withDisplay: false);
            Assert.True(r.ExitCode == 0, r.Err);
            Assert.Contains("120 frames of a match on adventure", r.Out);
        }
        finally
        {
            // Runs even when an assertion fails, so the profile folder does not outlive the test.
            Directory.Delete(dir, recursive: true);
        }
    }
}
