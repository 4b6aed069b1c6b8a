namespace Velmora.Engine;

/// <summary>Anything a canvas draws: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Rgba color = Rgba.white;

    /// <summary>Hit by the pointer (blocks the board and receives clicks); switch off for decoration.</summary>
    public bool raycastTarget = true;

    private RectTransform? rectTransform;
    internal Selectable? tintSource;

    internal override bool AffectsUiLayout => true;

    public RectTransform? RectTransform
    {
        get
        {
            if (!EngineObject.Alive(rectTransform)) rectTransform = GetComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The colour drawn: <see cref="color"/> times the state tint of the button or field it belongs to.</summary>
    public Rgba DrawColor => Tinted(color);

    /// <summary>
    /// Any colour of this graphic (its rim, say) as its state shows it: greyed while disabled when the control
    /// asks for it, then times the state tint. Graphics no control tints come back unchanged.
    /// </summary>
    public Rgba Tinted(Rgba c)
    {
        if (!EngineObject.Alive(tintSource) || tintSource.targetGraphic != this) return c;
        if (tintSource.disabledGrey > 0f && tintSource.transition != Transition.None && tintSource.CurrentState == SelectionState.Disabled)
        {
            float grey = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            c = Rgba.Lerp(c, new Rgba(grey, grey, grey, c.a), tintSource.disabledGrey);
        }
        return c * tintSource.CurrentTint;
    }

    /// <summary>Screen rectangle on the current screen.</summary>
    public Rect GetScreenRect() => RectTransform?.GetScreenRect() ?? default;
}
