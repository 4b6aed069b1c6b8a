using Raylib_cs;
using RlMouse = Raylib_cs.MouseButton;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The engine's input read from raylib's devices. Positions turn into the engine's bottom-left origin.
/// Touches: on the desktop raylib only has the mouse pretending to be a finger, which would make every
/// click count twice (once as mouse, once as touch), so touches are reported only when
/// <see cref="TouchFromMouse"/> is set or the platform has real ones.
/// </summary>
public sealed partial class RaylibInput : IInput
{
    private static readonly KeyboardKey[] keyMap = BuildKeyMap();
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vec2> lastTouches = new();
    private readonly Dictionary<int, Vec2> nowTouches = new();

    /// <summary>Report the mouse's left button as a finger (for trying touch controls on the desktop).</summary>
    public bool TouchFromMouse { get; set; }

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    public Vec2 MousePosition
    {
        get
        {
            var p = Raylib_cs.Raylib.GetMousePosition();
            return new Vec2(p.X, ScreenHeight - p.Y);
        }
    }

    public float MouseScroll => Raylib_cs.Raylib.GetMouseWheelMove();
    public bool GetMouseButton(MouseButton button) => Raylib_cs.Raylib.IsMouseButtonDown(Map(button));
    // Edges come from the events when the hook sees them (a press and release in one frame are both there),
    // else from raylib's polled state.
    public bool GetMouseButtonDown(MouseButton button) => hooked ? GlfwEventHook.Mouse.Down((int)Map(button)) : (bool)Raylib_cs.Raylib.IsMouseButtonPressed(Map(button));
    public bool GetMouseButtonUp(MouseButton button) => hooked ? GlfwEventHook.Mouse.Up((int)Map(button)) : (bool)Raylib_cs.Raylib.IsMouseButtonReleased(Map(button));
    public bool GetKey(Key key) => key != Key.None && Raylib_cs.Raylib.IsKeyDown(keyMap[(int)key]);
    // Without the hook a key tapped inside one poll is still in raylib's queue of pressed keys, though not in its state.
    public bool GetKeyDown(Key key) => key != Key.None && (hooked ? GlfwEventHook.Keys.Down((int)keyMap[(int)key])
        : Raylib_cs.Raylib.IsKeyPressed(keyMap[(int)key]) || queuedPresses.Contains((int)keyMap[(int)key]));
    public bool GetKeyUp(Key key) => key != Key.None && (hooked ? GlfwEventHook.Keys.Up((int)keyMap[(int)key]) : (bool)Raylib_cs.Raylib.IsKeyReleased(keyMap[(int)key]));

    private bool hooked;
    private bool tapPending;
    private readonly HashSet<int> queuedPresses = new();

    /// <summary>Starts taking presses and releases as events for the window just opened; the host calls it after opening.</summary>
    public void HookWindow()
    {
        hooked = GlfwEventHook.Install();
        Log.Info(hooked ? "Input: presses and releases are taken as events."
            : $"Input: presses and releases are read once per frame ({GlfwEventHook.Problem}).");
    }

    /// <summary>Whether presses and releases are taken as events (so a press and release in one frame make a click).</summary>
    public bool TakesEvents => hooked;
    public int ScreenWidth => Raylib_cs.Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();
    public bool PointerInWindow => Raylib_cs.Raylib.IsCursorOnScreen();

    private string typed = "";
    /// <summary>Characters typed since the last frame, for text fields.</summary>
    public string InputString => typed;

    /// <summary>Works out touch phases against the last frame; the host calls it once per frame after polling.</summary>
    public void BeginFrame()
    {
        hooked = hooked && GlfwEventHook.Active;
        GlfwEventHook.Mouse.BeginFrame();
        GlfwEventHook.Keys.BeginFrame();
        // The queue is raylib's either way; read out every frame so it never carries presses into a later one.
        queuedPresses.Clear();
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k > 0; k = Raylib_cs.Raylib.GetKeyPressed()) queuedPresses.Add(k);
        typed = ReadTypedCharacters();
        ReadPads();
        touches.Clear();
        nowTouches.Clear();
        bool real = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
        if (real || TouchFromMouse)
        {
            int n = Raylib_cs.Raylib.GetTouchPointCount();
            for (int i = 0; i < n; i++)
            {
                var p = Raylib_cs.Raylib.GetTouchPosition(i);
                nowTouches[Raylib_cs.Raylib.GetTouchPointId(i)] = new Vec2(p.X, ScreenHeight - p.Y);
            }
        }
        foreach (var (id, pos) in nowTouches)
        {
            if (!lastTouches.TryGetValue(id, out var before)) touches.Add(new Touch(id, pos, Vec2.Zero, TouchPhase.Began));
            else touches.Add(new Touch(id, pos, pos - before, pos == before ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        // A lifted finger is seen once more, ended, so the game can finish its gesture.
        foreach (var (id, pos) in lastTouches)
            if (!nowTouches.ContainsKey(id)) touches.Add(new Touch(id, pos, Vec2.Zero, TouchPhase.Ended));
        // A tap pressed and lifted inside one frame never shows as a touch point: it begins now and ends next frame.
        if (TouchFromMouse && !real)
        {
            if (tapPending)
            {
                if (touches.Count == 0) touches.Add(new Touch(0, MousePosition, Vec2.Zero, TouchPhase.Ended));
                tapPending = false;
            }
            else if (nowTouches.Count == 0 && lastTouches.Count == 0 && GetMouseButtonDown(MouseButton.Left) && GetMouseButtonUp(MouseButton.Left))
            {
                touches.Add(new Touch(0, MousePosition, Vec2.Zero, TouchPhase.Began));
                tapPending = true;
            }
        }
        lastTouches.Clear();
        foreach (var (id, pos) in nowTouches) lastTouches[id] = pos;
    }

    private static string ReadTypedCharacters()
    {
        int c = Raylib_cs.Raylib.GetCharPressed();
        if (c <= 0) return "";
        var sb = new System.Text.StringBuilder();
        for (; c > 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }

    private static RlMouse Map(MouseButton b) => b switch
    {
        MouseButton.Right => RlMouse.Right,
        MouseButton.Middle => RlMouse.Middle,
        _ => RlMouse.Left,
    };

    internal static KeyboardKey MapKey(Key key) => keyMap[(int)key];

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        foreach (var k in Enum.GetValues<Key>())
        {
            map[(int)k] = k switch
            {
                Key.None => KeyboardKey.Null,
                Key.Plus => KeyboardKey.Equal, // the key that carries "+" on most layouts
                Key.Minus => KeyboardKey.Minus,
                Key.Alpha0 => KeyboardKey.Zero,
                Key.Alpha1 => KeyboardKey.One, Key.Alpha2 => KeyboardKey.Two, Key.Alpha3 => KeyboardKey.Three,
                Key.Alpha4 => KeyboardKey.Four, Key.Alpha5 => KeyboardKey.Five, Key.Alpha6 => KeyboardKey.Six,
                Key.Alpha7 => KeyboardKey.Seven, Key.Alpha8 => KeyboardKey.Eight, Key.Alpha9 => KeyboardKey.Nine,
                _ => Enum.Parse<KeyboardKey>(k.ToString()),
            };
        }
        return map;
    }
}
