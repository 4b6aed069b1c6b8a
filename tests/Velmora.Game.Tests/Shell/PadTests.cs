/*
 * Drives a scripted match or a camera rig with simulated controller input and checks what comes
 * out. The button tests hang listeners on the HUD's own buttons, so a press counts once it has
 * travelled from the pad through the HUD keys to a click. The camera tests skip the match: they
 * set an axis on the rig's input, run one frame and compare the movement that frame returns. Input
 * state persists between frames until a test changes it, so a press must be released and an axis
 * set back by hand.
 */
using Velmora.Engine;
using Velmora.Feel;
using Velmora.Game.Tests.Camera;
using Velmora.Game.Tests.Match;

namespace Velmora.Game.Tests.Shell;

/// <summary>A controller in a match: what its buttons press, what the marks on the buttons say, how the stick and triggers move the view.</summary>
public class PadTests
{
    private static MatchFixture Match() => new(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));

    /// <summary>Every control the match's keys reach, by name, recording what was pressed.</summary>
    private static List<string> Record(MatchFixture m)
    {
        // The names land in one list in the order the clicks arrive, so comparing the list checks
        // which control was pressed, how often and in what order. The name is built in a local
        // inside the loop because the listener runs later, when the loop counter has already moved
        // on.
        var keys = m.Hud.GetComponent<HudKeys>()!;
        var pressed = new List<string>();
        for (int i = 0; i < keys.upgrades.Length; i++) { var n = "upgrade-" + i; keys.upgrades[i].onClick.AddListener(() => pressed.Add(n)); }
        for (int i = 0; i < keys.spells.Length; i++) { var n = "spell-" + i; keys.spells[i].onClick.AddListener(() => pressed.Add(n)); }
        keys.speed!.onClick.AddListener(() => pressed.Add("speed"));
        return pressed;
    }

    /// <summary>
    /// Presses the given buttons together and releases them together, with one frame after each.
    /// The frame after the release lets a second call with the same button count as a new press.
    /// </summary>
    private static void Pad(MatchFixture m, params PadButton[] buttons)
    {
        var input = (SimulatedInput)m.World.Input;
        foreach (var b in buttons) input.PressPad(b);
        m.Step();
        foreach (var b in buttons) input.ReleasePad(b);
        m.Step();
    }

    [Theory]
    [InlineData(new[] { PadButton.A }, "upgrade-0")]
    [InlineData(new[] { PadButton.X }, "upgrade-1")]
    [InlineData(new[] { PadButton.Y }, "upgrade-2")]
    [InlineData(new[] { PadButton.B }, "upgrade-3")]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.A }, "spell-0")]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.X }, "spell-1")]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.Y }, "spell-2")]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.B }, "spell-3")]
    [InlineData(new[] { PadButton.LeftShoulder }, "speed")]
    public void EachPadButtonPressesItsOneControl(PadButton[] buttons, string control)
    {
        var m = Match();
        m.Human.Coins = 100_000;
        var pressed = Record(m);
        m.Step();
        Pad(m, buttons);
        // Comparing the whole list also rules out extra presses: right shoulder with A must give
        // "spell-0" alone, without "upgrade-0" beside it.
        Assert.Equal(new[] { control }, pressed);
    }

    [Fact]
    public void HoldingTheShoulderFirstThenPressingAFaceButtonCastsAndBIsNotBackInTheRunningMatch()
    {
        var m = Match();
        m.Human.Coins = 100_000;
        var pressed = Record(m);
        var input = (SimulatedInput)m.World.Input;
        input.PressPad(PadButton.RightShoulder);
        m.Step(3);
        Pad(m, PadButton.B);
        input.ReleasePad(PadButton.RightShoulder);
        m.Step();
        // With the shoulder released, B goes back to the fourth upgrade, which gives the second
        // entry in the expected list. Neither press of B may open the pause menu.
        Pad(m, PadButton.B);
        Assert.Equal(new[] { "spell-3", "upgrade-3" }, pressed);
        Assert.False(m.Hud.GetComponent<Velmora.Shell.PauseMenu>()!.IsOpen);
    }

    [Fact]
    public void ThePadsFirstInputSwitchesTheMarksToItsButtonsAndTheMouseSwitchesThemBack()
    {
        var m = Match();
        var keys = m.Hud.GetComponent<HudKeys>()!;
        // A local function, so the labels are read afresh at each call: four upgrades, then four
        // spells, then speed, nine in a fixed order.
        string[] Marks() => keys.upgradeMarks.Concat(keys.spellMarks).Append(keys.speedMark).Select(t => t!.text).ToArray();
        m.Step(2);
        Assert.Equal(new[] { "1", "2", "3", "4", "Z", "X", "C", "V", "Space" }, Marks());

        var input = (SimulatedInput)m.World.Input;
        input.SetPadAxis(PadAxis.LeftX, 0.9f); // a lean is input too, not only a button
        m.Step();
        // The stick is centred again before the check, so the marks must stay on the pad's buttons
        // after the lean has ended.
        input.SetPadAxis(PadAxis.LeftX, 0f);
        m.Step();
        Assert.Equal(new[] { "A", "X", "Y", "B", "RB+A", "RB+X", "RB+Y", "RB+B", "LB" }, Marks());

        input.MousePosition += new Vec2(30f, 0f);
        m.Step(2);
        Assert.Equal("1", Marks()[0]);
        Pad(m, PadButton.Start); // a pad plugged in now counts from its first press
        Assert.Equal("A", Marks()[0]);
    }

    [Fact]
    public void TheLeftStickPansOnTheCamerasRampAsFarAsItLeans()
    {
        var rig = new CameraRig();
        rig.Input.SetPadAxis(PadAxis.LeftY, 1f);
        Assert.Equal(0f, rig.Frame().Z, 4); // no speed yet on the first frame, as with a key
        // Frame k after the motionless first one moves at the speed found k * Dt / RampSeconds of
        // the way from MinSpeed to MaxSpeed, times the frame's length.
        for (int k = 1; k <= 10; k++)
            Assert.Equal(MathUtil.Lerp(CameraRig.MinSpeed, CameraRig.MaxSpeed, k * CameraRig.Dt / CameraRig.RampSeconds) * CameraRig.Dt, rig.Frame().Z, 4);
        // Leaning left half way (past the dead zone, stretched back to the full range) at full speed.
        rig.Input.SetPadAxis(PadAxis.LeftY, 0f);
        // Both axes change between two frames, so the camera sees no neutral stick and the ramp
        // carries on at full speed in the new direction.
        rig.Input.SetPadAxis(PadAxis.LeftX, -0.6f);
        var move = rig.Frame();
        // The range from the dead zone to 1 is stretched to run from 0 to 1: a lean at the dead
        // zone's edge gives 0 and a full lean gives 1, with no jump at the edge.
        float lean = (0.6f - Gamepad.StickDeadZone) / (1f - Gamepad.StickDeadZone);
        Assert.Equal(-lean * CameraRig.MaxSpeed * CameraRig.Dt, move.X, 4);
        Assert.Equal(0f, move.Z, 4);
        // Let go: the ramp starts over.
        rig.Input.SetPadAxis(PadAxis.LeftX, 0.1f);
        Assert.Equal(0f, rig.Frame().X, 4);
        rig.Input.SetPadAxis(PadAxis.LeftX, 1f);
        // The new lean begins at MinSpeed, the bottom of the ramp, whereas the rig's very first
        // frame did not move.
        Assert.Equal(CameraRig.MinSpeed * CameraRig.Dt, rig.Frame().X, 4);
    }

    /// <summary>
    /// The sign column is the expected share of the zoom speed, negative for zooming in. Half a
    /// pull gives half the speed, with no stretching as on the stick, and a pull of half the dead
    /// zone gives nothing.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.RightTrigger, 1f, -1f)]
    [InlineData(PadAxis.LeftTrigger, 1f, 1f)]
    [InlineData(PadAxis.RightTrigger, 0.5f, -0.5f)]
    [InlineData(PadAxis.RightTrigger, CameraController.TriggerDeadZone * 0.5f, 0f)]
    public void TheTriggersZoomTheRightInTheLeftOut(PadAxis trigger, float pull, float sign)
    {
        var rig = new CameraRig();
        rig.Input.SetPadAxis(trigger, pull);
        var move = rig.Frame();
        Assert.Equal(sign * CameraController.TriggerZoomPerSecond * CameraRig.Dt, move.Y, 4);
    }

    [Fact]
    public void AMouseLeftOverTheInterfaceBlocksTheMouseButNotThePad()
    {
        var rig = new CameraRig();
        rig.AddPanel();
        rig.Input.MousePosition = new Vec2(100f, 360f);
        rig.Frame();
        rig.Input.SetPadAxis(PadAxis.LeftY, 1f);
        rig.Frame();
        rig.Frame();
        Assert.True(rig.Frame().Z > 0f);

        rig.Input.SetPadAxis(PadAxis.LeftY, 0f);
        rig.Input.MousePosition = new Vec2(120f, 360f); // the mouse is back in the player's hand
        rig.Frame();
        rig.Input.PressKey(Key.W);
        rig.Frame();
        // Checked on the second frame with W held, because a first frame yields no movement even
        // when nothing blocks the key.
        Assert.Equal(0f, rig.Frame().Z, 4);
    }
}
