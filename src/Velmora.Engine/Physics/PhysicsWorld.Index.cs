namespace Velmora.Engine;

// The index: one dictionary of cells over x-z shared by static colliders and moving ones (with a flat array in front of it over the board, PhysicsWorld.Grid.cs).
public sealed partial class PhysicsWorld
{
    private sealed class Cell
    {
        public readonly List<Collider> statics = new(1);
        public readonly List<Collider> moving = new(1);
    }

    /// <summary>A collider covering more cells than this is kept in a short list that every query tests.</summary>
    private const int LargeCellLimit = 1024;

    /// <summary>Insertions shrink a collider by this fraction of a cell and queries grow by it, so boxes that
    /// only touch a cell border sit in one cell yet are still found from the neighbour.</summary>
    private const float CellEps = 1e-4f;

    private const int MaxCell = 1 << 28;

    private readonly Dictionary<SpreadKey, Cell> cells = new();
    private readonly List<Collider> all = new();
    private readonly List<Collider> movingColliders = new();
    private readonly List<Collider> largeColliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> dirty = new();
    private readonly List<float> sizeScratch = new();
    private readonly List<Component> componentScratch = new();

    private float cellSize = 1f, originX = -0.5f, originZ = -0.5f;
    private bool latticeChosen;
    private int staticCount;
    private int nextId = 1;
    private int stamp;

    // Cell ranges that hold anything, and the y range of everything indexed; rays are clipped to them.
    private int sx0 = int.MaxValue, sz0 = int.MaxValue, sx1 = int.MinValue, sz1 = int.MinValue;
    private int mx0 = int.MaxValue, mz0 = int.MaxValue, mx1 = int.MinValue, mz1 = int.MinValue;
    private float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;

    /// <summary>Colliders registered in this world (active or not).</summary>
    internal int ColliderCount => all.Count;
    internal int MovingColliderCount => movingColliders.Count;

    // --- registration ---

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.physics = this;
        c.id = nextId++;
        c.allSlot = all.Count;
        all.Add(c);
        c.Transform.physicsRefs++;
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.Transform.physicsRefs--;
        RemoveFromIndex(c);
        RemoveMoving(c);
        SwapRemove(all, c.allSlot, static (x, i) => x.allSlot = i);
        c.allSlot = -1;
        c.body = null;
        // Its contacts end at the next step, when it is missing from the overlap set.
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb.bodySlot >= 0) return;
        rb.bodySlot = bodies.Count;
        bodies.Add(rb);
        MarkTreeDirty(rb.SceneObject);
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (rb.bodySlot < 0) return;
        SwapRemove(bodies, rb.bodySlot, static (x, i) => x.bodySlot = i);
        rb.bodySlot = -1;
        MarkTreeDirty(rb.SceneObject);
    }

    private static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot < 0 || slot > last) return;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            setSlot(moved, slot);
        }
        list.RemoveAt(last);
    }

    /// <summary>A body came or went: the colliders below it change between static and moving.</summary>
    private void MarkTreeDirty(SceneObject obj)
    {
        foreach (var comp in obj.components)
            if (comp is Collider c) MarkDirty(c);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkTreeDirty(t.GetChild(i).SceneObject);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.queued || !c.registered) return;
        c.queued = true;
        dirty.Add(c);
    }

    /// <summary>Called by transforms that carry colliders whenever they or an ancestor change.</summary>
    internal void OnTransformChanged(Transform t)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) MarkDirty(c);
    }

    // --- keeping the index in step with the transforms ---

    /// <summary>Re-indexes every collider whose transform, shape or body changed since the last call.</summary>
    internal void Sync()
    {
        if (dirty.Count == 0) return;
        if (staticCount == 0 && latticeChosen)
        {
            // The board is gone: the next one chooses its own cells, and the old bounds no longer hold.
            latticeChosen = false;
            sx0 = sz0 = int.MaxValue;
            sx1 = sz1 = int.MinValue;
        }
        if (!latticeChosen) ChooseLattice();
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.queued = false;
            if (c.registered) Refresh(c);
        }
        dirty.Clear();
        FitGrid();
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    /// <summary>The first boxes to arrive set the cell size: the median width among them, aligned to one of them.</summary>
    private void ChooseLattice()
    {
        sizeScratch.Clear();
        Collider? sample = null;
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            if (!c.registered || FindBody(c) is not null) continue;
            c.UpdateWorldShape();
            float w = MathF.Max(c.max.X - c.min.X, c.max.Z - c.min.Z);
            if (!float.IsFinite(w) || w <= 0f) continue;
            sizeScratch.Add(w);
            sample ??= c;
        }
        if (sample is null) return;
        sizeScratch.Sort();
        float median = sizeScratch[sizeScratch.Count / 2];
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            if (!c.registered || FindBody(c) is not null) continue;
            float w = MathF.Max(c.max.X - c.min.X, c.max.Z - c.min.Z);
            if (w == median) { sample = c; break; }
        }
        SetLattice(MathUtil.Clamp(median, 0.05f, 1000f), sample.min.X, sample.min.Z);
    }

    /// <summary>Sets the cell size and alignment and re-indexes whatever is indexed.</summary>
    internal void SetLattice(float size, float alignX, float alignZ)
    {
        latticeChosen = true;
        cellSize = size;
        originX = alignX - MathF.Floor(alignX / size) * size;
        originZ = alignZ - MathF.Floor(alignZ / size) * size;
        cells.Clear();
        DropGrid();
        largeColliders.Clear();
        staticCount = 0;
        sx0 = sz0 = mx0 = mz0 = int.MaxValue;
        sx1 = sz1 = mx1 = mz1 = int.MinValue;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            bool was = c.indexed;
            c.indexed = false;
            c.large = false;
            c.countedStatic = false;
            if (was) Insert(c);
        }
    }

    private void Refresh(Collider c)
    {
        var body = FindBody(c);
        if (c.indexed && (body is null) != (c.body is null)) RemoveFromIndex(c);
        c.body = body;
        if (body is null) RemoveMoving(c);
        else if (c.movingSlot < 0)
        {
            c.movingSlot = movingColliders.Count;
            movingColliders.Add(c);
        }
        c.UpdateWorldShape();
        if (!IsFinite(c.min) || !IsFinite(c.max))
        {
            // A collider thrown to infinity or NaN cannot be placed; it is left out until it comes back.
            RemoveFromIndex(c);
            return;
        }
        if (c.min.Y < minY) minY = c.min.Y;
        if (c.max.Y > maxY) maxY = c.max.Y;
        CellRange(c.min, c.max, -CellEps, out int x0, out int z0, out int x1, out int z1);
        if (c.indexed && !c.large && x0 == c.cx0 && z0 == c.cz0 && x1 == c.cx1 && z1 == c.cz1) return;
        if (c.indexed) RemoveFromIndex(c);
        Insert(c);
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void RemoveMoving(Collider c)
    {
        if (c.movingSlot < 0) return;
        SwapRemove(movingColliders, c.movingSlot, static (x, i) => x.movingSlot = i);
        c.movingSlot = -1;
    }

    private void Insert(Collider c)
    {
        bool isStatic = c.body is null;
        CellRange(c.min, c.max, -CellEps, out int x0, out int z0, out int x1, out int z1);
        c.cx0 = x0; c.cz0 = z0; c.cx1 = x1; c.cz1 = z1;
        c.indexed = true;
        if (isStatic)
        {
            c.countedStatic = true;
            staticCount++;
        }
        long cellCount = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cellCount > LargeCellLimit)
        {
            c.large = true;
            largeColliders.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var cell = GetOrAddCell(x, z);
                (isStatic ? cell.statics : cell.moving).Add(c);
            }
        if (isStatic)
        {
            if (x0 < sx0) sx0 = x0;
            if (z0 < sz0) sz0 = z0;
            if (x1 > sx1) sx1 = x1;
            if (z1 > sz1) sz1 = z1;
        }
        else GrowMovingBounds(x0, z0, x1, z1);
    }

    private void GrowMovingBounds(int x0, int z0, int x1, int z1)
    {
        if (x0 < mx0) mx0 = x0;
        if (z0 < mz0) mz0 = z0;
        if (x1 > mx1) mx1 = x1;
        if (z1 > mz1) mz1 = z1;
    }

    private void RemoveFromIndex(Collider c)
    {
        if (!c.indexed) return;
        c.indexed = false;
        if (c.countedStatic)
        {
            c.countedStatic = false;
            staticCount--;
        }
        if (c.large)
        {
            c.large = false;
            largeColliders.Remove(c);
        }
        else
        {
            for (int x = c.cx0; x <= c.cx1; x++)
                for (int z = c.cz0; z <= c.cz1; z++)
                {
                    if (!TryGetCell(x, z, out var cell)) continue;
                    if (!cell.statics.Remove(c)) cell.moving.Remove(c);
                }
        }
    }

    /// <summary>Moving bounds shrink back to the bodies as they are now (once per step).</summary>
    private void RecomputeMovingBounds()
    {
        mx0 = mz0 = int.MaxValue;
        mx1 = mz1 = int.MinValue;
        for (int i = 0; i < movingColliders.Count; i++)
        {
            var c = movingColliders[i];
            if (c.indexed) GrowMovingBounds(c.cx0, c.cz0, c.cx1, c.cz1);
        }
    }

    private void CellRange(Vec3 min, Vec3 max, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        float inv = 1f / cellSize;
        x0 = ToCell((min.X - originX) * inv - grow);
        z0 = ToCell((min.Z - originZ) * inv - grow);
        x1 = Math.Max(x0, ToCell((max.X - originX) * inv + grow));
        z1 = Math.Max(z0, ToCell((max.Z - originZ) * inv + grow));
    }

    private static int ToCell(float f)
    {
        float c = MathF.Floor(f);
        return c < -MaxCell ? -MaxCell : c > MaxCell ? MaxCell : (int)c;
    }

    private static SpreadKey Key(int x, int z) => new(((long)x << 32) | (uint)z);

    /// <summary>A 64-bit key with a hash that spreads. The default hash of a long folds its halves with xor,
    /// which sends every cell (x, z) with the same x ^ z, and every pair of ids likewise, into one bucket.</summary>
    internal readonly struct SpreadKey(long value) : IEquatable<SpreadKey>
    {
        public readonly long value = value;
        public bool Equals(SpreadKey other) => value == other.value;
        public override bool Equals(object? obj) => obj is SpreadKey k && k.value == value;
        public override int GetHashCode() => (int)(((ulong)value * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
