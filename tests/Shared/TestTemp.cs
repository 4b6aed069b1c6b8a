using System.Runtime.CompilerServices;

namespace Velmora.Tests.Shared;

/// <summary>
/// The temp folder is process-wide and shared with every other program on the machine. Each test process gets a
/// folder of its own under it, made the process's temp folder (TMPDIR, which the game's child processes inherit
/// too), and deletes it when the process ends: nothing a test or a game it starts writes outlives the run, and two
/// runs side by side never see each other's files.
/// </summary>
internal static class TestTemp
{
    /// <summary>This test process's own temp folder.</summary>
    public static string Root { get; private set; } = "";

    [ModuleInitializer]
    internal static void Isolate()
    {
        var parent = Path.GetTempPath();
        Root = Directory.CreateTempSubdirectory("velmora-test-run-").FullName;
        Environment.SetEnvironmentVariable("TMPDIR", Root);
        Environment.SetEnvironmentVariable("TMP", Root);
        Environment.SetEnvironmentVariable("TEMP", Root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Root);
        // A run killed before its end leaves its folder; the next run sweeps those older than a day.
        foreach (var stale in SafeList(parent))
            if (Directory.GetLastWriteTimeUtc(stale) < DateTime.UtcNow.AddDays(-1)) Remove(stale);
    }

    private static IEnumerable<string> SafeList(string parent)
    {
        try { return Directory.GetDirectories(parent, "velmora-test-run-*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    private static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
