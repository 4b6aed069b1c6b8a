/*
 * Times SQLite writes, reads and key tests in a temporary profile, with a read from the memory
 * store as the baseline ratio.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>What a durable write and a read of the settings file cost, against the memory store.</summary>
[MemoryDiagnoser, MedianColumn]
public class SettingsStoreBench
{
    private TemporaryProfile profile = null!;
    private SqliteSettingsStore store = null!;
    private readonly MemorySettingsStore memory = new();
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        profile = ProfilePaths.CreateTemporary();
        store = new SqliteSettingsStore(profile.Directory);
        // Indexes run 0 to 199, so CUBE_SKIN_150 exists and SqliteHasKey times a hit.
        for (var i = 0; i < 200; i++) store.SetInt("CUBE_SKIN_" + i, 1);
        store.SetInt("COINS", 25);
        memory.SetInt("COINS", 25);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store was opened on the profile's directory, so it is disposed first.
        store.Dispose();
        profile.Dispose();
    }

    /// <summary>
    /// The rising n makes each write differ from the value already stored.
    /// </summary>
    [Benchmark] public void SqliteSetInt() => store.SetInt("COINS", n++);
    [Benchmark] public int SqliteGetInt() => store.GetInt("COINS", 25);
    [Benchmark] public bool SqliteHasKey() => store.HasKey("CUBE_SKIN_150");
    [Benchmark(Baseline = true)] public int MemoryGetInt() => memory.GetInt("COINS", 25);
}
