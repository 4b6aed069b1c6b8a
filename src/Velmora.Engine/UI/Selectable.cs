namespace Velmora.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>How a control shows its state: by tinting its target graphic, or not at all.</summary>
public enum Transition { ColorTint, None }

/// <summary>Tints of a control's states, multiplied into its target graphic's colour.</summary>
public record struct ColorBlock(Rgba normalColor, Rgba highlightedColor, Rgba pressedColor, Rgba disabledColor)
{
    public static readonly ColorBlock Default = new(
        Rgba.white,
        new Rgba(0.94f, 0.94f, 0.94f, 1f),
        new Rgba(0.78f, 0.78f, 0.78f, 1f),
        new Rgba(0.7f, 0.7f, 0.7f, 0.55f));
}

/// <summary>
/// Base of the controls the pointer works (button, slider, input field). The event system tells it when
/// the pointer is over it and when it is held down; it shows that through the tint of its target graphic
/// and a small shrink while pressed.
/// </summary>
public abstract class Selectable : Component
{
    private bool isInteractable = true;
    private Graphic? target;

    public ColorBlock colors = ColorBlock.Default;
    public Transition transition = Transition.ColorTint;

    /// <summary>Scale while pressed; 1 for none.</summary>
    public float pressedScale = 0.96f;

    /// <summary>
    /// 0..1: how far a disabled control's graphic turns grey (before the disabled tint), so a coloured
    /// button reads as unavailable at a glance instead of merely darker.
    /// </summary>
    public float disabledGrey;

    /// <summary>Whether keys and the pad can move focus onto it (off for controls that only the pointer needs).</summary>
    public bool navigable = true;

    /// <summary>Whether it keeps its place in the focus order while it cannot be pressed (a buy button too dear for now).</summary>
    internal virtual bool FocusableWhenDisabled => false;

    /// <summary>A direction key while it holds focus; true when it used the key itself (a slider stepping).</summary>
    internal virtual bool Navigate(NavDirection direction) => false;

    /// <summary>Enter, Space or the pad's A while it holds focus and can be pressed.</summary>
    internal virtual void Submit() => PointerClick();

    /// <summary>Whether it reacts to the pointer; a disabled control still blocks what lies below it.</summary>
    public bool interactable
    {
        get => isInteractable;
        set
        {
            if (isInteractable == value) return;
            isInteractable = value;
            if (!value) IsPointerDown = false;
            UpdatePressScale();
        }
    }

    /// <summary>The graphic that shows the state tint; defaults to the first graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target is not null && target.tintSource == this) target.tintSource = null;
            target = value;
            if (value is not null) value.tintSource = this;
        }
    }

    public bool IsPointerInside { get; internal set; }

    private bool pointerDown;
    public bool IsPointerDown
    {
        get => pointerDown;
        internal set
        {
            pointerDown = value;
            UpdatePressScale();
        }
    }

    /// <summary>Interactable, alive, enabled and on an active object.</summary>
    public bool IsInteractable() => isInteractable && IsActiveAndEnabled;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Rgba CurrentTint => transition == Transition.None ? Rgba.white : CurrentState switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };

    private void UpdatePressScale()
    {
        if (!IsAttached) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt is not null) rt.pressScale = pointerDown && isInteractable ? pressedScale : 1f;
    }

    protected internal override void OnCreate()
    {
        if (target is null) targetGraphic = GetComponent<Graphic>();
    }

    /// <summary>The pointer went down on this control.</summary>
    internal virtual void PointerDown(Vec2 screenPoint) { }

    /// <summary>The pointer moves while held after going down on this control.</summary>
    internal virtual void PointerDrag(Vec2 screenPoint) { }

    /// <summary>Pressed and released over this control while interactable.</summary>
    internal virtual void PointerClick() { }
}
