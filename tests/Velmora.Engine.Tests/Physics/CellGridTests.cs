namespace Velmora.Engine.Tests.Physics;

/// <summary>The flat array of cells over the board finds the same colliders as the cell dictionary behind it.</summary>
public class CellGridTests
{
    [Theory]
    // Straight down onto cubes of the first board (the array laid over it), and onto two laid far past it afterwards.
    [InlineData(3, 2)]
    [InlineData(9, 9)]
    [InlineData(60, 40)]
    [InlineData(-30, -25)]
    public void Rays_find_cubes_inside_the_array_past_it_and_after_it_was_laid_again(int x, int z)
    {
        var f = new PhysicsFixture();
        for (int i = 0; i < 10; i++)
            for (int k = 0; k < 10; k++) f.Cube(i, k);
        // A first query settles the index over the ten by ten board.
        Assert.True(f.World.Physics.Raycast(new Vec3(3f, 5f, 2f), -Vec3.UnitY, out _));
        // Cubes far outside it: the array is laid again over the wider bounds, the old cubes still in it.
        f.Cube(60, 40);
        f.Cube(-30, -25);
        Assert.True(f.World.Physics.Raycast(new Vec3(x, 5f, z), -Vec3.UnitY, out var hit));
        Assert.Equal($"cube{x},{z}", hit.collider.Name);
        // Water between them: nothing.
        Assert.False(f.World.Physics.Raycast(new Vec3(30f, 5f, 20f), -Vec3.UnitY, out _));
    }
}
