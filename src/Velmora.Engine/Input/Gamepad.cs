namespace Velmora.Engine;

/// <summary>
/// The buttons of a game controller by their place on the common layout: A at the bottom of the four face
/// buttons, B to its right, X to its left, Y on top; the shoulders above the triggers. A pad of another maker
/// reports its buttons by the same places.
/// </summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
}

/// <summary>A controller's axes: sticks from −1 to 1 (x to the right, y up), triggers from 0 (free) to 1 (fully pulled).</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Helpers shared by whatever reads a controller.</summary>
public static class Gamepad
{
    public const int ButtonCount = (int)PadButton.RightStick + 1;
    public const int AxisCount = (int)PadAxis.RightTrigger + 1;

    /// <summary>Sticks rest a little off centre; anything inside this radius counts as untouched.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>A stick's position with the dead zone cut out and the rest stretched back to the full range.</summary>
    public static Vec2 Stick(Vec2 raw)
    {
        float length = raw.Length();
        if (length <= StickDeadZone || float.IsNaN(length)) return Vec2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw * (scaled / length);
    }

    public static Vec2 LeftStick(IInput input) => Stick(new Vec2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY)));

    /// <summary>The script and binding name of a button ("A", "LB", "Start"…), and back.</summary>
    public static string Name(PadButton b) => b switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DpadUp => "Up",
        PadButton.DpadDown => "Down",
        PadButton.DpadLeft => "Left",
        PadButton.DpadRight => "Right",
        PadButton.LeftStick => "LS",
        PadButton.RightStick => "RS",
        _ => b.ToString(),
    };

    public static bool TryParse(string name, out PadButton button)
    {
        for (int i = 0; i < ButtonCount; i++)
        {
            var b = (PadButton)i;
            if (string.Equals(Name(b), name, StringComparison.OrdinalIgnoreCase) || string.Equals(b.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                button = b;
                return true;
            }
        }
        button = default;
        return false;
    }
}
