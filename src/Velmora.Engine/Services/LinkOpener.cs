using System.ComponentModel;
using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>Opens an external link (a web page, a store page) with what the platform offers.</summary>
public interface ILinkOpener
{
    /// <summary>Starts opening <paramref name="url"/>; false when nothing could be started. Never blocks on the opened program.</summary>
    bool Open(string url);

    /// <summary>
    /// As <see cref="Open(string)"/>; <paramref name="failedLater"/> hears, from any thread, when the started opener
    /// itself gives up afterwards (it exits with a failure status), so the player can be told.
    /// </summary>
    bool Open(string url, Action? failedLater) => Open(url);
}

/// <summary>Opens nothing and says so; the default of a world that was given no opener (headless runs, tests).</summary>
public sealed class NoLinkOpener : ILinkOpener
{
    public bool Open(string url) => false;
}

/// <summary>
/// The desktop's own opener (xdg-open, open or explorer), started directly with the link as its single
/// argument: no shell reads the link, so nothing in it can become a command. The opener is not waited for.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    /// <summary>Starts a program with one argument; false when it could not be started.</summary>
    public delegate bool Starter(string program, string argument);

    /// <summary>As <see cref="Starter"/>, with a callback for a started program that exits with a failure status.</summary>
    public delegate bool WatchedStarter(string program, string argument, Action? failedLater);

    private readonly IReadOnlyList<string> programs;
    private readonly WatchedStarter start;

    public DesktopLinkOpener() : this(PlatformOpeners(), (WatchedStarter)StartProcess) { }

    public DesktopLinkOpener(IReadOnlyList<string> programs, Starter start) : this(programs, (p, a, _) => start(p, a)) { }

    public DesktopLinkOpener(IReadOnlyList<string> programs, WatchedStarter start)
    {
        this.programs = programs;
        this.start = start;
    }

    /// <summary>Only web links are handed over; anything else (files, custom schemes) is refused.</summary>
    public bool Open(string url) => Open(url, null);

    public bool Open(string url, Action? failedLater)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        foreach (var program in programs)
            if (start(program, uri.AbsoluteUri, failedLater)) return true;
        return false;
    }

    public static IReadOnlyList<string> PlatformOpeners()
    {
        if (OperatingSystem.IsWindows()) return ["explorer.exe"];
        if (OperatingSystem.IsMacOS()) return ["open"];
        return ["xdg-open", "gio", "sensible-browser"];
    }

    /// <summary>Starts <paramref name="program"/> with the link as its one argument, no shell and no wait; false when it could not start.</summary>
    public static bool StartProcess(string program, string argument) => StartProcess(program, argument, null);

    /// <summary>As <see cref="StartProcess(string, string)"/>; <paramref name="failedLater"/> runs (on a pool thread) when the
    /// opener exits with a status other than 0, as xdg-open does when no browser takes the link.</summary>
    public static bool StartProcess(string program, string argument, Action? failedLater)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
                CreateNoWindow = true,
            };
            if (program == "gio") psi.ArgumentList.Add("open");
            psi.ArgumentList.Add(argument);
            var process = Process.Start(psi);
            if (process is null) return false;
            // Reap it off the frame; the opener usually exits as soon as the browser has the link.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                int status;
                try { status = process.ExitCode; }
                catch (InvalidOperationException) { status = 0; }
                process.Dispose();
                if (status != 0) failedLater?.Invoke();
            };
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
