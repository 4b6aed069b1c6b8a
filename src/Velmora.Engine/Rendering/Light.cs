namespace Velmora.Engine;

/// <summary>
/// The scene's sun: light travelling along its object's forward axis, plus a soft ambient that blends
/// from <see cref="groundAmbient"/> on faces looking down to <see cref="skyAmbient"/> on faces looking up.
/// The first active one lights the scene; a world without one is lit as by a light with these defaults,
/// falling along <see cref="DefaultDirection"/>.
/// </summary>
public sealed class Light : Component
{
    public static readonly Rgba DefaultColor = Rgba.white;
    public const float DefaultIntensity = 0.8f;
    public static readonly Rgba DefaultSkyAmbient = new(0.56f, 0.6f, 0.68f);
    public static readonly Rgba DefaultGroundAmbient = new(0.34f, 0.32f, 0.3f);
    /// <summary>Down, and slanted so cube sides read differently.</summary>
    public static readonly Vec3 DefaultDirection = Vec3.Normalize(new Vec3(-0.35f, -1f, 0.55f));

    public Rgba color = DefaultColor;
    public float intensity = DefaultIntensity;
    public Rgba skyAmbient = DefaultSkyAmbient;
    public Rgba groundAmbient = DefaultGroundAmbient;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vec3 Direction => Transform.Forward;

    internal protected override void OnAttachedToWorld() => World.GetRegistry<Light>().Add(this);
    internal protected override void OnDetachedFromWorld() => World.GetRegistry<Light>().Remove(this);
}
