using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Plays the rise-and-fall of every cube that is changing hands, once per frame, after the physics steps.
/// Each step matches a timed sequence that waits one frame: the first step runs at the conquest itself.
/// While a cube animates it draws with a material of its own, taken from a small pool and handed back at
/// the end, when the cube returns to its owner's shared material. A conquest therefore allocates nothing,
/// and only the cubes that are moving are visited.
/// </summary>
public sealed class ConquestAnimator : Component
{
    private readonly List<Cube> active = new(64);
    private readonly Stack<Material> pool = new();

    /// <summary>Cubes animating right now.</summary>
    public int ActiveCount => active.Count;

    private static ConquestAnimator For(World world)
    {
        if (world.GetSingletonSlot(typeof(ConquestAnimator)) is ConquestAnimator a && a.IsAlive()) return a;
        var obj = world.CreateObject("Conquest animator");
        var animator = obj.AddComponent<ConquestAnimator>(_ => { });
        world.SetSingletonSlot(typeof(ConquestAnimator), animator);
        return animator;
    }

    internal static void Start(Cube cube, Rgba color)
    {
        var animator = For(cube.World);
        var r = cube.cubeRenderer;
        var t = cube.Transform;
        var local = t.LocalPosition;
        cube.animStart = new Vec3(local.X, 0f, local.Z);
        cube.animEnd = cube.animStart + new Vec3(0f, Cube.ConquerRise * t.LocalScale.Y, 0f);
        cube.animT = 0f;
        cube.animFalling = false;
        cube.animTo = color;
        if (r is not null)
        {
            var current = r.sharedMaterial;
            cube.animFrom = current?.color ?? Rgba.white;
            if (cube.animMaterial is null || current != cube.animMaterial)
            {
                var own = animator.pool.Count > 0 ? animator.pool.Pop() : new Material("cube (animating)");
                if (current is not null) CopyInto(current, own);
                own.enableInstancing = false;
                cube.animMaterial = own;
                r.material = own;
            }
        }
        cube.animIndex = animator.active.Count;
        animator.active.Add(cube);
        Rise(cube, Time.deltaTime);
    }

    internal static void Stop(Cube cube)
    {
        if (cube.animIndex < 0) return;
        if (cube.World.GetSingletonSlot(typeof(ConquestAnimator)) is ConquestAnimator a) a.RemoveAt(cube.animIndex);
        cube.animIndex = -1;
    }

    private void RemoveAt(int i)
    {
        int last = active.Count - 1;
        if (i < 0 || i > last) return;
        if (i != last)
        {
            active[i] = active[last];
            active[i].animIndex = i;
        }
        active.RemoveAt(last);
    }

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var cube = active[i];
            if (!cube.IsAlive()) { RemoveAt(i); continue; }
            if (!Advance(cube, dt)) Finish(cube, i);
        }
    }

    /// <summary>One frame of the animation; false once it is over.</summary>
    private static bool Advance(Cube cube, float dt)
    {
        if (!cube.animFalling)
        {
            if (cube.animT < 1f)
            {
                Rise(cube, dt);
                return true;
            }
            cube.animFalling = true;
        }
        if (cube.animT > 0f)
        {
            cube.animT -= Cube.ConquerAnimSpeed * dt;
            cube.Transform.LocalPosition = Vec3.Lerp(cube.animStart, cube.animEnd, MathUtil.Clamp01(cube.animT));
            return true;
        }
        return false;
    }

    private static void Rise(Cube cube, float dt)
    {
        cube.animT += Cube.ConquerAnimSpeed * dt;
        float k = MathUtil.Clamp01(cube.animT);
        cube.Transform.LocalPosition = Vec3.Lerp(cube.animStart, cube.animEnd, k);
        if (cube.animMaterial is { } m) m.color = Rgba.Lerp(cube.animFrom, cube.animTo, k);
    }

    private void Finish(Cube cube, int index)
    {
        RemoveAt(index);
        cube.animIndex = -1;
        cube.Transform.LocalPosition = cube.animStart;
        var owner = cube.Owner;
        if (cube.cubeRenderer is { } r && owner?.CubeMaterial is { } shared)
        {
            r.sharedMaterial = shared;
            if (cube.animMaterial is not null) pool.Push(cube.animMaterial);
            cube.animMaterial = null;
        }
    }

    private static void CopyInto(Material from, Material to)
    {
        to.Name = from.Name;
        to.color = from.color;
        to.mainTexture = from.mainTexture;
        to.mainTextureOffset = from.mainTextureOffset;
        to.mainTextureScale = from.mainTextureScale;
        to.shader = from.shader;
        to.emission = from.emission;
    }
}
