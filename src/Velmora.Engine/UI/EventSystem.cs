
namespace Velmora.Engine;

/// <summary>One UI element under a screen point.</summary>
public readonly record struct UiRaycastResult(Graphic graphic, SceneObject gameObject, int layer, Rect screenRect);

/// <summary>
/// The pointer's side of the UI, one per world: lists the elements under a screen point (topmost first),
/// and every frame turns the left mouse button or the first touch into hover, press, click, slider drags
/// and text-field focus. The first active canvas runs it once per frame from its every-frame step.
/// </summary>
public sealed class EventSystem
{

    private readonly List<UiRaycastResult> hits = new();
    private int processedFrame = -1;
    private Selectable? hovered;
    private Selectable? pressed;
    private InputField? focused;

    private EventSystem(World world)
    {
        World = world;
        Navigation = new FocusNavigation(world, this);
    }

    /// <summary>
    /// The player's interface size in screen pixels per canvas unit for the canvases that scale with the screen
    /// (1 = the layout's own size); 0 leaves each canvas at what fits the window. Capped per canvas at what fits.
    /// </summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set
        {
            value = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (value == interfaceScale) return;
            interfaceScale = value;
            World.MarkUiLayoutDirty();
        }
    }
    private float interfaceScale;

    /// <summary>Keyboard and controller focus over the same controls.</summary>
    public FocusNavigation Navigation { get; }

    public static EventSystem For(World world) => world.Services.GetOrAdd(static w => new EventSystem(w));

    /// <summary>The event system of the current world.</summary>
    public static EventSystem current => For(World.Current);

    public World World { get; }

    /// <summary>Where the pointer was when this frame was processed (first touch, else the mouse).</summary>
    public Vec2 PointerPosition { get; private set; }

    public Selectable? Hovered => EngineObject.Alive(hovered) ? hovered : null;

    /// <summary>The pointer came onto a control it can press (the hover tick's cue).</summary>
    public event Action<Selectable>? PointerEntered;
    /// <summary>A control was clicked (raised just before its own click runs).</summary>
    public event Action<Selectable>? Clicked;
    /// <summary>A control that cannot be pressed now (too dear, not ready) was pressed and released over.</summary>
    public event Action<Selectable>? Refused;
    public Selectable? Pressed => EngineObject.Alive(pressed) ? pressed : null;
    public InputField? Focused => EngineObject.Alive(focused) ? focused : null;

    /// <summary>The pointer's current position: the first touch when there is one, else the mouse.</summary>
    public Vec2 CurrentPointerPosition
    {
        get
        {
            var input = World.Input;
            return input.TouchCount > 0 ? input.GetTouch(0).position : input.MousePosition;
        }
    }

    /// <summary>Every raycast-target graphic whose rectangle holds <paramref name="screenPoint"/>, topmost first.</summary>
    public void RaycastAll(Vec2 screenPoint, List<UiRaycastResult> results)
    {
        results.Clear();
        var items = UiLayout.Current(World, World.Input.ScreenWidth, World.Input.ScreenHeight);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.graphic.raycastTarget || !item.screenRect.Contains(screenPoint)) continue;
            var obj = item.graphic.SceneObject;
            results.Add(new UiRaycastResult(item.graphic, obj, obj.Layer, item.screenRect));
        }
    }

    /// <summary>Whether any element on <paramref name="layer"/> lies under the point.</summary>
    public bool IsPointerOverUI(Vec2 screenPoint, int layer = Canvas.UiLayer)
    {
        RaycastAll(screenPoint, hits);
        foreach (var h in hits)
            if (h.layer == layer) return true;
        return false;
    }

    /// <summary>Whether the pointer (any touch, else the mouse) is over a UI element; the camera leaves such input alone.</summary>
    public bool IsPointerOverUI()
    {
        var input = World.Input;
        if (input.TouchCount > 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
                if (IsPointerOverUI(input.GetTouch(i).position)) return true;
            return false;
        }
        return IsPointerOverUI(input.MousePosition);
    }

    internal void SetFocus(InputField field)
    {
        if (focused == field) return;
        var old = focused;
        focused = field;
        if (EngineObject.Alive(old)) old.DeactivateInputField();
    }

    internal void ClearFocus(InputField field)
    {
        if (focused == field) focused = null;
    }

    /// <summary>Runs this frame's pointer and typing; later calls in the same frame do nothing.</summary>
    public void Process()
    {
        int frame = World.Clock.FrameCount;
        if (processedFrame == frame) return;
        processedFrame = frame;

        var input = World.Input;
        Vec2 pos;
        bool down, up, held, present;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            pos = t.position;
            down = t.phase == TouchPhase.Began;
            up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
            present = true;
        }
        else
        {
            pos = input.MousePosition;
            down = input.GetMouseButtonDown(MouseButton.Left);
            up = input.GetMouseButtonUp(MouseButton.Left);
            held = input.GetMouseButton(MouseButton.Left);
            present = input.PointerInWindow || held || up;
        }
        PointerPosition = pos;

        // Only the topmost element counts: whatever it belongs to gets the pointer, even when it cannot act on it.
        Selectable? target = null;
        if (present)
        {
            RaycastAll(pos, hits);
            if (hits.Count > 0) target = hits[0].gameObject.GetComponentInParent<Selectable>();
        }

        if (!EngineObject.Alive(hovered)) hovered = null;
        if (hovered != target)
        {
            if (hovered is not null) hovered.IsPointerInside = false;
            hovered = target;
            if (target is not null)
            {
                target.IsPointerInside = true;
                if (target.IsInteractable()) PointerEntered?.Invoke(target);
            }
        }

        if (!EngineObject.Alive(pressed)) pressed = null;
        if (down)
        {
            if (pressed is not null) pressed.IsPointerDown = false;
            pressed = target;
            var field = Focused;
            if (field is not null && field != target) field.DeactivateInputField();
            if (target is not null && target.IsInteractable())
            {
                target.IsPointerDown = true;
                target.PointerDown(pos);
            }
        }
        else if (held && pressed is not null && pressed.IsPointerDown) pressed.PointerDrag(pos);

        if (up || (!held && pressed is not null))
        {
            var p = pressed;
            pressed = null;
            if (p is not null)
            {
                bool wasDown = p.IsPointerDown;
                p.IsPointerDown = false;
                if (up && p == target)
                {
                    if (wasDown && p.IsInteractable())
                    {
                        Clicked?.Invoke(p);
                        p.PointerClick();
                    }
                    else if (!p.IsInteractable() && p.IsActiveAndEnabled) Refused?.Invoke(p);
                }
            }
        }

        // A touch that ends leaves nothing hovered behind.
        if (input.TouchCount > 0 && up && hovered is not null)
        {
            hovered.IsPointerInside = false;
            hovered = null;
        }

        // Before typing: the Enter that ends a name must not also press the control that holds focus.
        var typing = Focused;
        Navigation.Process();
        // A field that focus just opened starts with the next frame, not with the key that opened it.
        if (typing is not null && typing == Focused) typing.ProcessTyping(input);
    }

    /// <summary>Presses a control from the keys or a pad, as a click on it would (a refusal when it cannot be pressed now).</summary>
    internal void Submit(Selectable s)
    {
        if (s.IsInteractable())
        {
            Clicked?.Invoke(s);
            s.Submit();
        }
        else if (s.IsActiveAndEnabled) Refused?.Invoke(s);
    }
}
