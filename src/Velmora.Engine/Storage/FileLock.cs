namespace Velmora.Engine;

/// <summary>
/// An exclusive lock on a small file, held by the operating system for as long as the returned stream is
/// open. The OS drops it when the process ends in any way (a crash or a kill included), so a lock can
/// never be left behind by a dead process.
/// </summary>
internal static class FileLock
{
    public enum Outcome { Acquired, HeldElsewhere, Unavailable }

    /// <summary>Takes the lock at once or not at all.</summary>
    /// <returns>
    /// <see cref="Outcome.Acquired"/> with the open stream; <see cref="Outcome.HeldElsewhere"/> when another
    /// process (or another open of the same file) holds it; <see cref="Outcome.Unavailable"/> with the reason
    /// when the file cannot be made at all (a read-only folder, say).
    /// </returns>
    public static Outcome TryTake(string path, out FileStream? held, out string? problem)
    {
        held = null;
        problem = null;
        try
        {
            // Exclusive sharing is an OS lock: flock on Unix, a share mode on Windows.
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return Outcome.Acquired;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the lock; null when it was not had (held too long, or unavailable).</summary>
    public static FileStream? Wait(string path, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            switch (TryTake(path, out var held, out _))
            {
                case Outcome.Acquired: return held;
                case Outcome.Unavailable: return null;
            }
            if (DateTime.UtcNow >= deadline) return null;
            Thread.Sleep(2);
        }
    }

    // Windows reports ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; on Unix .NET passes on flock's
    // EWOULDBLOCK (11 on Linux, 35 on macOS).
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);
}

/// <summary>
/// One game per profile: an OS lock on <c>velmora.lock</c> in the profile folder, held for the whole run.
/// A second copy of the game on the same folder finds it taken and leaves the profile alone.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "velmora.lock";

    private FileStream? held;

    private ProfileLock(string directory, FileStream held)
    {
        Directory = directory;
        this.held = held;
    }

    public string Directory { get; }

    /// <summary>True while this process holds the lock.</summary>
    public bool IsHeld => held is not null;

    /// <summary>Takes the profile's lock; null when it could not be had (see the overload for why).</summary>
    public static ProfileLock? TryAcquire(string profileDirectory) => TryAcquire(profileDirectory, out _);

    /// <summary>
    /// Takes the profile's lock. Null when another process holds it (<paramref name="problem"/> null) and also when
    /// the lock file cannot be opened at all (<paramref name="problem"/> says why: a folder of that name, a read-only
    /// folder): a lock that holds nothing would let a second copy play over the first one's progress.
    /// </summary>
    public static ProfileLock? TryAcquire(string profileDirectory, out string? problem)
    {
        var path = Path.Join(profileDirectory, FileName);
        var outcome = FileLock.TryTake(path, out var stream, out problem);
        return outcome == FileLock.Outcome.Acquired && stream is not null ? new ProfileLock(profileDirectory, stream) : null;
    }

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}
