namespace Velmora.Engine;

/// <summary>Anything a canvas draws: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Rgba color = Rgba.white;

    /// <summary>Hit by the pointer (blocks the board and receives clicks); switch off for decoration.</summary>
    public bool raycastTarget = true;

    private RectTransform? rectTransform;
    internal Selectable? tintSource;

    public RectTransform? RectTransform
    {
        get
        {
            if (!EngineObject.Alive(rectTransform)) rectTransform = GetComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The colour drawn: <see cref="color"/> times the state tint of the button or field it belongs to.</summary>
    public Rgba DrawColor =>
        EngineObject.Alive(tintSource) && tintSource.targetGraphic == this ? color * tintSource.CurrentTint : color;

    /// <summary>Screen rectangle on the current screen.</summary>
    public Rect GetScreenRect() => RectTransform?.GetScreenRect() ?? default;
}
