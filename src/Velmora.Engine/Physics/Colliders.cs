namespace Velmora.Engine;

/// <summary>
/// Base of every collider. Its layer is its object's layer; its size follows the object's world scale.
/// Colliders with no <see cref="Rigidbody"/> on their object or a parent are static: they sit in the
/// world's grid index and never produce contacts with one another.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and never blocks. Ray casts see triggers too.</summary>
    public bool isTrigger;

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    public int Layer => SceneObject.Layer;

    /// <summary>World-space bounds as the physics last saw them.</summary>
    public (Vec3 min, Vec3 max) Bounds
    {
        get
        {
            physics?.Sync();
            return (min, max);
        }
    }

    // --- physics bookkeeping, owned by PhysicsWorld ---
    internal PhysicsWorld? physics;
    internal int id;
    internal bool registered;
    internal bool queued;
    internal Rigidbody? body;
    internal int allSlot = -1;
    internal int movingSlot = -1;
    internal bool indexed;
    internal bool large;
    internal bool countedStatic;
    internal int cx0, cz0, cx1, cz1;
    internal int stamp;
    internal Vec3 min, max;

    internal readonly bool isSphere;

    private protected Collider(bool sphere) => isSphere = sphere;

    /// <summary>Recomputes the world-space shape from the transform.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>Entry distance of the ray; false when it misses, points away or starts inside.</summary>
    internal abstract bool IntersectRay(Vec3 origin, Vec3 direction, out float distance, out Vec3 normal);

    private protected void ShapeChanged() => physics?.MarkDirty(this);

    internal protected override void OnAttachedToWorld() => World.Physics.Register(this);
    internal protected override void OnDetachedFromWorld() => World.Physics.Unregister(this);
}

/// <summary>
/// A box in the object's space, kept axis-aligned in the world: the board's cubes turn only by
/// multiples of 90° about y, which keeps them exact; other turns give the enclosing box.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vec3 boxCenter;
    private Vec3 boxSize = Vec3.One;

    public Vec3 center
    {
        get => boxCenter;
        set { boxCenter = value; ShapeChanged(); }
    }

    public Vec3 size
    {
        get => boxSize;
        set { boxSize = value; ShapeChanged(); }
    }

    public BoxCollider() : base(sphere: false) { }

    internal override void UpdateWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        var c = StableMath.TransformPoint(boxCenter, m);
        var h = Vec3.Abs(boxSize) * 0.5f;
        // Row-vector matrix: world x = x*M11 + y*M21 + z*M31, so the half extents take absolute rows.
        var e = new Vec3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = c - e;
        max = c + e;
    }

    internal override bool IntersectRay(Vec3 o, Vec3 d, out float distance, out Vec3 normal) =>
        PhysicsMath.RayBox(o, d, min, max, out distance, out normal);
}

public sealed class SphereCollider : Collider
{
    private Vec3 sphereCenter;
    private float sphereRadius = 0.5f;

    internal Vec3 worldCenter;
    internal float worldRadius;

    public Vec3 center
    {
        get => sphereCenter;
        set { sphereCenter = value; ShapeChanged(); }
    }

    public float radius
    {
        get => sphereRadius;
        set { sphereRadius = value; ShapeChanged(); }
    }

    public SphereCollider() : base(sphere: true) { }

    internal override void UpdateWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        worldCenter = StableMath.TransformPoint(sphereCenter, m);
        float sx = new Vec3(m.M11, m.M12, m.M13).Length();
        float sy = new Vec3(m.M21, m.M22, m.M23).Length();
        float sz = new Vec3(m.M31, m.M32, m.M33).Length();
        worldRadius = MathF.Abs(sphereRadius) * MathF.Max(sx, MathF.Max(sy, sz));
        var r = new Vec3(worldRadius);
        min = worldCenter - r;
        max = worldCenter + r;
    }

    internal override bool IntersectRay(Vec3 o, Vec3 d, out float distance, out Vec3 normal) =>
        PhysicsMath.RaySphere(o, d, worldCenter, worldRadius, out distance, out normal);
}

/// <summary>A body driven by its velocity: no gravity, no collision response; it moves each physics step.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>World units per second; each physics step moves the object's transform by velocity × step.</summary>
    public Vec3 velocity;

    /// <summary>A kinematic body is moved by its transform only.</summary>
    public bool isKinematic;

    internal int bodySlot = -1;

    internal protected override void OnAttachedToWorld() => World.Physics.RegisterBody(this);
    internal protected override void OnDetachedFromWorld() => World.Physics.UnregisterBody(this);
}

/// <summary>Shape tests shared by contacts and ray casts.</summary>
internal static class PhysicsMath
{
    /// <summary>Slab test. A ray that starts inside the box (or on its surface, leaving) does not hit it.</summary>
    public static bool RayBox(Vec3 o, Vec3 d, Vec3 min, Vec3 max, out float distance, out Vec3 normal)
    {
        distance = 0f;
        normal = default;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        if (!Slab(o.X, d.X, min.X, max.X, 0, ref tEnter, ref tExit, ref axis)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, 1, ref tEnter, ref tExit, ref axis)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, 2, ref tEnter, ref tExit, ref axis)) return false;
        if (axis < 0 || tEnter < 0f || tEnter > tExit) return false;
        distance = tEnter;
        normal = axis switch
        {
            0 => new Vec3(d.X > 0f ? -1f : 1f, 0f, 0f),
            1 => new Vec3(0f, d.Y > 0f ? -1f : 1f, 0f),
            _ => new Vec3(0f, 0f, d.Z > 0f ? -1f : 1f),
        };
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, int index, ref float tEnter, ref float tExit, ref int axis)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) { tEnter = t1; axis = index; }
        if (t2 < tExit) tExit = t2;
        return true;
    }

    /// <summary>A ray that starts inside the sphere does not hit it.</summary>
    public static bool RaySphere(Vec3 o, Vec3 d, Vec3 c, float r, out float distance, out Vec3 normal)
    {
        distance = 0f;
        normal = default;
        var m = o - c;
        float b = Vec3.Dot(m, d);
        float cc = Vec3.Dot(m, m) - r * r;
        if (cc < 0f || b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        var n = o + d * t - c;
        float len = n.Length();
        normal = len > 1e-12f ? n / len : -d;
        distance = t;
        return true;
    }

    /// <summary>Strict overlap: shapes that only touch do not count.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        if (a.min.X >= b.max.X || a.max.X <= b.min.X ||
            a.min.Y >= b.max.Y || a.max.Y <= b.min.Y ||
            a.min.Z >= b.max.Z || a.max.Z <= b.min.Z) return false;
        if (a.isSphere)
        {
            var sa = (SphereCollider)a;
            if (b.isSphere)
            {
                var sb = (SphereCollider)b;
                float r = sa.worldRadius + sb.worldRadius;
                return Vec3.DistanceSquared(sa.worldCenter, sb.worldCenter) < r * r;
            }
            return SphereBox(sa.worldCenter, sa.worldRadius, b.min, b.max);
        }
        if (b.isSphere)
        {
            var sb = (SphereCollider)b;
            return SphereBox(sb.worldCenter, sb.worldRadius, a.min, a.max);
        }
        return true; // two boxes: the bounds test above was the whole test
    }

    private static bool SphereBox(Vec3 c, float r, Vec3 min, Vec3 max)
    {
        var p = Vec3.Clamp(c, min, max);
        return Vec3.DistanceSquared(p, c) < r * r;
    }
}
