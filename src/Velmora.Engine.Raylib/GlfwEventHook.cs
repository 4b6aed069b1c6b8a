using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Sees mouse-button and key events as they arrive, not only the state left at the end of the frame's
/// poll: raylib keeps just "down now" and "down last frame", so a press and release delivered in the same
/// poll (a touchpad tap, a quick click, a tapped key) leave no trace there. raylib's library keeps GLFW
/// private, so the hook goes in beside raylib's own callbacks in the window's callback table: ours records
/// the event and then calls raylib's, which goes on working unchanged.
///
/// The table is found by its shape (GLFW's window record, in which raylib fills some slots and leaves
/// others empty) and only where the window handle is GLFW's own (Linux). Anywhere the shape is not found
/// exactly once, nothing is written and input stays on raylib's polled edges.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const int MouseButtons = 8;
    private const int KeyCodes = 349; // GLFW's last key code + 1; raylib's key codes are GLFW's

    // The window callbacks in GLFW's order: pos, size, close, refresh, focus, iconify, maximize,
    // framebuffer size, content scale, mouse button, cursor pos, cursor enter, scroll, key, char, char mods, drop.
    private const int TableLength = 17, CloseSlot = 2, MouseSlot = 9, KeySlot = 13;
    private const int ScanSlots = 160;

    public static readonly PressEdges Mouse = new(MouseButtons);
    public static readonly PressEdges Keys = new(KeyCodes);

    private static nint raylibMouse, raylibKey;
    private static nint hookedWindow;
    private static int hookedSlot = -1;

    /// <summary>Whether events reach <see cref="Mouse"/> and <see cref="Keys"/> for the open window.</summary>
    public static bool Active => hookedWindow != 0 && hookedWindow == (nint)Raylib_cs.Raylib.GetWindowHandle();

    /// <summary>Installs the hook on the open window; false (and input stays polled) where it cannot.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var handle = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (handle == 0) return false;
        var slots = (nint*)handle;
        var ours = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        // A window closed and another opened can reuse the same address: only our own pointer in the slot means hooked.
        if (handle == hookedWindow && hookedSlot >= 0 && slots[hookedSlot + MouseSlot] == ours) return true;
        hookedWindow = 0;
        if (!TryCodeRange(out var start, out var end)) return false;
        int found = -1;
        for (int i = 0; i + TableLength <= ScanSlots; i++)
        {
            if (!LooksLikeTable(slots + i, start, end)) continue;
            if (found >= 0) return false; // two candidates: do not guess
            found = i;
        }
        if (found < 0) return false;
        raylibMouse = slots[found + MouseSlot];
        raylibKey = slots[found + KeySlot];
        slots[found + MouseSlot] = ours;
        slots[found + KeySlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey;
        // raylib leaves the close slot empty; ours keeps a close request until the window loop takes it.
        slots[found + CloseSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnClose;
        closeRequested = 0;
        hookedWindow = handle;
        hookedSlot = found;
        return true;
    }

    /// <summary>raylib's fills: size, focus, iconify, maximize, the six input callbacks and drop; close, refresh and char mods stay empty.</summary>
    private static bool LooksLikeTable(nint* t, nint start, nint end)
    {
        bool Code(int i) => t[i] >= start && t[i] < end;
        bool CodeOrEmpty(int i) => t[i] == 0 || Code(i);
        return CodeOrEmpty(0) && Code(1) && t[2] == 0 && t[3] == 0 && Code(4) && Code(5) && Code(6)
            && CodeOrEmpty(7) && CodeOrEmpty(8)
            && Code(9) && Code(10) && Code(11) && Code(12) && Code(13) && Code(14) && t[15] == 0 && Code(16);
    }

    /// <summary>The executable pages of raylib's library in this process.</summary>
    private static bool TryCodeRange(out nint start, out nint end)
    {
        start = end = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                if (!line.Contains("libraylib", StringComparison.Ordinal)) continue;
                var fields = line.Split(' ', 3);
                if (fields.Length < 2 || fields[1].Length < 3 || fields[1][2] != 'x') continue;
                var range = fields[0].Split('-');
                var s = (nint)Convert.ToInt64(range[0], 16);
                var e = (nint)Convert.ToInt64(range[1], 16);
                start = start == 0 ? s : Math.Min(start, s);
                end = Math.Max(end, e);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return false;
        }
        return start != 0;
    }

    private static int closeRequested;

    /// <summary>
    /// Whether the window was asked to close (its close button, a window manager's WM_DELETE_WINDOW) since the last
    /// call; clears the request. raylib keeps a close for one event poll only, so one that comes in a poll the loop
    /// does not look after is otherwise gone: this one stays until taken.
    /// </summary>
    public static bool TakeCloseRequest() => Interlocked.Exchange(ref closeRequested, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnClose(nint window) => Interlocked.Exchange(ref closeRequested, 1);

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
