using System.Globalization;
using System.Text;

namespace Velmora.Engine;

/// <summary>
/// Appends log lines to a file (normally <c>velmora.log</c> in the profile folder), each line stamped
/// with the time and written through at once, so the file tells what happened even after a crash.
/// When the file grows past <see cref="MaxBytes"/> it is renamed to <c>velmora.log.1</c> (replacing the
/// previous one) and a new file is started. Safe to call from any thread.
/// </summary>
/// <remarks>
/// The log must never take the game down. Nothing here throws for a file that cannot be opened or written
/// (a full disk, a read-only folder, a folder standing where the file should be): the sink then counts the
/// lines it could not write, says so once on standard error, tries the file again every
/// <see cref="RetryInterval"/>, and when the file works again first writes how many lines were lost.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "velmora.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How long a failed file is left alone before the next line tries it again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private readonly Func<string, Stream> openAppend;
    private Stream? stream;
    private DateTimeOffset nextAttempt;
    private bool reported;
    private bool disposed;
    private long linesLostNow;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, TimeProvider? time = null)
        : this(path, maxBytes, time, OpenAppend) { }

    /// <summary>For tests: <paramref name="openAppend"/> stands in for opening the file to append.</summary>
    internal FileLogSink(string path, long maxBytes, TimeProvider? time, Func<string, Stream> openAppend)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        this.time = time ?? TimeProvider.System;
        this.openAppend = openAppend;
        lock (gate) TryOpen();
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public string RotatedPath => Path + ".1";

    /// <summary>True while lines reach the file.</summary>
    public bool IsWriting
    {
        get { lock (gate) return stream is not null; }
    }

    /// <summary>Lines that could not be written since this sink was made.</summary>
    public long LinesLost { get; private set; }

    /// <summary>Why the file last failed; null while it has never failed.</summary>
    public string? Problem { get; private set; }

    public void Write(LogLevel level, string line, object? context)
    {
        try
        {
            var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            var bytes = Utf8.GetBytes(Stamp() + " " + prefix + LogLine.Escape(line) + "\n");
            lock (gate)
            {
                if (disposed) return;
                if (stream is null && (time.GetUtcNow() < nextAttempt || !TryOpen()))
                {
                    Lost();
                    return;
                }
                if (linesLostNow > 0)
                {
                    if (!TryAppend(Utf8.GetBytes($"\n{Stamp()} warning: {linesLostNow} log line(s) could not be written ({LogLine.Escape(Problem ?? "")})\n")))
                    {
                        Lost();
                        return;
                    }
                    linesLostNow = 0;
                }
                if (!TryAppend(bytes)) Lost();
            }
        }
        catch (Exception e)
        {
            // Nothing may escape a log call: the game's own error handlers log through here.
            lock (gate) Fail(e);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseQuietly();
        }
    }

    private string Stamp() => time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private void Lost()
    {
        LinesLost++;
        linesLostNow++;
    }

    private bool TryOpen()
    {
        try
        {
            stream = openAppend(Path);
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private bool TryAppend(byte[] bytes)
    {
        try
        {
            if (stream!.Length > 0 && stream.Length + bytes.Length > MaxBytes) Rotate();
            stream!.Write(bytes);
            stream.Flush();
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private void Rotate()
    {
        CloseQuietly();
        File.Move(Path, RotatedPath, overwrite: true);
        stream = openAppend(Path);
    }

    private void Fail(Exception e)
    {
        CloseQuietly();
        Problem = e.Message;
        nextAttempt = time.GetUtcNow() + RetryInterval;
        if (reported) return;
        reported = true;
        try
        {
            Console.Error.WriteLine($"warning: the log file {Path} cannot be written ({e.Message}); lines are counted and it is tried again every {RetryInterval.TotalSeconds:0} s.");
        }
        catch (Exception)
        {
            // Standard error is gone too; there is nowhere left to say it.
        }
    }

    // Closing a stream whose last write failed can throw again (a buffered flush); the stream is dropped either way.
    private void CloseQuietly()
    {
        var s = stream;
        stream = null;
        try
        {
            s?.Dispose();
        }
        catch (Exception)
        {
        }
    }

    // Readers (a player's text editor, a test) may open the file while the game writes it. No buffer of
    // our own: each line goes to the OS at once, and a failed write leaves nothing to flush on closing.
    private static FileStream OpenAppend(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}
