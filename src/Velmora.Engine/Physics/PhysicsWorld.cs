namespace Velmora.Engine;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray(Vec3 origin, Vec3 direction)
{
    public Vec3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vec3 point;
    public Vec3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.Transform;
}

/// <summary>Bit masks of layers for ray casts.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public static int Of(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}

/// <summary>
/// The physics of one world: static boxes in a grid index, moving bodies in a spatial hash on the same
/// cells, trigger contacts from the overlap sets of two steps, ray casts that walk the cells.
/// </summary>
/// <remarks>
/// The board is a flat lattice of cubes, so the index is two-dimensional over x-z and every collider keeps
/// its y extent. The cell size is taken from the first batch of static boxes (the median of their widths),
/// with the lattice aligned to one of them, so a board cube fills exactly one cell. Transforms of objects
/// with colliders report their changes, and only those colliders are re-indexed: a step costs in
/// proportion to the moving bodies and whatever moved, never to the size of the board.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    public World World => world;

    /// <summary>Cell edge of the index in world units.</summary>
    public float CellSize => cellSize;

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.
    /// Triggers are hit too. A ray that starts inside a collider does not hit that collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        hit = default;
        if (!Prepare(ref ray, maxDistance)) return false;
        float best = maxDistance;
        Collider? found = null;
        Vec3 normal = default;
        CastAll(ray, maxDistance, layerMask, null, ref best, ref found, ref normal);
        if (found is null) return false;
        hit = new RaycastHit { point = ray.GetPoint(best), normal = normal, distance = best, collider = found };
        return true;
    }

    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask);
        return list.ToArray();
    }

    /// <summary>Every hit along the ray, nearest first, appended to <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        if (!Prepare(ref ray, maxDistance)) return 0;
        int start = results.Count;
        float best = maxDistance;
        Collider? found = null;
        Vec3 normal = default;
        CastAll(ray, maxDistance, layerMask, results, ref best, ref found, ref normal);
        int count = results.Count - start;
        if (count > 1) results.Sort(start, count, HitOrder.Instance);
        return count;
    }

    private bool Prepare(ref Ray ray, float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var d = ray.direction;
        float len = d.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(ray.origin.X + ray.origin.Y + ray.origin.Z)) return false;
        if (MathF.Abs(len - 1f) > 1e-6f) ray = new Ray(ray.origin, d / len);
        Sync();
        return true;
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
    }
}

/// <summary>The current world's physics, for code that reads it the way game scripts do.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.Current.Physics.RaycastAll(ray, maxDistance, layerMask);
}
