using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// The board's pointer hook: every physics step it looks at the primary button. Nothing in a match acts
/// on it yet; it is where a tap on the ground would be turned into orders.
/// </summary>
public class GroundManager : Singleton<GroundManager>
{
    /// <summary>Whether the primary button was held at the last physics step.</summary>
    public bool PointerHeld { get; private set; }

    protected override void OnFixedUpdate() => PointerHeld = World.Input.GetMouseButton(MouseButton.Left);
}
