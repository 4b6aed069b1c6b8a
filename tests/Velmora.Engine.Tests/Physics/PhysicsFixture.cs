namespace Velmora.Engine.Tests.Physics;

/// <summary>Writes every contact it hears of as "+other" or "-other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> lines = new();
    public Action<Collider>? onBegin;

    protected internal override void OnTriggerBegin(Collider other)
    {
        lines.Add("+" + other.Name);
        onBegin?.Invoke(other);
    }

    protected internal override void OnTriggerEnd(Collider other) => lines.Add("-" + other.Name);
}

/// <summary>A world with one physics step per frame and helpers to lay out cubes and balls.</summary>
internal sealed class PhysicsFixture
{
    public readonly HeadlessHost host;
    public World World => host.World;

    public PhysicsFixture(int width = 1280, int height = 720)
    {
        host = new HeadlessHost(new WorldOptions { Input = new SimulatedInput { ScreenWidth = width, ScreenHeight = height } }, 0.02f);
    }

    /// <summary>A trigger cube laid out the way the board places them: cell (x, y) at (x·scale, 0, y·scale).</summary>
    public BoxCollider Cube(int x, int y, float scale = 1f, Transform? parent = null, string? name = null)
    {
        var obj = World.CreateObject(name ?? $"cube{x},{y}", parent);
        obj.Transform.LocalScale = new Vec3(scale);
        obj.Transform.LocalPosition = new Vec3(x * scale, 0f, y * scale);
        return obj.AddComponent<BoxCollider>(b => b.isTrigger = true);
    }

    public SphereCollider Ball(Vec3 position, float radius, Vec3 velocity = default, string name = "ball", bool trigger = true)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var s = obj.AddComponent<SphereCollider>(c => { c.radius = radius; c.isTrigger = trigger; });
        obj.AddComponent<Rigidbody>(r => r.velocity = velocity);
        return s;
    }

    public static ContactLog Log(Component c) => c.SceneObject.GetComponent<ContactLog>() ?? c.SceneObject.AddComponent<ContactLog>();

    public void Step(int frames = 1) => host.Step(frames);
}
