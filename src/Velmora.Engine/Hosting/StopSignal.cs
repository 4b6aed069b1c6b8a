using System.Runtime.InteropServices;

namespace Velmora.Engine;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, a closed terminal) ask the game to stop the way the window's close
/// does: the loops that run frames or matches look at <see cref="Requested"/> and return, so the store saves what
/// it kept in memory and the log is closed, instead of the process vanishing mid-frame. A second signal while the
/// first is being honoured ends the process at once, as it would have without us.
/// </summary>
public static class StopSignal
{
    private static volatile string? received;

    /// <summary>A stop signal has arrived: hosts end their loops after the frame they are in.</summary>
    public static bool Requested => received is not null;

    /// <summary>The signal's name ("SIGTERM"), or null when none has arrived.</summary>
    public static string? Name => received;

    /// <summary>The exit code a shell expects of a process ended by the signal (128 + its number); 0 when none arrived.</summary>
    public static int ExitCode => received switch
    {
        "SIGHUP" => 129,
        "SIGINT" => 130,
        "SIGTERM" => 143,
        _ => 0,
    };

    /// <summary>Starts listening; disposing stops it. The process's entry point holds this for the whole run.</summary>
    public static IDisposable Listen()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the others still work.
            }
        }
        return new Registrations(registrations);
    }

    /// <summary>Writes the log line that says why the run ended early; nothing when no signal came.</summary>
    public static void LogIfStopped()
    {
        if (received is { } name) Log.Info($"{name} received: closing the game, progress saved.");
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // The second one: the first has not ended the run, so the default action (termination) takes over.
        if (received is not null) return;
        received = Describe(context.Signal);
        context.Cancel = true;
    }

    private static string Describe(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
        }
    }
}
