using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>Finds the board cube under the pointer through the physics scene.</summary>
public class Raycaster : Singleton<Raycaster>
{
    private Camera? _camera;

    /// <summary>The object the last pick hit, or none.</summary>
    public Transform? CurrentRaycastHit { get; private set; }

    /// <summary>The cube of the last pick, or none (nothing hit, or the hit object is no cube).</summary>
    public Cube? CurrentTile { get; private set; }

    private readonly List<RaycastHit> hits = new();

    protected override void OnStart() => _camera = Camera.main;

    /// <summary>Casts from the camera through the pointer and returns the cube it meets first, or none.</summary>
    public Cube? GetRaycastUpdate() => PickAt(EventSystem.For(World).CurrentPointerPosition);

    /// <summary>Casts from the camera through <paramref name="screen"/> (pixels, origin bottom left) and returns the cube it meets first, or none.</summary>
    public Cube? PickAt(Vec2 screen)
    {
        CurrentRaycastHit = null;
        CurrentTile = null;
        // The camera of the match may come after the picker's first frame (or the picker is asked before it).
        if (!EngineObject.Alive(_camera)) _camera = Camera.main;
        var cam = EngineObject.Alive(_camera) ? _camera : null;
        if (cam is null) return null;

        var ray = cam.ScreenPointToRay(screen);
        hits.Clear();
        World.Physics.RaycastAll(ray, hits);
        float nearest = float.PositiveInfinity;
        foreach (var hit in hits)
        {
            var cube = hit.collider.SceneObject.GetComponent<Cube>();
            float distance = hit.distance;
            // A cell's trigger reaches well above its cube, so a slanted ray meets the tops of nearer cells'
            // triggers first: a cube counts only where the ray enters the cube as drawn.
            if (cube is not null && !EntersCube(ray, cube.Transform, out distance)) continue;
            if (distance >= nearest) continue;
            nearest = distance;
            CurrentRaycastHit = hit.transform;
            CurrentTile = cube;
        }
        return CurrentTile;
    }

    /// <summary>Whether, and how far along, the ray enters the cube drawn at <paramref name="t"/>: one unit across in its own units.</summary>
    private static bool EntersCube(Ray ray, Transform t, out float distance)
    {
        var o = t.InverseTransformPoint(ray.origin);
        var d = t.InverseTransformDirection(ray.direction);
        var s = t.LossyScale;
        d = new Vec3(d.X / s.X, d.Y / s.Y, d.Z / s.Z);
        float t0 = 0f, t1 = float.PositiveInfinity;
        bool hit = Slab(o.X, d.X, ref t0, ref t1) && Slab(o.Y, d.Y, ref t0, ref t1) && Slab(o.Z, d.Z, ref t0, ref t1);
        distance = t0;
        return hit;
    }

    private static bool Slab(float o, float d, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -0.5f && o <= 0.5f;
        float a = (-0.5f - o) / d, b = (0.5f - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
