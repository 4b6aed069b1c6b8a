using Velmora.Engine;

namespace Velmora;

/// <summary>Holds its object's local height at 32, against a scroll view that keeps nudging its content.</summary>
public class ScrollContentBugResolver : Component
{
    public const float LocalY = 32f;

    protected override void OnUpdate()
    {
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vec3(lp.X, LocalY, lp.Z);
    }
}
