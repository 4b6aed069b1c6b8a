using Velmora.Engine;

namespace Velmora.Scripts.Util;

/// <summary>Puts an object at a fixed local scale and position on its first frame, and leaves it alone afterwards.</summary>
public sealed class StartTransform : Component
{
    /// <summary>Local scale applied on the first frame.</summary>
    public Vec3 scale = Vec3.One;
    /// <summary>Local position applied on the first frame.</summary>
    public Vec3 position;

    protected override void OnStart()
    {
        Transform.LocalScale = scale;
        Transform.LocalPosition = position;
    }
}
