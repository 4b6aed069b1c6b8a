/*
 * Checks how BoardSurface takes over the MeshRenderers of a board's cubes and keeps its own
 * records of them. SetCell moves a renderer out of the world's ordinary registry, and a later
 * Configure gives it back. In between, material changes and destruction must show up in Loose,
 * Dirty, Occupied and LayoutVersion.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class BoardSurfaceTests
{
    /// <summary>
    /// Lays out w × h cubes that share one material. Cell i is at column i % w and row i / w, so on
    /// a board 3 wide index 7 is column 1, row 2.
    /// </summary>
    private static (World world, BoardSurface surface, MeshRenderer[] cells, Material shared) Board(int w, int h)
    {
        var world = new World();
        var shared = new Material("land");
        var surface = world.CreateObject("board").AddComponent<BoardSurface>(_ => { });
        surface.Configure(w, h, Vec3.Zero, 1f, 1f);
        var cells = new MeshRenderer[w * h];
        for (int i = 0; i < cells.Length; i++)
        {
            var o = world.CreateObject("cube");
            cells[i] = o.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube(); r.sharedMaterial = shared; });
            surface.SetCell(i % w, i / w, cells[i]);
        }
        // Clearing here means that Dirty later lists only what the test itself changed.
        surface.ClearDirty();
        return (world, surface, cells, shared);
    }

    [Fact]
    public void CellsLeaveTheOrdinaryRenderersAndComeBackWhenTheBoardIsLaidOutAgain()
    {
        var (world, surface, cells, _) = Board(4, 3);
        var extra = world.CreateObject("castle").AddComponent<MeshRenderer>(r => r.mesh = Primitives.Cube());
        var registry = world.GetRegistry<MeshRenderer>();
        Assert.Equal([extra], registry.Items);
        Assert.All(cells, c => Assert.Same(surface, c.Surface));

        surface.Configure(2, 2, Vec3.Zero, 1f, 1f);
        // The 12 cells of the 4 × 3 board come back and join the castle.
        Assert.Equal(13, registry.Items.Count);
        Assert.All(cells, c => Assert.Null(c.Surface));
    }

    [Fact]
    public void ACellWithAMaterialOfItsOwnDrawsAloneUntilItIsSharedAgain()
    {
        var (_, surface, cells, shared) = Board(3, 3);
        var other = new Material("owner");

        cells[4].material.color = Rgba.red;   // the cube's own copy: it is changing hands
        cells[7].sharedMaterial = other;      // a new owner's shared material: stays in the surface
        Assert.Equal([4], surface.Loose);
        Assert.Equal([4, 7], surface.Dirty.Order());

        surface.ClearDirty();
        // Going back to the shared material ends the loose state, but the cell must be marked
        // dirty again because its look has changed.
        cells[4].sharedMaterial = shared;
        Assert.Empty(surface.Loose);
        Assert.Equal([4], surface.Dirty);
    }

    [Fact]
    public void ADestroyedCubeEmptiesItsCellWithoutTouchingTheRegistryTwice()
    {
        var (world, surface, cells, _) = Board(3, 3);
        var host = new HeadlessHost(world);
        // The cell is made loose first, so destroying the cube also has to clear its entry in
        // Loose.
        cells[0].material.color = Rgba.red;
        int layout = surface.LayoutVersion;
        world.Destroy(cells[0].SceneObject);
        host.Step(1);

        Assert.False(surface.Occupied(0));
        Assert.Empty(surface.Loose);
        Assert.True(surface.LayoutVersion > layout, "the coast must be worked out again");
        Assert.Empty(world.GetRegistry<MeshRenderer>().Items);
        // The cube had already left the registry when it joined the surface, so its destruction
        // must not lower the count again.
        Assert.Equal(0, world.GetRegistry<MeshRenderer>().Count);
    }
}
