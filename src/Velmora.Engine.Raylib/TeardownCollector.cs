namespace Velmora.Engine.Raylib;

/// <summary>
/// Gives memory back once a board is torn down. A match builds thousands of objects and large arrays (cells, meshes,
/// physics cells); when it ends they go, but the garbage collector keeps the regions it grew for them committed, and
/// the next match grows more: a long session crept up by a megabyte or so a minute although the live heap stayed the
/// same (23.0 MB and 23.5 MB twelve minutes apart in a window soak, while the committed heap went from 27 to 42 MB).
/// Right after such a teardown (the loading screen or the menu is on screen, a pause there goes unseen) one full,
/// compacting collection returns those regions, and the C heap is trimmed with them.
/// </summary>
internal sealed class TeardownCollector
{
    /// <summary>Objects a world must have held for its teardown to count: a board, not a menu page.</summary>
    public const int BoardObjects = 2000;

    /// <summary>Shortest time between two collections, so a run that keeps tearing down costs at most one pause in this.</summary>
    public static readonly TimeSpan MinGap = TimeSpan.FromSeconds(20);

    private int peak;
    private TimeSpan? last;

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Looks at the object count after a frame; true when it collected.</summary>
    public bool AfterFrame(int objectCount, TimeSpan now)
    {
        if (objectCount > peak) peak = objectCount;
        // Fewer than half the objects of the peak: the board went.
        if (peak < BoardObjects || objectCount * 2 > peak) return false;
        if (last is { } t && now - t < MinGap) return false;
        Collect();
        peak = objectCount;
        last = now;
        Collections++;
        return true;
    }

    /// <summary>For tests: what a collection does, replaced.</summary>
    internal Action Collect { get; init; } = () =>
    {
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        var after = GC.GetGCMemoryInfo();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"A board was torn down: the heap holds {after.HeapSizeBytes / 1048576.0:0.0} MB, committed {before / 1048576.0:0.0} → {after.TotalCommittedBytes / 1048576.0:0.0} MB."));
    };
}
