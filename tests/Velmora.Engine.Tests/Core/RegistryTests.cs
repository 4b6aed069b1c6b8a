using System.Runtime.CompilerServices;

namespace Velmora.Engine.Tests.Core;

public sealed class RegistryTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(30)]
    public void ARegistryNobodyReadsLetsGoOfDestroyedComponents(int boards)
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var registry = world.GetRegistry<MeshRenderer>();
        WeakReference? first = null;
        // Boards of renderers built and torn down, as restarted matches do, with no window reading the registry.
        for (int b = 0; b < boards; b++)
        {
            var made = Board(world, 500);
            first ??= made;
            host.Step();
        }
        Board(world, 10);   // a live one, which must stay
        host.Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The last few removals may wait for the next purge; the first board's are long gone.
        Assert.False(first!.IsAlive, "a renderer of the first torn-down board is still held");
        Assert.Equal(10, registry.Count);
        Assert.Equal(10, registry.Items.Count);
    }

    /// <summary>A board of <paramref name="cells"/> renderers; all but a last small one are destroyed at once. Returns a weak reference to one of them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Board(World world, int cells)
    {
        var root = world.CreateObject("board");
        MeshRenderer? one = null;
        for (int i = 0; i < cells; i++)
        {
            var cell = world.CreateObject("cell");
            cell.Transform.SetParent(root.Transform);
            one ??= cell.AddComponent<MeshRenderer>();
            if (one != cell.GetComponent<MeshRenderer>()) cell.AddComponent<MeshRenderer>();
        }
        var weak = new WeakReference(one);
        if (cells > 10) world.Destroy(root);
        return weak;
    }
}
