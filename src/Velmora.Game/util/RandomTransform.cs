using Velmora.Engine;

namespace Velmora.Scripts.Util;

/// <summary>Makes a decorative object jitter and turn slowly. The steps are per frame, so the speed follows the frame rate.</summary>
public sealed class RandomTransform : Component
{
    private const float Jitter = 0.01f;
    private const float TurnPerFrame = 0.01f;

    protected override void OnUpdate()
    {
        // Drawn one by one so the order of draws (x, y, z) stays fixed for a seed.
        var x = Rng.Range(-Jitter, Jitter);
        var y = Rng.Range(-Jitter, Jitter);
        var z = Rng.Range(-Jitter, Jitter);
        Transform.Position += new Vec3(x, y, z);
        Transform.LocalEulerAngles += Vec3.UnitZ * TurnPerFrame;
    }
}
