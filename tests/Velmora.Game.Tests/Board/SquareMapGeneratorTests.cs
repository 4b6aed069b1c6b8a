/*
 * Checks the square board, which has a fixed size of 90 by 70 cells, is all land, and takes only
 * its chests from the seed.
 */
namespace Velmora.Game.Tests.Board;

public class SquareMapGeneratorTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Square_board_has_6300_cubes_and_12_to_24_chests_and_no_castles(int seed)
    {
        var f = new BoardFixture(seed);
        var g = f.Create<SquareMapGenerator>(BoardTemplates.Square(f.Cells));

        // The five castles asked for are ignored by this board.
        g.GenerateMap(5);
        f.Host.Step();

        Assert.Equal(90, g.MapCubes.GetLength(0));
        Assert.Equal(70, g.MapCubes.GetLength(1));
        Assert.Equal(6300, g.CubeList.Count);
        // InRange includes both ends, so 23 chests pass and 24 would fail.
        Assert.InRange(g.CubeList.OfType<ChestCube>().Count(), 12, 23);
        Assert.Empty(g.CubeList.OfType<CastleCube>());
        BoardFixture.AssertGridMatchesList(g);
        // Full land: no inner cube has water beside it, and the frame is never treated.
        Assert.All(g.CubeList, c => Assert.False(BoardFixture.BorderShown(c)));
        Assert.Throws<NotImplementedException>(() => g.GetBaseCastleForPlayer());
    }
}
