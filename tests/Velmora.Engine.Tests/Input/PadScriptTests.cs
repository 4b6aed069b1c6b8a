/*
 * Covers the controller lines of an input script in two stages. InputScript.Parse turns text into
 * lines or throws an InputScriptException, and a ScriptRunner then plays the lines into a
 * SimulatedInput, whose state is read back. The runner is driven by hand: AfterFrame has to be
 * called after the host's Step for due lines to take effect.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Input;

/// <summary>Controller lines of an input script: `pad BUTTON[+BUTTON]` and `stick X Y`.</summary>
public class PadScriptTests
{
    [Theory]
    [InlineData("1 pad", "pad takes a controller button")]
    [InlineData("1 pad A B", "pad takes a controller button")]
    [InlineData("1 pad Z", "'Z' is not a controller button")]
    [InlineData("1 pad RB+", "'' is not a controller button")]
    [InlineData("1 stick 0.5", "stick takes how far")]
    [InlineData("1 stick left 0", "stick takes how far")]
    [InlineData("1 stick 1.5 0", "stick takes how far")]
    public void ABadControllerLineSaysWhy(string text, string why)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(1, e.LineNumber);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// The 1 put before each line is its time. Button names may be in lower case, and a combination
    /// keeps its written order: RB+Y gives RightShoulder, then Y.
    /// </summary>
    [Theory]
    [InlineData("pad A", new[] { PadButton.A })]
    [InlineData("pad start", new[] { PadButton.Start })]
    [InlineData("pad RB+Y", new[] { PadButton.RightShoulder, PadButton.Y })]
    [InlineData("pad Down", new[] { PadButton.DpadDown })]
    [InlineData("pad LT", new[] { PadButton.LeftTrigger })]
    public void PadLinesNameButtonsByTheirShortNames(string line, PadButton[] buttons) =>
        Assert.Equal(buttons, InputScript.Parse("1 " + line).Lines[0].Pads);

    [Fact]
    public void APadLinePressesItsButtonsInOneFrameAndAStickStaysWhereItWasPut()
    {
        var input = new SimulatedInput();
        var host = new HeadlessHost(new WorldOptions { Input = input });
        // Two lines are due at time 0 and act together; the third centres the stick at 0.5.
        var runner = new ScriptRunner(InputScript.Parse("0 pad RB+A\n0 stick 0.5 -1\n0.5 stick 0 0"), input);
        bool aDown = false, rbDown = false;
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            runner.AfterFrame(host.World, 1280, 720);
            // A press counts as down only for a short time, so it is read right after the frame
            // that made it. Two frames later the button has to be up again.
            if (frame == 0) (aDown, rbDown) = (input.GetPadButtonDown(PadButton.A), input.GetPadButtonDown(PadButton.RightShoulder));
        }
        Assert.True(aDown && rbDown);
        Assert.False(input.GetPadButton(PadButton.A));
        Assert.Equal(new Vec2(0.5f, -1f), new Vec2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY)));
        Assert.True(input.PadConnected);
        // Running 0.6 seconds passes the 0.5 mark whatever the first three frames took, and a
        // single AfterFrame must then pick up the overdue line.
        host.RunSeconds(0.6f);
        runner.AfterFrame(host.World, 1280, 720);
        Assert.Equal(0f, input.GetPadAxis(PadAxis.LeftX));
    }
}
