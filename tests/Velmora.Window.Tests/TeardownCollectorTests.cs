using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

public sealed class TeardownCollectorTests
{
    /// <summary>Object counts after frames, one second apart, and the collections they must cause.</summary>
    [Theory]
    [InlineData("1000 1200 1100 1268", 0)]                   // the menu alone: nothing torn down
    [InlineData("1000 10500 10500 1200", 1)]                 // a match played and left
    [InlineData("1000 10500 6000 5400", 0)]                  // half of a board is still a board
    [InlineData("1000 1900 600", 0)]                         // a page of the menu is not a board
    [InlineData("1000 10500 1200 10500 1200", 1)]            // two matches within the shortest gap: one pause
    [InlineData("1000 10500 1200 x 10500 1200", 2)]          // "x": half a minute passes
    public void ACollectionFollowsEachBoardTornDownAtMostOnceInAWhile(string frames, int collections)
    {
        int done = 0;
        var collector = new TeardownCollector { Collect = () => done++ };
        var now = TimeSpan.Zero;
        foreach (var step in frames.Split(' '))
        {
            if (step == "x")
            {
                now += TimeSpan.FromSeconds(30);
                continue;
            }
            collector.AfterFrame(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture), now);
            now += TimeSpan.FromSeconds(1);
        }
        Assert.Equal(collections, done);
        Assert.Equal(collections, collector.Collections);
    }
}
