using System.Globalization;
using System.Text;

namespace Velmora.Engine;

/// <summary>
/// Appends log lines to a file (normally <c>velmora.log</c> in the profile folder), each line stamped
/// with the time and flushed as it is written, so the file tells what happened even after a crash.
/// When the file grows past <see cref="MaxBytes"/> it is renamed to <c>velmora.log.1</c> (replacing the
/// previous one) and a new file is started. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "velmora.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private FileStream? stream;
    private bool failed;

    /// <exception cref="IOException">The file cannot be opened for appending.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be opened for appending.</exception>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        this.time = time ?? TimeProvider.System;
        stream = OpenAppend();
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public string RotatedPath => Path + ".1";

    public void Write(LogLevel level, string line, object? context)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var bytes = Utf8.GetBytes(stamp + " " + prefix + line + "\n");
        lock (gate)
        {
            if (stream is null) return;
            try
            {
                if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes) Rotate();
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logging must never take the game down; say so once where someone may still see it.
                stream?.Dispose();
                stream = null;
                if (!failed) Console.Error.WriteLine($"warning: log file {Path} stopped: {e.Message}");
                failed = true;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }

    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        File.Move(Path, RotatedPath, overwrite: true);
        stream = OpenAppend();
    }

    // Readers (a player's text editor, a test) may open the file while the game writes it.
    private FileStream OpenAppend() =>
        new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
}
