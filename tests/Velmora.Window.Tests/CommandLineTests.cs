namespace Velmora.Window.Tests;

public class CommandLineTests
{
    [Fact]
    public void HeadlessRunNeedsNoDisplay()
    {
        var r = VelmoraProcess.Run("--headless --frames 60 --seed 3", withDisplay: false);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.Contains("60 frames", r.Out);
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
        var r = VelmoraProcess.Run("--frames 5", withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--headless", r.Err);
        Assert.DoesNotContain("   at ", r.Err);
    }
}
