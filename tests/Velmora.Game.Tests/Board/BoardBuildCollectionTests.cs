using System.Runtime;
using Velmora.Engine;

namespace Velmora.Game.Tests.Board;

/// <summary>Alone, after the parallel tests: the garbage collector's mode is one for the whole process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollections
{
    public const string Name = "Process-wide garbage collection";
}

[Collection(ProcessWideCollections.Name)]
public class BoardBuildCollectionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_board_builds_whole_and_leaves_collections_running_whether_or_not_it_could_hold_them(bool heldElsewhere)
    {
        var f = new BoardFixture(3);
        var picture = BoardTemplates.LoadWorldPicture(BoardTemplates.WorldPicturePaths[0]);
        Assert.NotNull(picture);
        var g = (EarthMapGenerator)BoardTemplates.ForMapTypes(f.Cells, [picture, picture, picture])[1].Instantiate(f.World);
        // Someone else holding collections off: the build cannot take its own hold and must go on without it.
        bool held = heldElsewhere && GC.TryStartNoGCRegion(1 << 20);
        try
        {
            g.GenerateMap(10);
        }
        finally
        {
            if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }

        int land = 0;
        for (int x = 0; x < picture.Width; x++)
            for (int y = 0; y < picture.Height; y++)
                if (picture.GetPixel(x, y).a > EarthMapGenerator.LandAlpha) land++;
        Assert.Equal(land, g.CubeList.Count);
        Assert.Equal(10, g.CubeList.OfType<CastleCube>().Count());
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // Collections run again: a new hold can be taken and given back.
        Assert.True(GC.TryStartNoGCRegion(1 << 20));
        GC.EndNoGCRegion();
    }

    [Fact]
    public void A_world_board_build_frees_what_the_match_before_it_left_behind()
    {
        // Memory set aside for a build is not collected by itself: what the frames before it dropped would stay,
        // and a window restarting world boards grew a little every match.
        var f = new BoardFixture(4);
        var picture = BoardTemplates.LoadWorldPicture(BoardTemplates.WorldPicturePaths[2]);
        Assert.NotNull(picture);
        var g = (EarthMapGenerator)BoardTemplates.ForMapTypes(f.Cells, [picture, picture, picture])[3].Instantiate(f.World);
        var dropped = DropABoardsWorthOfObjects();
        g.GenerateMap(10);
        Assert.False(dropped.IsAlive, "what was dropped before the build is still held after it");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DropABoardsWorthOfObjects()
    {
        var objects = new List<object>();
        for (int i = 0; i < 4000; i++) objects.Add(new byte[200]);
        return new WeakReference(objects);
    }
}
