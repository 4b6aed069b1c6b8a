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

    /// <summary>How long, in real seconds, one finger rests on the board before the balls rally there.</summary>
    public const float LongPressSeconds = 0.5f;

    /// <summary>How far, in pixels, the resting finger may wander; further, and it is a drag that pans the view.</summary>
    public const float LongPressSlop = 12f;

    private int pressFinger = -1;
    private Vec2 pressStart;
    private float pressHeld;
    private bool pressDone;

    protected override void OnUpdate()
    {
        var rally = Rally.Instance;
        bool longPress = LongPress(out var pressAt);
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
        if (longPress)
        {
            if (!OverHud(pressAt)) rally.RallyAt(CubeAt(pressAt));
            return;
        }
        // Held, or a quick click that went down and up between two frames.
        bool aiming = input.GetMouseButton(AimButton) || input.GetMouseButtonDown(AimButton);
        if (aiming && !OverHud()) rally.RallyAt(PointerCube());
    }

    /// <summary>
    /// True once in a press when a lone finger has rested long enough: the touch screen's way to aim. A second
    /// finger (a pinch) or a wander past the slop makes the press a gesture of the camera's instead.
    /// </summary>
    private bool LongPress(out Vec2 at)
    {
        var input = World.Input;
        at = default;
        if (input.TouchCount != 1)
        {
            pressFinger = -1;
            return false;
        }
        var touch = input.GetTouch(0);
        if (touch.phase == TouchPhase.Began || touch.fingerId != pressFinger)
        {
            pressFinger = touch.fingerId;
            pressStart = touch.position;
            pressHeld = 0f;
            pressDone = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            return false;
        }
        if (pressDone) return false;
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled || Vec2.Distance(touch.position, pressStart) > LongPressSlop)
        {
            pressDone = true;
            return false;
        }
        pressHeld += World.Clock.UnscaledDeltaTime;
        if (pressHeld < LongPressSeconds) return false;
        pressDone = true;
        at = touch.position;
        return true;
    }

    /// <summary>Bound to the Rally button: the units go for the cube in the middle of the view.</summary>
    public void RallyAtViewCentre()
    {
        var rally = Rally.Instance;
        if (rally.IsAlive()) rally.RallyAt(ViewCentreCube());
    }

    private bool OverHud() => OverHud(EventSystem.For(World).CurrentPointerPosition);

    private bool OverHud(Vec2 screen) => EventSystem.For(World).IsPointerOverUI(screen, GameLayers.UI);

    private static Cube? CubeAt(Vec2 screen)
    {
        var picker = Raycaster.Instance;
        return picker.IsAlive() ? picker.PickAt(screen) : null;
    }

    private Cube? PointerCube() => CubeAt(EventSystem.For(World).CurrentPointerPosition);

    private Cube? ViewCentreCube() => CubeAt(new Vec2(World.Input.ScreenWidth * 0.5f, World.Input.ScreenHeight * 0.5f));
}
