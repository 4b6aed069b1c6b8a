using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Sees mouse-button and key events as they arrive, not only the state left at the end of the frame's
/// poll: raylib keeps just "down now" and "down last frame", so a press and release delivered in the same
/// poll (a touchpad tap, a quick click, a tapped key) leave no trace there.
///
/// raylib's library keeps GLFW inside it, unexported, but ships with its full symbol table: GLFW's own
/// <c>glfwSetMouseButtonCallback</c>, <c>glfwSetKeyCallback</c> and <c>glfwGetCurrentContext</c> are found there,
/// and their code in memory is compared with the file before any of them is called. The window is GLFW's current
/// context (never raylib's window handle, which on X11 may be a window id rather than a pointer). GLFW hands back
/// raylib's callbacks when ours go in, and ours call them after recording the event, so raylib goes on unchanged.
/// Every frame the hook checks that it is still the registered callback; if anything replaced it, the callback
/// found there is left in place and input goes back to polled edges. Whenever any check fails, nothing is
/// written, one log line says why, and presses come from raylib's polled state and its queue of pressed keys.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const int MouseButtons = 8;
    private const int KeyCodes = 349; // GLFW's last key code + 1; raylib's key codes are GLFW's
    private const int CompareBytes = 16;

    internal const string SetMouse = "glfwSetMouseButtonCallback", SetKey = "glfwSetKeyCallback", CurrentContext = "glfwGetCurrentContext",
        SetClose = "glfwSetWindowCloseCallback";

    public static readonly PressEdges Mouse = new(MouseButtons);
    public static readonly PressEdges Keys = new(KeyCodes);

    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setMouse, setKey, setClose;
    private static delegate* unmanaged[Cdecl]<nint> getContext;
    private static nint raylibMouse, raylibKey, raylibClose;
    private static nint hookedWindow;
    private static (nint start, nint end) code;

    /// <summary>Tests force the polled fallback with this, as a library that fails a check would.</summary>
    internal static bool ForceFallback { get; set; }

    /// <summary>Why the hook is not in, once it failed or was pushed out; empty while it works.</summary>
    public static string Problem { get; private set; } = "";

    /// <summary>Whether events reach <see cref="Mouse"/> and <see cref="Keys"/> for the open window; drops the hook when it was replaced.</summary>
    public static bool Active
    {
        get
        {
            if (hookedWindow == 0) return false;
            if (getContext() != hookedWindow) return Drop("the window changed");
            // Setting a callback returns the one it replaces: ours, unless something registered its own since.
            var ours = OursMouse;
            var mouseNow = setMouse(hookedWindow, ours);
            if (mouseNow != ours)
            {
                setMouse(hookedWindow, mouseNow);
                return Drop("another mouse-button callback was registered");
            }
            var keysOurs = OursKey;
            var keyNow = setKey(hookedWindow, keysOurs);
            if (keyNow != keysOurs)
            {
                setKey(hookedWindow, keyNow);
                return Drop("another key callback was registered");
            }
            return true;
        }
    }

    private static nint OursMouse => (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
    private static nint OursClose => (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnClose;
    private static nint OursKey => (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey;

    /// <summary>Installs the hook on the open window; false (and input stays polled) where it cannot.</summary>
    public static bool Install()
    {
        hookedWindow = 0;
        Problem = "";
        if (ForceFallback) return Fail("switched off");
        if (!OperatingSystem.IsLinux()) return Fail("only raylib's Linux library is read");
        if (!Resolve(out var why)) return Fail(why);
        var window = getContext();
        if (window == 0) return Fail("no GLFW window is current");

        var previousMouse = setMouse(window, OursMouse);
        if (!InCode(previousMouse))
        {
            setMouse(window, previousMouse);
            return Fail("raylib's mouse-button callback was not in place");
        }
        var previousKey = setKey(window, OursKey);
        if (!InCode(previousKey))
        {
            setKey(window, previousKey);
            setMouse(window, previousMouse);
            return Fail("raylib's key callback was not in place");
        }
        // raylib registers no close callback (0 here); ours keeps a close request until the window loop takes it,
        // and chains to one that is there.
        var previousClose = setClose(window, OursClose);
        if (previousClose != 0 && !InCode(previousClose))
        {
            setClose(window, previousClose);
            setKey(window, previousKey);
            setMouse(window, previousMouse);
            return Fail("the window's close callback is not raylib's");
        }
        raylibMouse = previousMouse;
        raylibKey = previousKey;
        raylibClose = previousClose;
        closeRequested = 0;
        hookedWindow = window;
        return true;
    }

    /// <summary>Finds GLFW's three functions in raylib's library and checks them against its code in memory.</summary>
    private static bool Resolve(out string why)
    {
        if (setMouse != null && setKey != null && setClose != null && getContext != null) { why = ""; return true; }
        if (!TryMappings(out var path, out var mappedBase, out code, out why)) return false;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = $"{path} cannot be read"; return false; }
        if (!ElfSymbols.TryRead(file, [SetMouse, SetKey, SetClose, CurrentContext], out var functions, out why)) return false;
        if (!ElfSymbols.TryFirstLoad(file, out var firstVaddr, out var firstOffset) || firstOffset != 0)
        {
            why = "its first loaded segment is not at the start of the file";
            return false;
        }
        var loadBase = mappedBase - (nint)firstVaddr;
        var resolved = new Dictionary<string, nint>();
        foreach (var (name, f) in functions)
        {
            var at = loadBase + (nint)f.Address;
            int n = (int)Math.Min((ulong)CompareBytes, f.Size);
            if (at < code.start || at + n > code.end) { why = $"{name} is not in the library's code"; return false; }
            // The file's bytes must be the bytes in memory: the address is that function, not a guess.
            if (!new ReadOnlySpan<byte>((void*)at, n).SequenceEqual(file.AsSpan((int)f.FileOffset, n)))
            {
                why = $"{name} in memory differs from the file";
                return false;
            }
            resolved[name] = at;
        }
        setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)resolved[SetMouse];
        setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)resolved[SetKey];
        setClose = (delegate* unmanaged[Cdecl]<nint, nint, nint>)resolved[SetClose];
        getContext = (delegate* unmanaged[Cdecl]<nint>)resolved[CurrentContext];
        return true;
    }

    /// <summary>raylib's library as this process mapped it: its file, the address of its start and the range of its code.</summary>
    internal static bool TryMappings(out string path, out nint mappedBase, out (nint start, nint end) code, out string why)
    {
        path = "";
        mappedBase = 0;
        code = (0, 0);
        why = "";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 6) continue;
                var file = fields[5].Trim();
                if (!Path.GetFileName(file).StartsWith("libraylib", StringComparison.Ordinal)) continue;
                if (path.Length == 0) path = file;
                else if (path != file) { why = "two raylib libraries are loaded"; return false; }
                var range = fields[0].Split('-');
                var s = (nint)Convert.ToInt64(range[0], 16);
                var e = (nint)Convert.ToInt64(range[1], 16);
                if (Convert.ToInt64(fields[2], 16) == 0 && mappedBase == 0) mappedBase = s;
                if (fields[1].Length >= 3 && fields[1][2] == 'x')
                    code = (code.start == 0 ? s : Math.Min(code.start, s), Math.Max(code.end, e));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            why = "the process's memory map cannot be read";
            return false;
        }
        if (path.Length == 0) { why = "raylib's library is not loaded from a file"; return false; }
        if (mappedBase == 0 || code.start == 0) { why = "raylib's library is not mapped as expected"; return false; }
        return true;
    }

    private static bool InCode(nint p) => p != 0 && p >= code.start && p < code.end;

    private static bool Fail(string why)
    {
        Problem = why;
        return false;
    }

    private static bool Drop(string why)
    {
        hookedWindow = 0;
        Problem = why;
        Log.Info($"Input: {why}; presses and releases are read once per frame from now on.");
        return false;
    }

    /// <summary>Registers raylib's key callback again, over ours, as raylib itself might; for tests. Returns the one it replaced.</summary>
    internal static nint RegisterRaylibKeyCallbackAgainForTest() => hookedWindow == 0 ? 0 : setKey(hookedWindow, raylibKey);

    private static int closeRequested;

    /// <summary>
    /// Whether the window was asked to close (its close button, a window manager's WM_DELETE_WINDOW) since the last
    /// call; clears the request. raylib keeps a close for one event poll only, so one that comes in a poll the loop
    /// does not look after is otherwise gone: this one stays until taken.
    /// </summary>
    public static bool TakeCloseRequest() => Interlocked.Exchange(ref closeRequested, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnClose(nint window)
    {
        Interlocked.Exchange(ref closeRequested, 1);
        if (raylibClose != 0) ((delegate* unmanaged[Cdecl]<nint, void>)raylibClose)(window);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action != 2) Mouse.Record(button, action == 1);
        if (raylibMouse != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)raylibMouse)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // 2 is a held key's repeat: not a new press.
        if (action != 2) Keys.Record(key, action == 1);
        if (raylibKey != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)raylibKey)(window, key, scancode, action, mods);
    }
}
