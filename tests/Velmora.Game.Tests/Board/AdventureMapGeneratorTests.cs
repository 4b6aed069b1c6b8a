/*
 * Tests the campaign board generator, both as a whole and through its static steps. Whole-board
 * tests create a generator from a seeded fixture, call GenerateMap and inspect the cubes and
 * castles it leaves. The others draw small maps as text and run the connectivity, wall-counting
 * and smoothing functions on them directly. Maps are indexed [x, y] with y growing upwards, so the
 * text rows are flipped when read.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Board;

public class AdventureMapGeneratorTests
{
    /// <summary>
    /// The level sets the board width and the castle count, while the seed varies the random fill,
    /// so each level is tried with two different boards.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(30, 3)]
    [InlineData(30, 4)]
    [InlineData(60, 5)]
    [InlineData(60, 6)]
    public void Campaign_board_is_one_piece_with_every_castle_placed_by_the_rules(int level, int seed)
    {
        var f = new BoardFixture(seed);
        var g = f.Create<AdventureMapGenerator>(BoardTemplates.Adventure(f.Cells));
        g.width = GameManager.AdventureWidth(level);
        int asked = GameManager.AdventureCastleCount(level);

        g.GenerateMap(asked);
        f.Host.Step();

        Assert.Equal(g.width, g.MapCubes.GetLength(0));
        Assert.Equal(BoardTemplates.AdventureHeight, g.MapCubes.GetLength(1));
        Assert.True(BoardFixture.IsOnePiece(g));
        BoardFixture.AssertGridMatchesList(g);
        Assert.Empty(g.CubeList.OfType<ChestCube>());
        foreach (var c in g.CubeList)
        {
            var (x, y) = (c.GridPosition.x, c.GridPosition.y);
            // The outermost ring of cells has to stay free of cubes, so valid coordinates run from
            // 1 to size - 2.
            Assert.True(x > 0 && y > 0 && x < g.width - 1 && y < g.height - 1, $"cube on the frame at {c.GridPosition}");
            Assert.Equal(AdventureMapGenerator.Land, g.map[x, y]);
        }

        var castles = g.CubeList.OfType<CastleCube>().ToList();
        Assert.Equal(asked, castles.Count);
        Assert.Equal(asked, g.CastlesLeft);
        foreach (var c in castles)
        {
            var (x, y) = (c.GridPosition.x, c.GridPosition.y);
            // A castle is the lower-left cell of a 2x2 block, so its right, upper and diagonal
            // neighbours must hold cubes too. The frame rule above keeps these + 1 indexes inside
            // the array.
            Assert.True(g.MapCubes[x + 1, y].IsAlive() && g.MapCubes[x, y + 1].IsAlive() && g.MapCubes[x + 1, y + 1].IsAlive());
            foreach (var other in castles)
                if (other != c) Assert.True(Vec3.Distance(c.Transform.Position, other.Transform.Position) > AdventureMapGenerator.CastleMinimumDistance);
        }
    }

    [Fact]
    public void A_split_board_is_thrown_away_and_generated_again()
    {
        // Find a world seed whose first fill seed gives a split 23-wide board.
        int w = GameManager.AdventureWidth(0), h = BoardTemplates.AdventureHeight;
        // Repeats a single generation attempt without making cubes, using the generator's own
        // build and connectivity functions.
        bool Split(int fillSeed)
        {
            var m = new int[w, h];
            AdventureMapGenerator.Build(m, fillSeed, BoardTemplates.AdventureFillPercent);
            return !AdventureMapGenerator.IsConnected(m);
        }
        // Mirrors the generator's first draw from the world's random source. If the generator drew
        // anything earlier or used another range, the seed found here would no longer lead to a
        // split first board. First throws when none of the 1000 seeds fits.
        int worldSeed = Enumerable.Range(0, 1000).First(s => Split(new GameRandom(s).Range(0, AdventureMapGenerator.SeedCount)));

        var f = new BoardFixture(worldSeed);
        var g = f.Create<AdventureMapGenerator>(BoardTemplates.Adventure(f.Cells));
        g.GenerateMap(2);

        // The first attempt is known to be split, so an accepted board needs at least a second
        // one.
        Assert.True(g.Attempts >= 2);
        Assert.True(BoardFixture.IsOnePiece(g));
        // Rejected boards never made a cube: only the accepted board's cubes exist under the generator.
        f.Host.Step();
        Assert.Equal(g.CubeList.Count, g.Transform.ChildCount);
    }

    [Fact]
    public void Land_touching_only_at_a_corner_is_not_one_piece()
    {
        var map = Grid(
            "#####",
            "#..##",
            "#..##",
            "###.#",
            "#####");
        // Cells (2, 2) and (3, 1) meet only diagonally, and connectivity follows shared edges.
        Assert.False(AdventureMapGenerator.IsConnected(map));

        // Opening (3, 2) gives both parts a shared edge: it lies beside (2, 2) and above (3, 1).
        var joined = Grid(
            "#####",
            "#..##",
            "#...#",
            "###.#",
            "#####");
        // The check must leave its input unchanged, because the same map is used to build the
        // board afterwards.
        var before = (int[,])joined.Clone();
        Assert.True(AdventureMapGenerator.IsConnected(joined));
        Assert.Equal(before, joined);
    }

    [Fact]
    public void A_board_without_land_is_not_one_piece()
    {
        Assert.False(AdventureMapGenerator.IsConnected(Grid("###", "###", "###")));
    }

    /// <summary>
    /// The centre itself is not counted. In the first grid two walls above and one at the lower
    /// right give 3.
    /// </summary>
    [Theory]
    // Centre (1, 1) of each grid; outside cells count as walls, so the frame is what these 3x3 grids vary.
    [InlineData(new[] { "##.", "...", "..#" }, 3)]
    [InlineData(new[] { "###", "#..", "..." }, 4)]
    [InlineData(new[] { "###", "#.#", "#.." }, 6)]
    public void Surrounding_walls_count_the_eight_neighbours(string[] rows, int expected)
    {
        Assert.Equal(expected, AdventureMapGenerator.GetSurroundingWallCount(Grid(rows), 1, 1));
    }

    [Theory]
    [InlineData(AdventureMapGenerator.Land)]
    [InlineData(AdventureMapGenerator.Wall)]
    public void A_smoothing_pass_keeps_a_cell_with_exactly_four_wall_neighbours(int centre)
    {
        // A stepped coast: walls left of x = 3, and up to x = 3 below y = 3. Cell (3, 3) sits in the
        // step's corner with four walls round it whatever it is itself.
        var map = Grid(
            "########",
            "#.......",
            "###.....",
            "###.....",
            "###.....",
            "####....",
            "####....",
            "########");
        // Tried as land and as wall: with exactly four walls around it the cell must keep its
        // value, while more walls or fewer would decide it.
        map[3, 3] = centre;
        Assert.Equal(4, AdventureMapGenerator.GetSurroundingWallCount(map, 3, 3));

        AdventureMapGenerator.Smooth(map);

        Assert.Equal(centre, map[3, 3]);
        // The neighbours hold for both centres: (3, 2) has four or five walls around it and stays
        // wall, and (4, 3) has one or two and stays land.
        Assert.Equal(AdventureMapGenerator.Wall, map[3, 2]);
        Assert.Equal(AdventureMapGenerator.Land, map[4, 3]);
    }

    [Fact]
    public void A_size_that_never_gives_land_ends_with_an_empty_board_instead_of_spinning()
    {
        var f = new BoardFixture();
        var g = f.Create<AdventureMapGenerator>(BoardTemplates.Adventure(f.Cells));
        // With two columns both belong to the frame, so no attempt can produce land and the
        // generator has to stop trying by itself.
        g.width = 2;

        g.GenerateMap(2);

        Assert.Empty(g.CubeList);
        Assert.Null(g.GetBaseCastleForPlayer());
    }

    /// <summary>'#' wall, '.' land; the first line is the top row.</summary>
    private static int[,] Grid(params string[] rows)
    {
        // The width comes from the first row, so the rows must be equally long; a shorter one
        // would make the index below fail.
        int h = rows.Length, w = rows[0].Length;
        var map = new int[w, h];
        // Row h - 1 - y turns the drawing upright: with five rows, y = 0 reads the last line and y
        // = 4 the first.
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                map[x, y] = rows[h - 1 - y][x] == '#' ? AdventureMapGenerator.Wall : AdventureMapGenerator.Land;
        return map;
    }
}
