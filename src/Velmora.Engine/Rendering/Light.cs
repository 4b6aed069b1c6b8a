namespace Velmora.Engine;

/// <summary>
/// The scene's sun: light travelling along its object's forward axis, plus a soft ambient that blends
/// from <see cref="groundAmbient"/> on faces looking down to <see cref="skyAmbient"/> on faces looking up.
/// The first active one lights the scene; without one the renderer uses its own daylight.
/// </summary>
public sealed class Light : Component
{
    public Rgba color = Rgba.white;
    public float intensity = 0.8f;
    public Rgba skyAmbient = new(0.56f, 0.6f, 0.68f);
    public Rgba groundAmbient = new(0.34f, 0.32f, 0.3f);

    /// <summary>Direction the light travels, in world space.</summary>
    public Vec3 Direction => Transform.Forward;

    internal protected override void OnAttachedToWorld() => World.GetRegistry<Light>().Add(this);
    internal protected override void OnDetachedFromWorld() => World.GetRegistry<Light>().Remove(this);
}
