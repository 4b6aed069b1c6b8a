namespace Velmora.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vec2 position, Vec2 deltaPosition, TouchPhase phase);

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// Input as the game reads it. Screen positions are in pixels with the origin at the bottom left
/// and y up; the window backend converts. Keys use <see cref="Key"/>.
/// </summary>
public interface IInput
{
    int TouchCount { get; }
    Touch GetTouch(int index);
    Vec2 MousePosition { get; }
    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    float MouseScroll { get; }
    bool GetMouseButton(MouseButton button);
    bool GetMouseButtonDown(MouseButton button);
    bool GetMouseButtonUp(MouseButton button);
    bool GetKey(Key key);
    bool GetKeyDown(Key key);
    bool GetKeyUp(Key key);
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Whether the pointer is inside the window (edge panning ignores it outside).</summary>
    bool PointerInWindow { get; }
    /// <summary>Characters typed this frame, in order (text fields read it).</summary>
    string InputString => string.Empty;

    // Controllers: every connected pad counts as one, so a pad plugged in mid-match is read from its first frame.
    /// <summary>Whether any controller is connected.</summary>
    bool PadConnected => false;
    bool GetPadButton(PadButton button) => false;
    bool GetPadButtonDown(PadButton button) => false;
    bool GetPadButtonUp(PadButton button) => false;
    /// <summary>A stick (−1..1, y up) or trigger (0..1) axis, raw: <see cref="Gamepad.Stick"/> cuts the dead zone.</summary>
    float GetPadAxis(PadAxis axis) => 0f;
}

public enum Key
{
    None, W, A, S, D, Q, E, R, F, Space, Escape, Enter, Backspace, Delete, Tab,
    Up, Down, Left, Right, LeftShift, RightShift, LeftControl, RightControl,
    Home, End, PageUp, PageDown, Plus, Minus, F1, F2, F3, F4, F11, F12,
    Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, Alpha0,
    B, C, G, H, I, J, K, L, M, N, O, P, T, U, V, X, Y, Z, LeftAlt, RightAlt,
    F5, F6, F7, F8, F9, F10,
}

/// <summary>Input a test or a tool scripts frame by frame.</summary>
public sealed class SimulatedInput : IInput
{
    private readonly HashSet<Key> held = new(), down = new(), up = new();
    private readonly bool[] buttons = new bool[3], buttonsDown = new bool[3], buttonsUp = new bool[3];
    private readonly List<Touch> touches = new();
    private readonly bool[] pad = new bool[Gamepad.ButtonCount], padDown = new bool[Gamepad.ButtonCount], padUp = new bool[Gamepad.ButtonCount];
    private readonly float[] axes = new float[Gamepad.AxisCount];

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public Vec2 MousePosition { get; set; }
    public float MouseScroll { get; set; }
    public bool PointerInWindow { get; set; } = true;
    private string typed = string.Empty;
    public string InputString => typed;

    /// <summary>Characters typed this frame.</summary>
    public void Type(string text) => typed += text;

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public void SetTouches(params Touch[] t) { touches.Clear(); touches.AddRange(t); }

    public bool GetMouseButton(MouseButton b) => buttons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => buttonsDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => buttonsUp[(int)b];
    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);

    public void PressKey(Key k) { if (held.Add(k)) down.Add(k); }
    public void ReleaseKey(Key k) { if (held.Remove(k)) up.Add(k); }

    public bool PadConnected { get; set; }
    public bool GetPadButton(PadButton b) => pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => padDown[(int)b];
    public bool GetPadButtonUp(PadButton b) => padUp[(int)b];
    public float GetPadAxis(PadAxis a) => axes[(int)a];

    /// <summary>Holds a pad button (and counts the pad as connected from then on).</summary>
    public void PressPad(PadButton b) { PadConnected = true; if (!pad[(int)b]) padDown[(int)b] = true; pad[(int)b] = true; }
    public void ReleasePad(PadButton b) { if (pad[(int)b]) padUp[(int)b] = true; pad[(int)b] = false; }
    /// <summary>Sets an axis; it stays there until set again, as a stick held in place does.</summary>
    public void SetPadAxis(PadAxis a, float value) { PadConnected = true; axes[(int)a] = value; }

    public void PressMouse(MouseButton b) { if (!buttons[(int)b]) buttonsDown[(int)b] = true; buttons[(int)b] = true; }
    public void ReleaseMouse(MouseButton b) { if (buttons[(int)b]) buttonsUp[(int)b] = true; buttons[(int)b] = false; }

    /// <summary>Clears the one-frame edges (down, up, scroll); call after each frame.</summary>
    public void EndFrame()
    {
        down.Clear(); up.Clear();
        Array.Clear(buttonsDown); Array.Clear(buttonsUp);
        Array.Clear(padDown); Array.Clear(padUp);
        MouseScroll = 0f;
        typed = string.Empty;
    }
}

/// <summary>The current world's input.</summary>
public static class Input
{
    private static IInput I => World.Current.Input;
    public static int touchCount => I.TouchCount;
    public static Touch GetTouch(int index) => I.GetTouch(index);
    public static Vec2 mousePosition => I.MousePosition;
    public static float mouseScroll => I.MouseScroll;
    public static bool GetMouseButton(MouseButton b) => I.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => I.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => I.GetMouseButtonUp(b);
    public static bool GetKey(Key k) => I.GetKey(k);
    public static bool GetKeyDown(Key k) => I.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => I.GetKeyUp(k);
    public static int screenWidth => I.ScreenWidth;
    public static int screenHeight => I.ScreenHeight;
    public static string inputString => I.InputString;
}
