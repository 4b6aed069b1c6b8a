namespace Velmora.Engine;

/// <summary>
/// Root of a screen overlay. Its UI children (objects with a <see cref="RectTransform"/>) are laid out
/// in canvas units; with <see cref="scaleWithScreenSize"/> a canvas unit is one pixel of
/// <see cref="referenceResolution"/>, scaled to the real screen by matching width and height.
/// Canvases draw in <see cref="sortingOrder"/> order (higher on top), then in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layer the UI lives on; the camera's pointer test looks for it.</summary>
    public const int UiLayer = 5;

    /// <summary>Screen size the layout is authored for.</summary>
    public Vec2 referenceResolution = new(1280, 720);

    /// <summary>0 matches the reference width, 1 the reference height, between blends them (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>
    /// How the scale follows the screen: by <see cref="matchWidthOrHeight"/>, or expanding so the canvas is at
    /// least the reference size both ways (on a screen of another shape the layout gains room, never loses it).
    /// </summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>Scale with the screen; when false every canvas unit is <see cref="constantScaleFactor"/> pixels.</summary>
    public bool scaleWithScreenSize = true;
    public float constantScaleFactor = 1f;

    /// <summary>Higher canvases draw over lower ones and receive the pointer first.</summary>
    public int sortingOrder;

    internal override bool AffectsUiLayout => true;

    /// <summary>
    /// Screen pixels per canvas unit for a screen of the given size: what fits the reference layout, or the player's
    /// interface size (<see cref="EventSystem.InterfaceScale"/>) where one is chosen, never more than fits, so a
    /// larger interface can not push the layout off the screen.
    /// </summary>
    public float GetScaleFactor(int screenWidth, int screenHeight)
    {
        float fit = FitScaleFactor(screenWidth, screenHeight);
        if (!scaleWithScreenSize || !IsAttached) return fit;
        float chosen = EventSystem.For(World).InterfaceScale;
        return chosen > 0f ? MathF.Min(fit, chosen) : fit;
    }

    /// <summary>Screen pixels per canvas unit that fit the reference layout on a screen of the given size.</summary>
    public float FitScaleFactor(int screenWidth, int screenHeight)
    {
        if (!scaleWithScreenSize) return constantScaleFactor > 0f ? constantScaleFactor : 1f;
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        if (screenMatchMode == ScreenMatchMode.Expand)
            return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        // Blending in log space keeps the scale symmetric: double width and half height cancel out at 0.5.
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Screen pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor => GetScaleFactor(World.Input.ScreenWidth, World.Input.ScreenHeight);

    /// <summary>Size of the canvas in canvas units on the current screen.</summary>
    public Vec2 Size
    {
        get
        {
            var sf = ScaleFactor;
            return new Vec2(World.Input.ScreenWidth / sf, World.Input.ScreenHeight / sf);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units, centred on its pivot like any element's.</summary>
    public Rect rect
    {
        get
        {
            var s = Size;
            return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
        }
    }

    internal UiPlacement GetPlacement(int screenWidth, int screenHeight)
    {
        float sf = GetScaleFactor(screenWidth, screenHeight);
        var size = new Vec2(screenWidth / sf, screenHeight / sf);
        // The canvas's transform carries the scale, so code that reads its local scale sees pixels per unit.
        var ls = Transform.LocalScale;
        if (ls.X != sf || ls.Y != sf) Transform.LocalScale = new Vec3(sf, sf, 1f);
        return new UiPlacement(new Vec2(screenWidth * 0.5f, screenHeight * 0.5f), new Vec2(sf, sf), new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y));
    }

    internal protected override void OnAttachedToWorld()
    {
        if (SceneObject.Layer == 0) SceneObject.Layer = UiLayer;
        World.GetRegistry<Canvas>().Add(this);
    }

    internal protected override void OnDetachedFromWorld() => World.GetRegistry<Canvas>().Remove(this);

    /// <summary>Code that converts screen points to canvas points reads the scale from the transform, so set it at once.</summary>
    protected internal override void OnCreate() => GetPlacement(World.Input.ScreenWidth, World.Input.ScreenHeight);

    protected internal override void OnUpdate() => EventSystem.For(World).Process();
}

public enum ScreenMatchMode { MatchWidthOrHeight, Expand }

/// <summary>Where an element sits on screen: its pivot in pixels, pixels per local unit, and its rectangle around the pivot.</summary>
public readonly record struct UiPlacement(Vec2 origin, Vec2 scale, Rect localRect)
{
    public Rect ScreenRect
    {
        get
        {
            var a = origin + scale * localRect.min;
            var b = origin + scale * localRect.max;
            return Rect.FromMinMax(Vec2.Min(a, b), Vec2.Max(a, b));
        }
    }

    /// <summary>One number for sizes that do not stretch (font size, corner radius).</summary>
    public float UniformScale => MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}
