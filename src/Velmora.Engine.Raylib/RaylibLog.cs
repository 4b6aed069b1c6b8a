using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// raylib's own messages go into the game's log at their own levels instead of straight to the terminal: its
/// informational lines to the log file only, its warnings and errors to the log (and so the console). The sound
/// device's failure is said once, by the game's own line, so raylib's version of it stays in the file.
/// ALSA's error printing, which fills the terminal when there is no sound card, is switched off the same way.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    /// <summary>The level raylib is left at between messages: everything once it goes to our log, else warnings.</summary>
    public static TraceLogLevel NormalLevel => installed ? TraceLogLevel.Info : TraceLogLevel.Warning;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        SilenceAlsa();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args).TrimEnd();
            Route((TraceLogLevel)level, line);
        }
        catch (Exception)
        {
            // A message that cannot be read is dropped; nothing may escape into native code.
        }
    }

    /// <summary>Where a raylib message of <paramref name="level"/> goes.</summary>
    internal static void Route(TraceLogLevel level, string line)
    {
        bool audioFailure = line.Contains("AUDIO:", StringComparison.Ordinal);
        if (level >= TraceLogLevel.Error && !audioFailure) Log.Error(line);
        else if (level == TraceLogLevel.Warning && !audioFailure) Log.Warning(line);
        else if (level >= TraceLogLevel.Warning || !PerResource(line)) Log.File?.Write(level >= TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, line, null);
    }

    // One line for every texture, shader and vertex array loaded or freed would bury the rest of the log.
    private static bool PerResource(string line) =>
        line.StartsWith("raylib: VAO:", StringComparison.Ordinal) || line.StartsWith("raylib: TEXTURE:", StringComparison.Ordinal)
        || line.StartsWith("raylib: SHADER:", StringComparison.Ordinal) || line.StartsWith("raylib: VBO:", StringComparison.Ordinal)
        || line.StartsWith("raylib: IMAGE:", StringComparison.Ordinal) || line.StartsWith("raylib: FBO:", StringComparison.Ordinal);

    // --- ALSA ---

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa() { }

    /// <summary>ALSA prints every failed probe of a missing card; with a handler that does nothing, only our own line is left.</summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetAlsaErrorHandler(&IgnoreAlsa);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }
}
