using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Plays a unit model's little hop. Speed 0 holds the pose (a frozen unit), 1 plays it normally.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>Hops per second at speed 1.</summary>
    public float hopsPerSecond = 2.5f;
    /// <summary>How far the model squashes at the bottom of a hop, as a share of its height.</summary>
    public float squash = 0.12f;

    public float speed = 1f;
    public string state = "Run";

    private float phase;
    private Vec3 restScale = Vec3.One;

    protected override void OnStart() => restScale = Transform.LocalScale;

    public void Play(string stateName) => state = stateName;

    protected override void OnUpdate()
    {
        phase += Time.deltaTime * hopsPerSecond * speed;
        if (phase > 1f) phase -= MathF.Floor(phase);
        float s = MathF.Abs(MathF.Sin(phase * MathF.PI));
        float k = 1f - squash * (1f - s);
        Transform.LocalScale = new Vec3(restScale.X * (2f - k), restScale.Y * k, restScale.Z * (2f - k));
    }
}
