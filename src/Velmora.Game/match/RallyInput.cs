using Velmora.Engine;
using Velmora.Shell;

namespace Velmora;

/// <summary>
/// The player's ways to call the rally: holding the right mouse button on the board sends the units at the cube
/// under the pointer (and again each time the rally comes back while it is held); the rally key does the same
/// at the pointer, or at the middle of the view while the pointer rests on the HUD; the Rally button aims at the
/// middle of the view. A press over the HUD never aims at the board hidden under it.
/// </summary>
public sealed class RallyInput : Component
{
    /// <summary>The pad's button for the rally: a pad has no pointer, so it aims at the middle of the view.</summary>
    public const PadButton RallyPadButton = PadButton.RightStick;

    /// <summary>The mouse button held on the board to aim.</summary>
    public const MouseButton AimButton = MouseButton.Right;

    protected override void OnUpdate()
    {
        var rally = Rally.Instance;
        if (!rally.IsAlive() || !rally.IsReady) return;
        var input = World.Input;
        // Nothing reaches the board behind a full-screen advertisement, nor a key the focus already took.
        if (World.Ads.IsShowing || EventSystem.For(World).Navigation.ActedThisFrame) return;
        if (KeyBindings.Down(World, MatchAction.Rally))
        {
            rally.RallyAt(OverHud() ? ViewCentreCube() : PointerCube());
            return;
        }
        if (input.GetPadButtonDown(RallyPadButton))
        {
            rally.RallyAt(ViewCentreCube());
            return;
        }
        // Held, or a quick click that went down and up between two frames.
        bool aiming = input.GetMouseButton(AimButton) || input.GetMouseButtonDown(AimButton);
        if (aiming && !OverHud()) rally.RallyAt(PointerCube());
    }

    /// <summary>Bound to the Rally button: the units go for the cube in the middle of the view.</summary>
    public void RallyAtViewCentre()
    {
        var rally = Rally.Instance;
        if (rally.IsAlive()) rally.RallyAt(ViewCentreCube());
    }

    private bool OverHud()
    {
        var events = EventSystem.For(World);
        return events.IsPointerOverUI(events.CurrentPointerPosition, GameLayers.UI);
    }

    private static Cube? PointerCube()
    {
        var picker = Raycaster.Instance;
        return picker.IsAlive() ? picker.GetRaycastUpdate() : null;
    }

    private Cube? ViewCentreCube()
    {
        var picker = Raycaster.Instance;
        var input = World.Input;
        return picker.IsAlive() ? picker.PickAt(new Vec2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f)) : null;
    }
}
