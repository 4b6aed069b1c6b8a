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
/// The physics of one world: static boxes in a grid index, moving bodies in a spatial hash,
/// trigger contacts from the overlap sets of two steps, ray casts that walk the grid.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    public World World => world;

    /// <summary>One fixed step: move bodies, then report trigger contacts that began and ended.</summary>
    internal void Step(float dt)
    {
        // filled in by the physics layer
    }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.
    /// A ray that starts inside a box does not hit that box.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        hit = default;
        return false;
    }

    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Raycast(new Ray(origin, Vec3.Normalize(direction)), out hit, maxDistance, layerMask);
}

/// <summary>The current world's physics, for code that reads it the way game scripts do.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);
}

/// <summary>Base of every collider. Its layer is its object's layer.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and never blocks.</summary>
    public bool isTrigger;

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    public int Layer => SceneObject.Layer;
}

/// <summary>An axis-aligned box in the object's space (rotation about y by multiples of 90° keeps it a box).</summary>
public sealed class BoxCollider : Collider
{
    public Vec3 center;
    public Vec3 size = Vec3.One;
}

public sealed class SphereCollider : Collider
{
    public Vec3 center;
    public float radius = 0.5f;
}

/// <summary>A body driven by its velocity: no gravity, no collision response; it moves each physics step.</summary>
public sealed class Rigidbody : Component
{
    public Vec3 velocity;
    /// <summary>A kinematic body is moved by its transform only.</summary>
    public bool isKinematic;
}
