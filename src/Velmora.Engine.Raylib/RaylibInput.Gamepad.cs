using Raylib_cs;
using RlPad = Raylib_cs.GamepadButton;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Controllers through raylib: every connected pad (raylib knows up to four) reads as one, so a second pad or one
/// plugged in mid-match simply works. Buttons held on any pad are held; axes come from the pad leaning furthest.
/// Read once per frame, right after raylib polled the devices.
/// </summary>
public sealed partial class RaylibInput
{
    private const int MaxPads = 4;
    private readonly bool[] padHeld = new bool[Gamepad.ButtonCount], padPressed = new bool[Gamepad.ButtonCount], padReleased = new bool[Gamepad.ButtonCount];
    private readonly bool[] padWasHeld = new bool[Gamepad.ButtonCount];
    private readonly float[] padAxes = new float[Gamepad.AxisCount];
    private bool padConnected, padWasConnected;

    /// <summary>Raylib's button for each of ours, by place on the pad.</summary>
    internal static RlPad MapPad(PadButton b) => b switch
    {
        PadButton.A => RlPad.RightFaceDown,
        PadButton.B => RlPad.RightFaceRight,
        PadButton.X => RlPad.RightFaceLeft,
        PadButton.Y => RlPad.RightFaceUp,
        PadButton.LeftShoulder => RlPad.LeftTrigger1,
        PadButton.RightShoulder => RlPad.RightTrigger1,
        PadButton.LeftTrigger => RlPad.LeftTrigger2,
        PadButton.RightTrigger => RlPad.RightTrigger2,
        PadButton.Start => RlPad.MiddleRight,
        PadButton.Back => RlPad.MiddleLeft,
        PadButton.DpadUp => RlPad.LeftFaceUp,
        PadButton.DpadDown => RlPad.LeftFaceDown,
        PadButton.DpadLeft => RlPad.LeftFaceLeft,
        PadButton.DpadRight => RlPad.LeftFaceRight,
        PadButton.LeftStick => RlPad.LeftThumb,
        _ => RlPad.RightThumb,
    };

    public bool PadConnected => padConnected;
    public bool GetPadButton(PadButton button) => padHeld[(int)button];
    public bool GetPadButtonDown(PadButton button) => padPressed[(int)button];
    public bool GetPadButtonUp(PadButton button) => padReleased[(int)button];
    public float GetPadAxis(PadAxis axis) => padAxes[(int)axis];

    private void ReadPads()
    {
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        Array.Copy(padHeld, padWasHeld, padHeld.Length);
        Array.Clear(padHeld);
        Array.Clear(padAxes);
        padConnected = false;
        int first = -1;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib_cs.Raylib.IsGamepadAvailable(pad)) continue;
            padConnected = true;
            if (first < 0) first = pad;
            for (int b = 0; b < Gamepad.ButtonCount; b++)
                if (Raylib_cs.Raylib.IsGamepadButtonDown(pad, MapPad((PadButton)b))) padHeld[b] = true;
            // Raylib's y axes grow downward; ours grow up like the screen's. 
            Lean(PadAxis.LeftX, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            Lean(PadAxis.LeftY, -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            Lean(PadAxis.RightX, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            Lean(PadAxis.RightY, -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            Lean(PadAxis.LeftTrigger, TriggerPull(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
            Lean(PadAxis.RightTrigger, TriggerPull(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
        }
        // A trigger pulled past the middle of its travel counts as its button too, whatever the pad reports.
        if (padAxes[(int)PadAxis.LeftTrigger] > 0.2f) padHeld[(int)PadButton.LeftTrigger] = true;
        if (padAxes[(int)PadAxis.RightTrigger] > 0.2f) padHeld[(int)PadButton.RightTrigger] = true;
        for (int b = 0; b < Gamepad.ButtonCount; b++)
        {
            padPressed[b] = padHeld[b] && !padWasHeld[b];
            padReleased[b] = !padHeld[b] && padWasHeld[b];
        }
        if (padConnected != padWasConnected) Log.Info(padConnected ? $"Input: controller connected ({Raylib_cs.Raylib.GetGamepadName_(first)})." : "Input: no controller connected.");
        padWasConnected = padConnected;
    }

    private void Lean(PadAxis axis, float value)
    {
        if (!float.IsFinite(value)) return;
        if (MathF.Abs(value) > MathF.Abs(padAxes[(int)axis])) padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);
    }

    // Triggers run from −1 (free) to 1 on most drivers, but some report 0 until first touched: only the upper half
    // counts, so a pad that rests at 0 never zooms by itself.
    private static float TriggerPull(float raw) => Math.Clamp(raw, 0f, 1f);
}
