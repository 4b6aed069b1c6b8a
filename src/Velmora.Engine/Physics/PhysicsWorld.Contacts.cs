namespace Velmora.Engine;

// The step: move bodies, find this step's overlapping pairs, report the difference from the last step.
public sealed partial class PhysicsWorld
{
    private readonly struct Pair(Collider a, Collider b)
    {
        public readonly Collider a = a, b = b;
        public SpreadKey Key => new(((long)a.id << 32) | (uint)b.id);
    }

    private List<Pair> currentPairs = new(), previousPairs = new();
    private HashSet<SpreadKey> currentKeys = new(), previousKeys = new();
    private readonly List<Pair> begins = new(), ends = new();
    private bool stepping;

    /// <summary>Contacts that held at the end of the last step.</summary>
    internal int ContactCount => currentPairs.Count;

    /// <summary>One fixed step: move bodies, then report trigger contacts that began and ended.</summary>
    internal void Step(float dt)
    {
        if (stepping) return; // a contact callback cannot run a nested step
        stepping = true;
        try
        {
            MoveBodies(dt);
            Sync();
            RecomputeMovingBounds();
            FindPairs();
            DiffPairs();
            // Callbacks may destroy, move, add or switch off anything; they work from the lists made above.
            for (int i = 0; i < begins.Count; i++) Notify(begins[i], begin: true);
            for (int i = 0; i < ends.Count; i++) Notify(ends[i], begin: false);
        }
        finally
        {
            begins.Clear();
            ends.Clear();
            stepping = false;
        }
    }

    private void MoveBodies(float dt)
    {
        int count = bodies.Count;
        for (int i = 0; i < count && i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic || !rb.IsActiveAndEnabled) continue;
            var v = rb.velocity;
            if (v == Vec3.Zero || !IsFinite(v)) continue;
            var t = rb.Transform;
            t.Position += v * dt;
        }
    }

    private void FindPairs()
    {
        (currentPairs, previousPairs) = (previousPairs, currentPairs);
        (currentKeys, previousKeys) = (previousKeys, currentKeys);
        currentPairs.Clear();
        currentKeys.Clear();
        for (int i = 0; i < movingColliders.Count; i++)
        {
            var m = movingColliders[i];
            if (!m.indexed || !m.IsActiveAndEnabled) continue;
            if (m.large)
            {
                // A giant moving collider would cover too many cells to query; it meets everything directly.
                for (int k = 0; k < all.Count; k++)
                    if (all[k] != m && all[k].indexed) TryPair(m, all[k]);
                continue;
            }
            int s = ++stamp;
            m.stamp = s;
            CellRange(m.min, m.max, CellEps, out int x0, out int z0, out int x1, out int z1);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!TryGetCell(x, z, out var cell)) continue;
                    var statics = cell.statics;
                    for (int k = 0; k < statics.Count; k++)
                    {
                        var o = statics[k];
                        if (o.stamp == s) continue;
                        o.stamp = s;
                        TryPair(m, o);
                    }
                    var moving = cell.moving;
                    for (int k = 0; k < moving.Count; k++)
                    {
                        var o = moving[k];
                        // Each moving pair is found from its lower id only.
                        if (o.id <= m.id || o.stamp == s) continue;
                        o.stamp = s;
                        TryPair(m, o);
                    }
                }
            for (int k = 0; k < largeColliders.Count; k++)
                if (largeColliders[k] != m) TryPair(m, largeColliders[k]);
        }
    }

    private void TryPair(Collider m, Collider o)
    {
        if (!m.isTrigger && !o.isTrigger) return;
        if (o.body is not null && o.body == m.body) return; // parts of one body never touch each other
        if (!PhysicsMath.Overlaps(m, o) || !o.IsActiveAndEnabled) return;
        var pair = m.id < o.id ? new Pair(m, o) : new Pair(o, m);
        if (currentKeys.Add(pair.Key)) currentPairs.Add(pair);
    }

    private void DiffPairs()
    {
        for (int i = 0; i < currentPairs.Count; i++)
            if (!previousKeys.Contains(currentPairs[i].Key)) begins.Add(currentPairs[i]);
        for (int i = 0; i < previousPairs.Count; i++)
            if (!currentKeys.Contains(previousPairs[i].Key)) ends.Add(previousPairs[i]);
    }

    private void Notify(Pair p, bool begin)
    {
        Tell(p.a, p.b, begin);
        Tell(p.b, p.a, begin);
    }

    /// <summary>The collider's object hears of the contact, and its body's object too when that is another one.</summary>
    private void Tell(Collider self, Collider other, bool begin)
    {
        if (self.destroyed) return;
        var obj = self.SceneObject;
        TellObject(obj, other, begin);
        var rb = self.body;
        if (rb is not null && !rb.destroyed && rb.SceneObject != obj) TellObject(rb.SceneObject, other, begin);
    }

    private void TellObject(SceneObject obj, Collider other, bool begin)
    {
        if (obj.destroyed) return;
        int start = componentScratch.Count;
        componentScratch.AddRange(obj.components);
        int end = componentScratch.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = componentScratch[i];
                if (!c.created || !c.IsActiveAndEnabled) continue;
                try
                {
                    if (begin) c.OnTriggerBegin(other);
                    else c.OnTriggerEnd(other);
                }
                catch (Exception e)
                {
                    Log.Error($"{(begin ? "Contact begin" : "Contact end")} of {c} with {other} failed: {e}");
                }
            }
        }
        finally
        {
            componentScratch.RemoveRange(start, end - start);
        }
    }
}
