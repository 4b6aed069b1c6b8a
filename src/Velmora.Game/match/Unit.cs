using Velmora.Engine;
using Velmora.Spells;

namespace Velmora;

/// <summary>
/// A ball of a player: runs straight along its heading at its owner's speed, takes the cubes of others
/// it touches, bounces every <see cref="PlayerBase.CubePierceNum"/> cubes and whenever it meets a unit,
/// turns 170° when it leaves a collider with nothing close ahead, and destroys slower enemy units.
/// </summary>
public class Unit : Component
{
    /// <summary>Seconds of unfrozen physics time a unit must run between two enemy cubes.</summary>
    public const float CubeHitCooldown = 0.025f;
    /// <summary>Seconds between two hit sounds of one unit.</summary>
    public const float SoundGap = 0.1f;
    /// <summary>How far ahead a unit looks when it leaves a collider.</summary>
    public const float LookAhead = 0.7f;
    /// <summary>Degrees a unit turns when nothing lies ahead.</summary>
    public const float TurnAngle = 170f;
    /// <summary>Largest random scatter added to a bounce, in degrees either way.</summary>
    public const float BounceScatter = 15f;
    /// <summary>Height above the castle's spawn point at which units appear.</summary>
    public const float SpawnLift = 0.05f;
    /// <summary>Where the skin model sits under the unit's centre.</summary>
    public static readonly Vec3 SkinOffset = new(0f, -0.5f, 0f);

    public MeshRenderer? renderer;
    public PlayerBase? owner;
    public Rigidbody? rb;
    public float cubeCollisionTimer;
    public AudioClip? audio;
    public float audioTimer;
    public AudioClip[] popSounds = [];
    /// <summary>How a cube taken by the human's units sounds, and by a computer player's (scene data; none is silent).</summary>
    public SoundEffect? popSound, enemyPopSound;
    public SceneObject? skin;
    /// <summary>Model used when the owner wears no unit skin (scene data).</summary>
    public Template<SceneObject>? defaultSkin;
    private AnimationPlayer? _animator;
    private int _cubePierceNum;
    private IUpgradeable? speed;

    /// <summary>Enemy cubes taken since the last bounce.</summary>
    public int PierceCount => _cubePierceNum;

    public void Init(PlayerBase player)
    {
        owner = player;
        speed = player.upgrades?.Speed;
        var model = GameManager.UnitsWearModels ? player.UnitSkin?.skinObject ?? defaultSkin : null;
        if (model is not null)
        {
            skin = model.Instantiate(World, Transform);
            var t = skin.Transform;
            t.LocalPosition = SkinOffset;
            t.LocalScale = Vec3.One;
            t.LocalEulerAngles = Vec3.Zero;
        }
        renderer = GetComponentInChildren<MeshRenderer>();
        if (renderer is not null) renderer.material.color = player.PlayerColors.unitColor;
    }

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        if (popSounds.Length > 0) audio = popSounds[Rng.Range(0, popSounds.Length)];
        _animator = GetComponentInChildren<AnimationPlayer>();
        _animator?.Play(UnitDances.Run);
    }

    protected override void OnFixedUpdate()
    {
        if (!owner.IsAlive() || rb is null) return;
        if (FreezeSpell.IsFreezed && owner.isAi)
        {
            rb.velocity = Vec3.Zero;
            if (_animator is not null) _animator.speed = 0f;
            return;
        }
        rb.velocity = Transform.Forward * (speed ?? owner.upgrades.Speed).Value;
        float dt = Time.fixedDeltaTime;
        cubeCollisionTimer += dt;
        audioTimer += dt;
        if (_animator is not null) _animator.speed = 1f;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!owner.IsAlive() || owner.IsDead) return;
        var cube = other.SceneObject.GetComponent<Cube>();
        if (cube is not null && cube.Owner != owner)
        {
            if (cubeCollisionTimer <= CubeHitCooldown) return;
            cubeCollisionTimer = 0f;
            _cubePierceNum++;
            if (_cubePierceNum >= owner.CubePierceNum)
            {
                _cubePierceNum = 0;
                ReflectRotation();
            }
            cube.Conquer(owner, this);
            if (audioTimer > SoundGap)
            {
                audioTimer = 0f;
                if (audio is not null && (owner.isAi ? enemyPopSound : popSound) is { } pop) World.Sound.Play(pop, audio, Transform.Position);
            }
            return;
        }
        if (cube is not null) return;
        var otherUnit = other.SceneObject.GetComponent<Unit>();
        if (otherUnit is null) return;
        ReflectRotation();
        var otherOwner = otherUnit.owner;
        if (otherOwner.IsAlive() && otherOwner != owner && SpeedOf(owner) > SpeedOf(otherOwner))
            otherOwner.DestroyUnit(otherUnit);
    }

    protected override void OnTriggerEnd(Collider other) => TurnIfNothingAhead(Transform);

    /// <summary>The coast rule: nothing within reach ahead means the unit turns almost all the way round.</summary>
    internal static void TurnIfNothingAhead(Transform t)
    {
        if (Physics.Raycast(t.Position, t.Forward, out _, LookAhead, GameLayers.UnitRayMask)) return;
        t.Rotation = StableMath.Multiply(StableMath.FromAxisAngle(Vec3.UnitY, TurnAngle * MathUtil.Deg2Rad), t.Rotation);
    }

    /// <summary>Mirrors the heading at the surface straight ahead, with a little scatter.</summary>
    private void ReflectRotation()
    {
        var t = Transform;
        var origin = t.Position;
        if (!Physics.Raycast(origin, t.Forward, out var hit, float.PositiveInfinity, GameLayers.UnitRayMask)) return;
        var d = hit.point - origin;
        var n = hit.normal;
        var r = d - 2f * Vec3.Dot(d, n) * n;
        t.EulerAngles = new Vec3(0f, StableMath.Atan2(r.X, r.Z) * MathUtil.Rad2Deg + Rng.Range(-BounceScatter, BounceScatter), 0f);
    }

    private static float SpeedOf(PlayerBase p) => p.upgrades.Speed.Value;
}
