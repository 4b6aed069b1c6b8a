namespace Velmora.Engine;

// A flat array over the board's cells in front of the cell dictionary: the same cells, found by index.
public sealed partial class PhysicsWorld
{
    /// <summary>Cells past the statics' bounds the flat array still covers, for bodies at the coast.</summary>
    private const int GridMargin = 4;
    /// <summary>A flat array of more cells than this is not worth its memory; lookups stay in the dictionary.</summary>
    private const long MaxGridCells = 1 << 22;

    private Cell?[] grid = [];
    private int gx0, gz0, gw, gh;

    /// <summary>
    /// The cell at (x, z) if any collider ever went there. A lookup inside the flat array is one index; outside
    /// it, the dictionary answers. Both hold the very same cells, so what is found, and in which order, does
    /// not depend on which of them answered.
    /// </summary>
    private bool TryGetCell(int x, int z, out Cell cell)
    {
        int i = x - gx0, k = z - gz0;
        if ((uint)i < (uint)gw && (uint)k < (uint)gh)
        {
            cell = grid[i * gh + k]!;
            return cell is not null;
        }
        return cells.TryGetValue(Key(x, z), out cell!);
    }

    private Cell GetOrAddCell(int x, int z)
    {
        int i = x - gx0, k = z - gz0;
        bool inGrid = (uint)i < (uint)gw && (uint)k < (uint)gh;
        if (inGrid && grid[i * gh + k] is { } found) return found;
        var key = Key(x, z);
        if (!cells.TryGetValue(key, out var cell)) cells[key] = cell = new Cell();
        if (inGrid) grid[i * gh + k] = cell;
        return cell;
    }

    /// <summary>Forgets the flat array (the cells it pointed at are cleared or re-laid).</summary>
    private void DropGrid()
    {
        grid = [];
        gx0 = gz0 = gw = gh = 0;
    }

    /// <summary>
    /// Once the statics are indexed, lays the flat array over their bounds (and a margin), filled from the
    /// dictionary; again whenever the statics reach past it.
    /// </summary>
    private void FitGrid()
    {
        if (sx0 > sx1 || sz0 > sz1) return;
        if (gw > 0 && sx0 >= gx0 && sz0 >= gz0 && sx1 < gx0 + gw && sz1 < gz0 + gh) return;
        long x0 = (long)sx0 - GridMargin, z0 = (long)sz0 - GridMargin;
        long w = (long)sx1 - sx0 + 1 + 2 * GridMargin, h = (long)sz1 - sz0 + 1 + 2 * GridMargin;
        if (w * h > MaxGridCells || x0 < int.MinValue / 2 || z0 < int.MinValue / 2)
        {
            DropGrid();
            return;
        }
        gx0 = (int)x0;
        gz0 = (int)z0;
        gw = (int)w;
        gh = (int)h;
        grid = new Cell?[gw * gh];
        for (int i = 0; i < gw; i++)
            for (int k = 0; k < gh; k++)
                if (cells.TryGetValue(Key(gx0 + i, gz0 + k), out var cell)) grid[i * gh + k] = cell;
    }
}
