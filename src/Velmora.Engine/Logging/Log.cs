namespace Velmora.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where debug-log lines go (the console, a file, a test's capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line, object? context);
}

/// <summary>
/// The debug log: plain, warning and error lines, each with an optional context object.
/// Sinks are process-wide; a test can capture the lines of its own thread with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly Lock gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];
    private static readonly AsyncLocal<List<(LogLevel, string)>?> capture = new();

    /// <summary>
    /// The console shows info lines too (the game's --verbose). Off, it shows warnings and errors only: info lines
    /// are for the log file, and a player has no use for them on the console.
    /// </summary>
    public static bool Verbose { get; set; }

    public static void Info(string line, object? context = null) => Write(LogLevel.Info, line, context);
    public static void Warning(string line, object? context = null) => Write(LogLevel.Warning, line, context);
    public static void Error(string line, object? context = null) => Write(LogLevel.Error, line, context);

    public static void Write(LogLevel level, string line, object? context = null)
    {
        var captured = capture.Value;
        if (captured is not null)
        {
            lock (captured) captured.Add((level, line));
            return;
        }
        foreach (var s in sinks)
        {
            try
            {
                s.Write(level, line, context);
            }
            catch (Exception)
            {
                // A sink that fails loses its line; it must never turn a log call into a crash.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (gate) sinks = newSinks;
    }

    private static FileLogSink? profileFile;

    /// <summary>The log file of the current profile, or null before one is known.</summary>
    public static FileLogSink? File => profileFile;

    /// <summary>
    /// From now on also writes every line to <c>velmora.log</c> in <paramref name="profileDir"/>, in place of
    /// any earlier profile's file. If the file cannot be written, a warning goes to the other sinks and the
    /// sink keeps trying it (see <see cref="FileLogSink"/>); the game goes on either way.
    /// </summary>
    public static FileLogSink UseProfile(string profileDir, TimeProvider? time = null)
    {
        var sink = new FileLogSink(System.IO.Path.Join(profileDir, FileLogSink.FileName), time: time);
        FileLogSink? previous;
        lock (gate)
        {
            previous = profileFile;
            profileFile = sink;
            sinks = [.. sinks.Where(s => s != previous), sink];
        }
        previous?.Dispose();
        if (!sink.IsWriting) Warning($"Cannot write the log file in {profileDir}: {sink.Problem}");
        return sink;
    }

    /// <summary>Stops writing the profile's log file and closes it.</summary>
    public static void CloseFile()
    {
        FileLogSink? previous;
        lock (gate)
        {
            previous = profileFile;
            profileFile = null;
            if (previous is not null) sinks = sinks.Where(s => s != previous).ToArray();
        }
        previous?.Dispose();
    }

    /// <summary>Until disposed, lines written on this flow of execution go to <paramref name="lines"/> instead of the sinks.</summary>
    public static IDisposable Capture(out List<(LogLevel level, string line)> lines)
    {
        var previous = capture.Value;
        lines = new List<(LogLevel, string)>();
        capture.Value = lines;
        return new Restore(previous);
    }

    private sealed class Restore(List<(LogLevel, string)>? previous) : IDisposable
    {
        public void Dispose() => capture.Value = previous;
    }
}

/// <summary>Standard error: warnings and errors, and info lines only when <see cref="Log.Verbose"/> (and not <see cref="Quiet"/>).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public bool Quiet { get; set; }

    public void Write(LogLevel level, string line, object? context)
    {
        if (level == LogLevel.Info && (Quiet || !Log.Verbose)) return;
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        // Log lines go to standard error, so tools that print results on standard output stay clean.
        Console.Error.WriteLine(prefix + LogLine.Escape(line));
    }
}
