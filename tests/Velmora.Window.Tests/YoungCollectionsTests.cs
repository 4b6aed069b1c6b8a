using System.Globalization;
using System.Runtime.InteropServices;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

public sealed class YoungCollectionsTests
{
    /// <summary>
    /// Frames as "megabytes allocated so far/young collections the runtime ran so far", and the collections the
    /// window must add.
    /// </summary>
    [Theory]
    [InlineData("0/0 1/0 2/0 3/0", 0)]                      // the menu: under the budget
    [InlineData("0/0 1/0 2/0 3/0 4/0", 1)]                  // the budget reached
    [InlineData("0/0 5/0 6/1 9/1 10/2", 1)]                 // the runtime collects as often by itself: the budget starts again each time
    [InlineData("0/0 3/0 3/1 6/1", 0)]                      // counted from the runtime's own collection, not from the start
    [InlineData("0/0 4/0 4/1 8/1 8/2 12/2 12/3 16/3", 4)]   // a match: one every four megabytes
    [InlineData("0/0 40/0", 1)]                             // a frame that allocated ten budgets: one collection, not ten
    public void TheYoungGenerationIsCollectedOnceTheFramesHaveAllocatedItsBudget(string frames, int collections)
    {
        int done = 0;
        var pacer = new YoungCollections { Collect = () => done++ };
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('/');
            pacer.AfterFrame(long.Parse(parts[0], CultureInfo.InvariantCulture) << 20, int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        Assert.Equal(collections, done);
        Assert.Equal(collections, pacer.Collections);
    }

    [Fact]
    public void AYoungCollectionMadeForTheWindowIsSeenAsTheRuntimesOwnOnTheNextFrame()
    {
        // The real collection: the runtime's count moves, so the next frame starts a new budget instead of collecting again.
        var pacer = new YoungCollections();
        long allocated = GC.GetTotalAllocatedBytes(precise: false);
        int count = GC.CollectionCount(0);
        pacer.AfterFrame(allocated, count);
        Assert.True(pacer.AfterFrame(allocated + YoungCollections.Budget, count));
        Assert.True(GC.CollectionCount(0) > count);
        Assert.False(pacer.AfterFrame(allocated + 2 * YoungCollections.Budget - 1, GC.CollectionCount(0)));
    }
}

public sealed unsafe partial class NativeHeapTests
{
    [Fact]
    public void ALargeBlockFreedDoesNotPullLaterLargeBlocksIntoTheMainHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            // mallopt is glibc's; elsewhere the setting is a no-op by design.
            Assert.False(NativeHeap.KeepLargeBlocksApart());
            return;
        }
        Assert.True(NativeHeap.KeepLargeBlocksApart());
        // malloc serves a request from any free chunk (or the heap's top) that fits before it thinks of mapping
        // pages, and a test process has plenty free. So each block asks for more than all free bytes together:
        // only the threshold then decides whether it gets pages of its own.
        nuint big = FreeBytes() + (8u << 20);
        void* first = Malloc(big);
        Assert.True(IsMapped(first), "the first large block came from the heap with the setting in force");
        // Freeing a mapped block this size would otherwise raise glibc's threshold to it, and the smaller block
        // after it would come out of the main heap instead of pages of its own.
        Free(first);
        nuint size = FreeBytes() + (1u << 20);
        Assert.True(size < big, $"free bytes grew from {big - (8u << 20)} to {size - (1u << 20)} while the test ran");
        void* texture = Malloc(size);
        Assert.True(IsMapped(texture), $"a block of {size} bytes came from the main heap after a larger one was freed");
        long mappedWith = (long)MallInfo2().hblkhd;
        Free(texture);
        long mappedAfter = (long)MallInfo2().hblkhd;
        Assert.True(mappedWith - mappedAfter >= (long)size, $"mapped bytes {mappedWith} -> {mappedAfter}: the block was kept after it was freed");
    }

    private static nuint FreeBytes() => MallInfo2().fordblks;

    // glibc keeps each block's size just before it, with bit 1 set for a block mapped on its own.
    private static bool IsMapped(void* block) => block != null && (((nuint*)block)[-1] & 2) != 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "malloc")]
    private static partial void* Malloc(nuint size);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(void* p);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();
}
