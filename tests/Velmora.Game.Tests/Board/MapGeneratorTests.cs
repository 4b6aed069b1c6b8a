/*
 * Checks the generation steps of MapGenerator one at a time on small boards drawn as text.
 * BoardFixture.Layout makes a LayoutMapGenerator that opens these steps to the tests. Build has to
 * run first, because the border, castle and chest steps work on the grid and the cube list it
 * fills. The last text row is y = 0, so coordinates in the tests count upwards from the bottom
 * string. Where a test needs a destroyed cube to be gone, it calls Host.Step before looking.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Board;

public class MapGeneratorTests
{
    [Fact]
    public void PlaceCube_puts_each_cube_in_its_cell_scaled_under_the_generator()
    {
        var f = new BoardFixture();
        // The second string is row 0, so the cubes there are (0, 0) and (2, 0), with water between
        // them at (1, 0).
        var g = f.Layout("##.", "#.#");
        // Set before Build, because placing a cube uses the scale for both position and size: cell
        // 2 lands at x = 4.
        g.mapScale = 2f;
        g.Build();

        Assert.Equal(4, g.CubeList.Count);
        Assert.Null(g.MapCubes[1, 0]);
        var cube = g.At(2, 0);
        Assert.Equal(new Vec2i(2, 0), cube.GridPosition);
        Assert.Equal(new Vec3(4f, 0f, 0f), cube.Transform.Position);
        Assert.Equal(new Vec3(2f, 2f, 2f), cube.Transform.LocalScale);
        Assert.Same(g.Transform, cube.Transform.Parent);
        Assert.Equal(GameLayers.Cube, cube.SceneObject.Layer);
        BoardFixture.AssertGridMatchesList(g);
    }

    [Fact]
    public void Rebuilding_destroys_the_old_cubes()
    {
        var f = new BoardFixture();
        var g = f.Layout("##", "##");
        g.Build();
        // Held from the first Build to see it die in the second. Build clears the map before
        // placing cubes, so the list ends with 4 entries and not 8.
        var old = g.At(0, 0);
        g.Build();
        f.Host.Step();

        Assert.False(old.IsAlive());
        Assert.Equal(4, g.CubeList.Count);
        Assert.All(g.CubeList, c => Assert.True(c.IsAlive()));
    }

    [Theory]
    [InlineData(1, 1, true)]   // water at (0, 1) beside it
    [InlineData(2, 2, false)]  // land all round
    [InlineData(0, 2, false)]  // outer column: never treated, though water lies beside it
    [InlineData(2, 0, false)]  // outer row
    [InlineData(4, 2, false)]  // last column
    [InlineData(3, 3, true)]   // water above
    public void Border_pieces_show_only_on_inner_coast_cubes(int x, int y, bool shown)
    {
        var f = new BoardFixture();
        // Water lies at (0, 1) and, in the top row, at x = 2 to 4. So (3, 3) has water above it,
        // while (0, 2) stands right above water and is still skipped for being in column 0.
        var g = f.Layout(
            "##...",
            "#####",
            "#####",
            ".####",
            "#####");
        g.Build();
        g.HideWaterBorders();

        Assert.Equal(shown, BoardFixture.BorderShown(g.At(x, y)));
    }

    [Fact]
    public void A_destroyed_neighbour_counts_as_water()
    {
        var f = new BoardFixture();
        var g = f.Layout("#####", "#####", "#####", "#####");
        g.Build();
        f.World.Destroy(g.At(3, 2).SceneObject);
        f.Host.Step();
        g.HideWaterBorders();

        // (2, 2) lost its right neighbour. (2, 1) touches the gap only by a corner and keeps four
        // live side neighbours, so diagonals must not count.
        Assert.True(BoardFixture.BorderShown(g.At(2, 2)));
        Assert.False(BoardFixture.BorderShown(g.At(2, 1)));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 0, false)]  // last column
    [InlineData(0, 2, false)]  // last row
    [InlineData(1, 1, false)]  // (x+1, y+1) is water
    [InlineData(2, 1, false)]  // (x, y+1) is water
    [InlineData(0, 1, true)]
    public void Castle_site_needs_a_full_two_by_two_block_to_its_high_side(int x, int y, bool ok)
    {
        var f = new BoardFixture();
        // The only water is (2, 2). It is the far corner of the block of (1, 1) and lies directly
        // above (2, 1); the block of (0, 1) uses columns 0 and 1 and stays clear of it.
        var g = f.Layout(
            "##.#",
            "####",
            "####");
        g.Build();

        Assert.Equal(ok, g.HasEnoughNeighboursForBase(g.MapCubes[x, y]));
    }

    [Fact]
    public void Castle_site_test_treats_missing_and_destroyed_cubes_as_missing()
    {
        var f = new BoardFixture();
        var g = f.Layout("##", "##");
        g.Build();
        Assert.False(g.HasEnoughNeighboursForBase(null));
        // (1, 1) is the far corner of the only block on this board, so losing it must disqualify
        // (0, 0).
        f.World.Destroy(g.At(1, 1).SceneObject);
        f.Host.Step();
        Assert.False(g.HasEnoughNeighboursForBase(g.At(0, 0)));
    }

    // A 2-row strip with a castle at (0, 0): the sites x = 1.. lie exactly x world units from it.
    [Theory]
    [InlineData(6, -1)]  // sites at 1..4: the one at exactly 4 is too close, so none qualifies
    [InlineData(7, 5)]   // sites at 1..5: only 5 is far enough
    public void Castle_site_at_exactly_the_minimum_distance_is_rejected(int width, int expectedX)
    {
        // The site is drawn at random, so a wrongly accepted cube might show up under some seeds
        // only.
        for (int seed = 0; seed < 20; seed++)
        {
            var f = new BoardFixture(seed);
            var row = new string('#', width);
            // With two rows only y = 0 can hold a site, as a castle also needs the row above. In
            // the same way the last column is out: width 7 gives sites up to x = 5.
            var g = f.Layout(row, row);
            g.Build();
            Assert.NotNull(g.CreateCastle(g.At(0, 0)));

            var site = g.GetBaseCubeForCastle(4);

            if (expectedX < 0) Assert.Null(site);
            else Assert.Equal(new Vec2i(expectedX, 0), site!.GridPosition);
        }
    }

    [Fact]
    public void First_castle_site_is_any_qualifying_cube()
    {
        // Only (0, 0) and (1, 0) have a full block on a 3 by 2 board. Gathering the sites over 40
        // seeds shows that both can be drawn and nothing else.
        var seen = new HashSet<Vec2i>();
        for (int seed = 0; seed < 40; seed++)
        {
            var f = new BoardFixture(seed);
            var g = f.Layout("###", "###");
            g.Build();
            // No castle stands yet, so there is nothing to measure the distance from, and even 100
            // on a board three cells wide yields a site.
            var site = g.GetBaseCubeForCastle(100)!;
            Assert.True(g.HasEnoughNeighboursForBase(site));
            seen.Add(site.GridPosition);
        }
        Assert.Equal(new HashSet<Vec2i> { new(0, 0), new(1, 0) }, seen);
    }

    [Fact]
    public void CreateCastle_replaces_the_cube_in_its_cell_and_keeps_the_count()
    {
        var f = new BoardFixture();
        var g = f.Layout("###", "###");
        g.Build();
        var old = g.At(1, 0);

        var castle = g.CreateCastle(old)!;
        f.Host.Step();

        Assert.Equal(new Vec2i(1, 0), castle.GridPosition);
        Assert.Same(castle, g.MapCubes[1, 0]);
        // The old cube must leave the list when the castle enters it; otherwise the count would be
        // 7.
        Assert.Equal(6, g.CubeList.Count);
        Assert.False(old.IsAlive());
        Assert.True(castle.IsSpecialCube());
        // The spawn point is above the middle of the 2 by 2 block: halfway between cells (1, 0)
        // and (2, 1) is x = 1.5, z = 0.5.
        Assert.Equal(new Vec3(1.5f, CastleCubeTemplate.SpawnHeight, 0.5f), castle.UnitSpawnPoint!.Position);
        BoardFixture.AssertGridMatchesList(g);

        // Null in gives null out and registers no castle, which lets GenerateMap pass on the
        // result of GetBaseCubeForCastle unchecked.
        Assert.Null(g.CreateCastle(null));
        Assert.Single(g.WaitingCastles);
    }

    [Fact]
    public void Castles_are_handed_out_once_each_then_none()
    {
        var f = new BoardFixture();
        var g = f.Layout("##########", "##########");
        // Needs a seed that leaves room for two. Sites run from x = 0 to 8 and must be more than 4
        // apart, so a first castle at x = 4 would shut out a second; check this when changing the
        // seed, the width or castleDistance.
        g.GenerateMap(2);
        Assert.Equal(2, g.CastlesLeft);

        var first = g.GetBaseCastleForPlayer();
        var second = g.GetBaseCastleForPlayer();

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Null(g.GetBaseCastleForPlayer());
        // Asked again to show that an empty supply keeps answering null.
        Assert.Null(g.GetBaseCastleForPlayer());
    }

    [Fact]
    public void Chests_never_go_on_castles_and_stop_when_no_plain_cube_is_left()
    {
        var f = new BoardFixture();
        var g = f.Layout("###", "###");
        g.Build();
        g.CreateCastle(g.At(0, 0));

        // Ten chests are asked for, but one castle on six cubes leaves five plain ones, so placing
        // ends after five.
        g.GenerateChests(10);
        f.Host.Step();

        Assert.Equal(6, g.CubeList.Count);
        Assert.Single(g.CubeList.OfType<CastleCube>());
        Assert.Equal(5, g.CubeList.OfType<ChestCube>().Count());
        BoardFixture.AssertGridMatchesList(g);
    }

    [Fact]
    public void Castle_model_is_merged_into_one_mesh_that_stays_in_place_on_its_cell()
    {
        var f = new BoardFixture();
        var g = f.Layout("####", "####");
        g.mapScale = 2f;
        g.Build();
        // Cell (2, 0) at scale 2 is centred on x = 4 and is 2 wide, so its corner is at x = 3 and
        // the two-cell block ends at 7.
        var castle = g.CreateCastle(g.At(2, 0))!.castle!;

        var renderer = castle.meshRenderer!;
        Assert.Same(castle.SceneObject, renderer.SceneObject);
        Assert.Same(castle.renderers[0].sharedMaterial, renderer.sharedMaterial);
        // The pieces are switched off once merged, or the castle would be drawn twice.
        Assert.All(castle.renderers, r => Assert.False(r.SceneObject.ActiveSelf));

        // The merged mesh holds the pieces in cell space, so under the moved, scaled cell it covers
        // the 2 by 2 block from the cell's corner at (3, 1, -1) to (7, 1, 3) in world units.
        var mesh = renderer.Mesh!;
        // Merging neither drops nor joins vertices, so the total is the plain sum over the pieces.
        int pieceVertices = castle.renderers.Sum(r => r.Mesh!.VertexCount);
        Assert.Equal(pieceVertices, mesh.VertexCount);
        var toWorld = castle.Transform.LocalToWorldMatrix;
        var world = mesh.vertices.Select(v => Vec3.Transform(v, toWorld)).ToArray();
        // The model may be smaller than its block, so the bounds are loose: it must stay within 3
        // to 7 and reach the middle at x = 5 from both sides.
        Assert.InRange(world.Min(v => v.X), 3f, 5f);
        Assert.InRange(world.Max(v => v.X), 5f, 7f);
        Assert.Equal(1f, world.Min(v => v.Y), 4);
        // Scaled pieces would stretch their normals, so these must come out at unit length again.
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void CombineMesh_skips_inactive_pieces_and_applies_each_piece_placement()
    {
        var f = new BoardFixture();
        var parent = f.World.CreateObject("Model");
        var mesh = Primitives.Cube();
        var a = f.World.CreateObject("A", parent.Transform);
        a.Transform.LocalPosition = new Vec3(10f, 0f, 0f);
        // The cube mesh spans -0.5 to 0.5; doubled along x and moved to 10 it covers 9 to 11, the
        // bounds checked below.
        a.Transform.LocalScale = new Vec3(2f, 1f, 1f);
        a.AddComponent<MeshFilter>(m => m.mesh = mesh);
        var hidden = f.World.CreateObject("Hidden", parent.Transform);
        hidden.AddComponent<MeshFilter>(m => m.mesh = mesh);
        // This piece sits at the parent's origin with the same mesh. If it were merged, the vertex
        // count would double and the lowest x would drop to -0.5.
        hidden.SetActive(false);
        var material = new Material("m");

        var renderer = MapGenerator.CombineMesh(parent.Transform, material);

        var combined = renderer.Mesh!;
        Assert.Equal(mesh.VertexCount, combined.VertexCount);
        Assert.Equal(9f, combined.vertices.Min(v => v.X));
        Assert.Equal(11f, combined.vertices.Max(v => v.X));
        Assert.False(a.ActiveSelf);
        Assert.Same(material, renderer.sharedMaterial);
    }
}
