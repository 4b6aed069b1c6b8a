/*
 * Checks how a picture becomes a board: one cell per pixel, land where the alpha is high enough,
 * and castles kept apart on that land. EarthMapGeneratorTests draws small pictures in memory, so
 * the expected cubes can be counted by hand. WorldPictureBoardTests runs the same generator on the
 * shipped pictures, where the land is large. Each test builds its own BoardFixture, so no world is
 * shared between them.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Board;

public class EarthMapGeneratorTests
{
    private static EarthMapGenerator Generator(BoardFixture f, Texture2D picture) =>
        f.Create<EarthMapGenerator>(BoardTemplates.Earth("World", picture, f.Cells));

    /// <summary>
    /// Alpha 255 in every pixel turns each cell into land; the colour plays no part in that.
    /// </summary>
    private static Texture2D Opaque(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int i = 0; i < t.pixels.Length; i++) t.pixels[i] = new Rgba32(10, 200, 30, 255);
        return t;
    }

    // 0.1 lies between the 8-bit alphas 25 (0.098) and 26 (0.102); 28 is 0.11.
    [Theory]
    [InlineData(0, false)]
    [InlineData(25, false)]
    [InlineData(26, true)]
    [InlineData(28, true)]
    [InlineData(255, true)]
    public void Land_is_alpha_strictly_above_a_tenth_whatever_the_colour(byte alpha, bool land)
    {
        var f = new BoardFixture();
        var picture = new Texture2D(3, 3);
        // Pixels are stored row by row at y * width + x, so this is the centre cell (1, 1). The
        // other eight are left as created and count as water, so the board has one cube or none.
        picture.pixels[1 * 3 + 1] = new Rgba32(0, 0, 0, alpha);

        var g = Generator(f, picture);
        g.GenerateMap(0);

        Assert.Equal(land, g.MapCubes[1, 1] is not null);
        Assert.Equal(land ? 1 : 0, g.CubeList.Count);
    }

    [Fact]
    public void Picture_rows_count_from_the_bottom_and_columns_from_the_left()
    {
        var f = new BoardFixture();
        var picture = new Texture2D(5, 6);
        // An uneven cell in a picture that is not square exposes swapped axes and a flipped y:
        // counted from the top, row 4 of 6 would end up at y = 1.
        picture.SetPixel(2, 4, Rgba.white);
        picture.SetPixel(0, 0, Rgba.white);

        var g = Generator(f, picture);
        g.GenerateMap(0);

        Assert.Equal(5, g.MapCubes.GetLength(0));
        Assert.Equal(6, g.MapCubes.GetLength(1));
        Assert.Equal(new Vec3(2f, 0f, 4f) * BoardTemplates.MapScale, g.MapCubes[2, 4]!.Transform.Position);
        Assert.Equal(Vec3.Zero, g.MapCubes[0, 0]!.Transform.Position);
        Assert.Equal(2, g.CubeList.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Opaque_ten_by_ten_picture_gives_100_cubes_and_castles_more_than_five_apart(int seed)
    {
        var f = new BoardFixture(seed);
        var g = Generator(f, Opaque(10, 10));

        // Ten is an upper limit: generation ends with fewer castles when no remaining site is far
        // enough from the others.
        g.GenerateMap(10);
        f.Host.Step();

        Assert.Equal(100, g.CubeList.Count);
        BoardFixture.AssertGridMatchesList(g);
        Assert.All(g.CubeList, c => Assert.False(BoardFixture.BorderShown(c)));
        // A castle also needs the next column and row, so sites end at index 8. From (0, 0) to (8,
        // 8) is 4 units each way, about 5.66 apart, which passes; along one side it is only 4.
        var castles = g.CubeList.OfType<CastleCube>().ToList();
        // Castles keep more than 5 world units apart: on half-unit cubes only opposite corners of this
        // small picture are far enough, so one or two fit.
        Assert.InRange(castles.Count, 1, 2);
        Assert.Equal(castles.Count, g.CastlesLeft);
        foreach (var c in castles)
        {
            Assert.True(c.GridPosition.x < 9 && c.GridPosition.y < 9);
            foreach (var other in castles)
                if (other != c) Assert.True(Vec3.Distance(c.Transform.Position, other.Transform.Position) > EarthMapGenerator.CastleMinimumDistance);
        }
    }

    [Fact]
    public void Coast_pixels_on_the_picture_edge_never_show_a_border_but_inner_coasts_do()
    {
        var f = new BoardFixture();
        var picture = Opaque(6, 4);
        picture.pixels[2 * 6 + 0] = default; // water at (0, 2)

        var g = Generator(f, picture);
        g.GenerateMap(0);

        // All three cubes touch the water at (0, 2), but only (1, 2) is an inner cell. The other
        // two lie in column 0, which gets no border.
        Assert.True(BoardFixture.BorderShown(g.MapCubes[1, 2]!));
        Assert.False(BoardFixture.BorderShown(g.MapCubes[0, 1]!));
        Assert.False(BoardFixture.BorderShown(g.MapCubes[0, 3]!));
    }

    [Fact]
    public void Missing_picture_leaves_an_empty_board()
    {
        var f = new BoardFixture();
        var g = f.Create<EarthMapGenerator>(BoardTemplates.Earth("World", null, f.Cells));

        // With no picture there is no site to choose, so the request for ten castles must pass
        // without an exception, and a player asking for one gets null.
        g.GenerateMap(10);

        Assert.Empty(g.CubeList);
        Assert.Null(g.GetBaseCastleForPlayer());
    }
}

/// <summary>
/// Unlike the small drawn pictures, these have room for every castle asked for, so the count must
/// be exactly ten.
/// </summary>
public class WorldPictureBoardTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_world_picture_gives_a_board_with_ten_castles_more_than_five_apart(int index)
    {
        var f = new BoardFixture(index + 11);
        var picture = BoardTemplates.LoadWorldPicture(BoardTemplates.WorldPicturePaths[index]);
        Assert.NotNull(picture);
        // The world pictures take entries 1 to 3 of the list, hence index + 1. The loaded picture
        // fills all three slots, so the chosen entry is sure to use it.
        var g = (EarthMapGenerator)BoardTemplates.ForMapTypes(f.Cells, [picture, picture, picture])[index + 1].Instantiate(f.World);

        g.GenerateMap(10);

        Assert.Equal(picture.Width, g.MapCubes.GetLength(0));
        Assert.Equal(picture.Height, g.MapCubes.GetLength(1));
        Assert.True(g.CubeList.Count > 1000);
        var castles = g.CubeList.OfType<CastleCube>().ToList();
        Assert.Equal(10, castles.Count);
        // Starting j after i compares each pair once, 45 pairs for ten castles.
        for (int i = 0; i < castles.Count; i++)
            for (int j = i + 1; j < castles.Count; j++)
                Assert.True(Vec3.Distance(castles[i].Transform.Position, castles[j].Transform.Position) > EarthMapGenerator.CastleMinimumDistance);
    }

    /// <summary>
    /// Callers get null both for a name that does not exist and for a path that climbs out with
    /// "..". The Earth template accepts that null and yields an empty board.
    /// </summary>
    [Fact]
    public void A_missing_world_picture_is_reported_not_thrown()
    {
        Assert.Null(BoardTemplates.LoadWorldPicture("world/NoSuchWorld.png"));
        Assert.Null(BoardTemplates.LoadWorldPicture("../outside.png"));
    }
}
