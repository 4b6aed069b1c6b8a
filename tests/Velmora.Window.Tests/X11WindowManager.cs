using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Window.Tests;

/// <summary>
/// Plays the window manager's part under Xvfb, which has none: marks a window minimised or restored the way a
/// window manager does (its WM_STATE property), and asks it to close the way a title bar's close button does
/// (a WM_DELETE_WINDOW message). Uses its own connection to the X server, so any thread may call it.
/// </summary>
internal sealed class X11WindowManager : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33, PropModeReplace = 0, NormalState = 1, IconicState = 3;

    private readonly nint display;

    public X11WindowManager()
    {
        display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("Cannot open the X display.");
    }

    /// <summary>The X window whose title is <paramref name="title"/> (exactly), found with xdotool.</summary>
    public static ulong FindWindow(string title)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --name \"^{title}$\"") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return ulong.Parse(text.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]);
    }

    public void Minimise(ulong window) => SetState(window, IconicState);

    public void Restore(ulong window) => SetState(window, NormalState);

    public void RequestClose(ulong window)
    {
        var e = new XClientMessageEvent
        {
            type = ClientMessage,
            window = window,
            message_type = XInternAtom(display, "WM_PROTOCOLS", false),
            format = 32,
            l0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(display, window, false, 0, ref e);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    private unsafe void SetState(ulong window, int state)
    {
        var atom = XInternAtom(display, "WM_STATE", false);
        long* data = stackalloc long[2];
        data[0] = state;
        data[1] = 0;
        XChangeProperty(display, window, atom, atom, 32, PropModeReplace, (byte*)data, 2);
        XFlush(display);
    }

    // XEvent is a 192-byte union; the client message fills its start.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(8)] public ulong serial;
        [FieldOffset(16)] public int send_event;
        [FieldOffset(24)] public nint display;
        [FieldOffset(32)] public ulong window;
        [FieldOffset(40)] public ulong message_type;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public long l0;
        [FieldOffset(64)] public long l1;
    }

    [DllImport(Lib)] private static extern nint XOpenDisplay(nint name);
    [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] private static extern int XFlush(nint display);
    [DllImport(Lib)] private static extern ulong XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, ref XClientMessageEvent e);
    [DllImport(Lib)] private static extern unsafe int XChangeProperty(nint display, ulong window, ulong property, ulong type, int format, int mode, byte* data, int elements);
}
