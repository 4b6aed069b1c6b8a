/*
 * Covers what conquering a single cube sets off: the rise and colour blend, the coins from a
 * chest, and the spread to neighbouring cubes. Conquer starts the work at once and later frames
 * carry it on, so the tests check the state right after the call and again after stepping. While
 * it animates, a cube draws with a material of its own; at the end it returns to its owner's
 * shared one. Match clears the starting units so that they can't take cubes meanwhile.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class CubeTests
{
    private static MatchFixture Match(string[]? rows = null)
    {
        var m = new MatchFixture(rows ?? MatchFixture.Rows(12, 12, (1, 1), (9, 9)));
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        m.Step();
        return m;
    }

    [Fact]
    public void AConquestRisesBlendsToTheNewColourAndReturnsToTheSharedMaterial()
    {
        var m = Match();
        var cube = m.Board.At(5, 5);
        var r = cube.cubeRenderer!;
        var template = r.sharedMaterial;
        cube.Conquer(m.Human, null);
        Assert.True(r.HasOwnMaterial);
        Assert.NotSame(template, r.sharedMaterial);
        Assert.NotSame(m.Human.CubeMaterial, r.sharedMaterial);

        float top = 0f;
        // The highest position is collected over the frames, as the peak falls somewhere in the
        // middle; the limit of 40 keeps a stuck animation from looping forever.
        for (int i = 0; i < 40 && cube.IsAnimating; i++)
        {
            m.Step();
            top = MathF.Max(top, cube.Transform.LocalPosition.Y);
        }
        Assert.Equal(0.65f * TestBoard.Scale, top, 3);
        Assert.False(cube.IsAnimating);
        Assert.Equal(0f, cube.Transform.LocalPosition.Y);
        // Going back to the shared material matters for drawing: a cube that kept its own copy
        // would no longer match its owner's other cubes.
        Assert.Same(m.Human.CubeMaterial, r.sharedMaterial);
        Assert.False(r.HasOwnMaterial);
        // Every idle cube of one player draws with the one shared material.
        Assert.All(m.Human.ConqueredCubes, c => Assert.Same(m.Human.CubeMaterial, c.cubeRenderer!.sharedMaterial));
    }

    [Fact]
    public void AConquestMidAnimationStartsFromTheCurrentColourAtBoardLevel()
    {
        var m = Match();
        var cube = m.Board.At(5, 5);
        cube.Conquer(m.Human, null);
        m.Step(5);
        var mid = cube.cubeRenderer!.sharedMaterial!.color;
        Assert.True(cube.Transform.LocalPosition.Y > 0.1f);
        Assert.NotEqual(m.Human.PlayerColors.tileColor, mid);

        // Conquer already applies the first frame's progress of 0.06. The height restarts from
        // board level at 0.039 of the scale, while the colour blends on from the shade reached so
        // far, which avoids a visible jump.
        var t = 0.02f * 3f;
        cube.Conquer(m.Ai(), null);
        Assert.Equal(0.65f * TestBoard.Scale * t, cube.Transform.LocalPosition.Y, 3);
        var expected = Rgba.Lerp(mid, m.Ai().PlayerColors.tileColor, t);
        Assert.Equal(expected.r, cube.cubeRenderer.sharedMaterial!.color.r, 4);
        m.Step(60);
        Assert.Same(m.Ai().CubeMaterial, cube.cubeRenderer.sharedMaterial);
    }

    [Fact]
    public void ARefusedConquestChangesNothing()
    {
        var m = Match();
        var cube = m.Board.At(5, 5);
        cube.Conquer(m.Human, null);
        m.Step(60);
        int coins = m.Human.Coins;
        // The owner conquers its own cube again: no income is paid and no new animation starts.
        cube.Conquer(m.Human, null);
        Assert.Equal(coins, m.Human.Coins);
        Assert.False(cube.IsAnimating);
    }

    /// <summary>
    /// A chest adds 30 percent of the coins held, but at least 100: 333 gives 99.9 and so 100, 1000
    /// gives 300. Two billion plus 600 million would pass the int limit, so the result stops at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(333, 433)]
    [InlineData(1000, 1300)]
    [InlineData(2_000_000_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void AChestPaysThirtyPercentAtLeastAHundredOnceAndNeverWraps(int coins, int after)
    {
        var m = Match(["##T#####", "#C######", "########", "######C#", "########"]);
        var chest = (ChestCube)m.Board.CubeList.Single(c => c is ChestCube);
        var model = chest.chest!;
        m.Ai().Coins = coins;
        // A zero factor removes the ordinary cube income, leaving the chest as the one source of
        // coins.
        m.Ai().CoinMultiplier = 0f;
        chest.Conquer(m.Ai(), null);
        Assert.Equal(after, m.Ai().Coins);
        Assert.False(chest.HasChest);
        m.Step();
        Assert.False(model.IsAlive());

        int before = m.Human.Coins;
        chest.Conquer(m.Human, null);
        // Once emptied, the cube pays its next conqueror just the normal income of 2.
        Assert.Equal(before + 2, m.Human.Coins);
    }

    /// <summary>
    /// The gain is the larger of the ring size and the count, plus one, limited by the cells of the
    /// 5 by 5 square inside the grid. Count 3 gives 8 + 1 = 9, count 12 gives 13 and count 100
    /// stops at 24. At a corner the ring has 3 cells and the square 8.
    /// </summary>
    public static TheoryData<int, int, int, int> Neighbours => new()
    {
        // centre x, y, cubeCountToConquer, cubes the centre's owner gains
        { 5, 5, 0, 9 },    // the ring of eight, then one more
        { 5, 5, 3, 9 },
        { 5, 5, 12, 13 },
        { 5, 5, 100, 24 },  // the whole 5 by 5 square
        { 0, 0, 0, 4 },    // a corner: three ring cells inside the grid, then one more
        { 0, 0, 100, 8 },
        { 11, 5, 0, 6 },   // an edge: five ring cells
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void ANeighbourConquestTakesTheRingThenTheSquareUpToItsCount(int x, int y, int count, int gained)
    {
        // The castles stand outside the squares under test, so no castle rule interferes with the
        // count.
        var m = Match(MatchFixture.Rows(12, 12, (3, 9), (9, 9)));
        m.GiveRest(m.Ai());
        var centre = m.Board.At(x, y);
        centre.Conquer(m.Human, null);
        // Counted after the centre is taken, so the centre isn't part of the gain.
        int before = m.Human.ConqueredCubes.Count;
        centre.ConquerNeighbours(count);
        m.Seconds(5f);
        Assert.Equal(gained, m.Human.ConqueredCubes.Count - before);
        // The one cell past the ring is the first of the square in loop order that was not the owner's.
        if (count == 0 && x == 5) Assert.Same(m.Human, m.Board.At(3, 3).Owner);
    }

    [Fact]
    public void ANeighbourConquestWaitsBetweenCellsAndStopsWhenItsCentreIsTaken()
    {
        var m = Match();
        m.GiveRest(m.Ai());
        var centre = m.Board.At(5, 5);
        centre.Conquer(m.Human, null);
        centre.ConquerNeighbours(100);
        // The castle, the centre and a first neighbour, which is taken without waiting.
        Assert.Equal(3, m.Human.ConqueredCubes.Count);
        m.Seconds(0.35f);
        Assert.Equal(6, m.Human.ConqueredCubes.Count);
        centre.Conquer(m.Ai(), null);
        // Read after the centre is lost, so any later gain would come from a spread that had not
        // stopped.
        int held = m.Human.ConqueredCubes.Count;
        m.Seconds(3f);
        Assert.Equal(held, m.Human.ConqueredCubes.Count);
    }
}
