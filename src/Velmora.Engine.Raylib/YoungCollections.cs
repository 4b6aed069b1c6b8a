namespace Velmora.Engine.Raylib;

/// <summary>
/// Collects the youngest generation once the frames have allocated <see cref="Budget"/> since the collector last
/// ran. On its own the collector may let the young generation grow to tens of megabytes on a desktop (its budget
/// follows the CPU's cache), and a game allocating a few kilobytes a frame filled fresh committed memory for
/// minutes between two collections: the window once grew by some 4 MB a minute sitting in the menu, all of it in
/// the collector's range, with not one collection in that time. In a match the runtime usually collects every few
/// megabytes by itself, and this adds little: about one young collection in ten seconds on a world board.
/// </summary>
internal sealed class YoungCollections
{
    /// <summary>Bytes the game may allocate between two collections of the youngest generation.</summary>
    public const long Budget = 4L << 20;

    private long mark = -1;
    private int seen = -1;

    /// <summary>Collections made here so far.</summary>
    public int Collections { get; private set; }

    /// <summary>
    /// Looks at the bytes allocated so far and the young collections run so far after a frame; true when it
    /// collected. A collection the runtime made by itself starts the budget again.
    /// </summary>
    public bool AfterFrame(long allocatedBytes, int youngCollections)
    {
        if (youngCollections != seen || mark < 0)
        {
            seen = youngCollections;
            mark = allocatedBytes;
            return false;
        }
        if (allocatedBytes - mark < Budget) return false;
        Collect();
        Collections++;
        mark = allocatedBytes;
        return true;
    }

    /// <summary>Looks at the runtime's own figures after a frame.</summary>
    public bool AfterFrame() => AfterFrame(GC.GetTotalAllocatedBytes(precise: false), GC.CollectionCount(0));

    /// <summary>For tests: what a collection does, replaced.</summary>
    internal Action Collect { get; init; } = () => GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
}
