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
    /// <summary>One cube on its way up and down: where it rests and peaks, how far along, and its colours.</summary>
    private struct Motion
    {
        public Cube Cube;
        public bool Falling;
        public float T;
        public Vec3 Start, End;
        public Rgba From, To;
        public Material? Material;
    }

    private Motion[] motions = new Motion[64];
    private int count;
    private readonly Stack<Material> pool = new();
    // The materials this animator lent out; a cube still wearing one when it is taken again keeps it.
    private readonly HashSet<Material> lent = new(ReferenceEqualityComparer.Instance);

    /// <summary>Cubes animating right now.</summary>
    public int ActiveCount => count;

    private static ConquestAnimator For(World world)
    {
        if (world.Services.Find<ConquestAnimator>() is { } a && a.IsAlive()) return a;
        var obj = world.CreateObject("Conquest animator");
        var animator = obj.AddComponent<ConquestAnimator>(_ => { });
        world.Services.Set(animator);
        return animator;
    }

    internal static void Start(Cube cube, Rgba color)
    {
        var animator = For(cube.World);
        if (animator.count == animator.motions.Length) Array.Resize(ref animator.motions, animator.count * 2);
        int i = animator.count++;
        ref var m = ref animator.motions[i];
        var t = cube.Transform;
        var local = t.LocalPosition;
        m.Cube = cube;
        m.Start = new Vec3(local.X, 0f, local.Z);
        m.End = m.Start + new Vec3(0f, Cube.ConquerRise * t.LocalScale.Y, 0f);
        m.T = 0f;
        m.Falling = false;
        m.To = color;
        m.Material = null;
        if (cube.cubeRenderer is { } r)
        {
            var current = r.sharedMaterial;
            m.From = current?.color ?? Rgba.white;
            if (current is not null && animator.lent.Contains(current)) m.Material = current;
            else
            {
                var own = animator.pool.Count > 0 ? animator.pool.Pop() : new Material("cube (animating)");
                if (current is not null) own.CopyFrom(current);
                own.enableInstancing = false;
                animator.lent.Add(own);
                m.Material = own;
                r.material = own;
            }
        }
        cube.animIndex = i;
        Rise(ref m, Time.deltaTime);
    }

    internal static void Stop(Cube cube)
    {
        if (cube.animIndex < 0) return;
        if (cube.World.Services.Find<ConquestAnimator>() is { } a) a.RemoveAt(cube.animIndex);
        cube.animIndex = -1;
    }

    private void RemoveAt(int i)
    {
        int last = count - 1;
        if (i < 0 || i > last) return;
        if (i != last)
        {
            motions[i] = motions[last];
            motions[i].Cube.animIndex = i;
        }
        motions[last] = default;
        count = last;
    }

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = count - 1; i >= 0; i--)
        {
            if (i >= count) continue;
            ref var m = ref motions[i];
            if (!m.Cube.IsAlive())
            {
                if (m.Material is { } gone) lent.Remove(gone);
                RemoveAt(i);
                continue;
            }
            if (!Advance(ref m, dt)) Finish(i);
        }
    }

    /// <summary>One frame of the animation; false once it is over.</summary>
    private static bool Advance(ref Motion m, float dt)
    {
        if (!m.Falling)
        {
            if (m.T < 1f)
            {
                Rise(ref m, dt);
                return true;
            }
            m.Falling = true;
        }
        if (m.T > 0f)
        {
            m.T -= Cube.ConquerAnimSpeed * dt;
            m.Cube.Transform.LocalPosition = StableMath.Lerp(m.Start, m.End, MathUtil.Clamp01(m.T));
            return true;
        }
        return false;
    }

    private static void Rise(ref Motion m, float dt)
    {
        m.T += Cube.ConquerAnimSpeed * dt;
        float k = MathUtil.Clamp01(m.T);
        m.Cube.Transform.LocalPosition = StableMath.Lerp(m.Start, m.End, k);
        if (m.Material is { } own) own.color = Rgba.Lerp(m.From, m.To, k);
    }

    private void Finish(int index)
    {
        var m = motions[index];
        RemoveAt(index);
        var cube = m.Cube;
        cube.animIndex = -1;
        cube.Transform.LocalPosition = m.Start;
        if (cube.cubeRenderer is { } r && cube.Owner?.CubeMaterial is { } shared)
        {
            r.sharedMaterial = shared;
            if (m.Material is { } own && lent.Remove(own)) pool.Push(own);
        }
    }
}
