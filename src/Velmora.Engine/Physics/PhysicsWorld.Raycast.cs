namespace Velmora.Engine;

// Ray casts: a 2-D walk over the x-z cells the ray crosses, clipped to where anything is indexed.
public sealed partial class PhysicsWorld
{
    /// <summary>Walks the cells along a unit-direction ray. With <paramref name="all"/> every hit within
    /// <paramref name="maxDistance"/> is collected; otherwise the nearest is kept in best/found/normal.</summary>
    private void CastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit>? all,
        ref float best, ref Collider? found, ref Vec3 normal)
    {
        int s = ++stamp;
        var o = ray.origin;
        var d = ray.direction;

        for (int k = 0; k < largeColliders.Count; k++) TestRay(largeColliders[k], s, o, d, layerMask, maxDistance, all, ref best, ref found, ref normal);

        // The cells worth visiting: those holding statics or bodies.
        int bx0 = Math.Min(sx0, mx0), bz0 = Math.Min(sz0, mz0);
        int bx1 = Math.Max(sx1, mx1), bz1 = Math.Max(sz1, mz1);
        if (bx0 > bx1 || bz0 > bz1 || minY > maxY) return;

        float tStart = 0f, tEnd = maxDistance;
        float cs = cellSize;
        if (!Clip(o.X, d.X, originX + bx0 * cs, originX + (bx1 + 1) * cs, ref tStart, ref tEnd)) return;
        if (!Clip(o.Z, d.Z, originZ + bz0 * cs, originZ + (bz1 + 1) * cs, ref tStart, ref tEnd)) return;
        if (!Clip(o.Y, d.Y, minY, maxY, ref tStart, ref tEnd)) return;

        var p = o + d * tStart;
        int ix = Math.Clamp(ToCell((p.X - originX) / cs), bx0, bx1);
        int iz = Math.Clamp(ToCell((p.Z - originZ) / cs), bz0, bz1);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tMaxX = stepX != 0 ? (originX + (ix + (stepX > 0 ? 1 : 0)) * cs - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? (originZ + (iz + (stepZ > 0 ? 1 : 0)) * cs - o.Z) / d.Z : float.PositiveInfinity;
        float tCell = tStart;

        while (true)
        {
            // Something already hit ends the walk once the cells lie beyond it.
            if (all is null && found is not null && tCell > best) break;
            if (TryGetCell(ix, iz, out var cell))
            {
                var list = cell.statics;
                for (int k = 0; k < list.Count; k++) TestRay(list[k], s, o, d, layerMask, maxDistance, all, ref best, ref found, ref normal);
                list = cell.moving;
                for (int k = 0; k < list.Count; k++) TestRay(list[k], s, o, d, layerMask, maxDistance, all, ref best, ref found, ref normal);
            }
            if (tMaxX < tMaxZ)
            {
                if (tMaxX > tEnd) break;
                ix += stepX;
                if (ix < bx0 || ix > bx1) break;
                tCell = tMaxX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > tEnd || stepZ == 0) break;
                iz += stepZ;
                if (iz < bz0 || iz > bz1) break;
                tCell = tMaxZ;
                tMaxZ += tDeltaZ;
            }
        }
    }

    /// <summary>Narrows [t0, t1] to where the ray is between lo and hi on one axis; false when that is nowhere.</summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi && t0 <= t1;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static void TestRay(Collider c, int s, Vec3 o, Vec3 d, int layerMask, float maxDistance, List<RaycastHit>? all,
        ref float best, ref Collider? found, ref Vec3 normal)
    {
        if (c.stamp == s) return;
        c.stamp = s;
        if ((layerMask & (1 << c.Layer)) == 0 || !c.IsActiveAndEnabled) return;
        if (!c.IntersectRay(o, d, out float t, out var n) || t > maxDistance) return;
        if (all is not null)
        {
            all.Add(new RaycastHit { point = o + d * t, normal = n, distance = t, collider = c });
            return;
        }
        if (found is not null && t >= best) return;
        best = t;
        found = c;
        normal = n;
    }
}
