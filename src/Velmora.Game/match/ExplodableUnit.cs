using Velmora.Engine;

namespace Velmora;

/// <summary>A one-shot ball: runs like a unit and, at the first enemy cube, takes it and its neighbours and is gone.</summary>
public class ExplodableUnit : Component
{
    public MeshRenderer? renderer;
    public PlayerBase? owner;
    public Rigidbody? rb;
    /// <summary>How many neighbouring cubes the impact takes (scene data).</summary>
    public int cubeCountToConquer = 12;
    // Destruction waits for the end of the frame; a second cube in the same step must not set off a second blast.
    private bool spent;

    public void Init(PlayerBase player)
    {
        owner = player;
        Transform.SetParent(player.Transform, worldPositionStays: true);
        var castles = player.Castles;
        var spawn = castles.Count > 0 && castles[0].IsAlive() ? castles[0].UnitSpawnPoint : null;
        var at = spawn is not null ? spawn.Position : castles.Count > 0 && castles[0].IsAlive() ? castles[0].Transform.Position : player.Transform.Position;
        Transform.Position = at + Vec3.UnitY * Unit.SpawnLift;
        Transform.EulerAngles = new Vec3(0f, Rng.Range(0, 360), 0f);
        renderer = GetComponentInChildren<MeshRenderer>();
        if (renderer is not null) renderer.material.color = player.PlayerColors.unitColor;
    }

    protected override void OnStart() => rb = GetComponent<Rigidbody>();

    protected override void OnFixedUpdate()
    {
        if (!owner.IsAlive() || rb is null) return;
        rb.velocity = Transform.Forward * owner.upgrades.Speed.Value;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!owner.IsAlive() || spent) return;
        var cube = other.SceneObject.GetComponent<Cube>();
        if (cube is null || cube.Owner == owner) return;
        cube.Conquer(owner, null);
        cube.ConquerNeighbours(cubeCountToConquer);
        spent = true;
        Destroy(SceneObject);
    }

    protected override void OnTriggerEnd(Collider other) => Unit.TurnIfNothingAhead(Transform);
}
