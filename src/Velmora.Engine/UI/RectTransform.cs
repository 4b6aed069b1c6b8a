namespace Velmora.Engine;

/// <summary>
/// The layout of one UI element inside its parent's rectangle. The anchors are fractions of the parent
/// rectangle; the pivot is a fraction of the element's own rectangle; <see cref="anchoredPosition"/> is
/// the pivot's offset from the anchor point, and <see cref="sizeDelta"/> the size beyond the anchors' span.
/// Units are canvas units. The object's transform follows the layout: its local position is the pivot's
/// offset from the parent's pivot, and writing that local position directly moves the element too.
/// The local scale of the transform scales the element about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vec2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vec2 _sizeDelta = new(100f, 100f), _anchoredPosition;
    private float _pressScale = 1f;

    // Every write that changes the rectangle moves the world's layout on, so hit tests rebuild it only then.
    public Vec2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vec2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vec2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vec2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vec2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    private Vec2 lastDrivenLocal;
    private bool driven;

    /// <summary>Pressed buttons shrink a little; set by the selectable on this object.</summary>
    internal float pressScale
    {
        get => _pressScale;
        set
        {
            if (_pressScale == value) return;
            _pressScale = value;
            if (IsAttached) World.MarkUiLayoutDirty();
        }
    }

    internal override bool AffectsUiLayout => true;

    private void Set(ref Vec2 field, Vec2 value)
    {
        if (field == value) return;
        field = value;
        if (IsAttached) World.MarkUiLayoutDirty();
    }

    /// <summary>The element's rectangle in its own units, around its pivot.</summary>
    public Rect rect => TryResolve(World.Input.ScreenWidth, World.Input.ScreenHeight, out var p) ? p.localRect : new Rect(0, 0, sizeDelta.X, sizeDelta.Y);

    /// <summary>The element's rectangle in screen pixels (origin bottom left, y up) on the current screen.</summary>
    public Rect GetScreenRect() => GetScreenRect(World.Input.ScreenWidth, World.Input.ScreenHeight);

    public Rect GetScreenRect(int screenWidth, int screenHeight) =>
        TryResolve(screenWidth, screenHeight, out var p) ? p.ScreenRect : default;

    /// <summary>The canvas this element is laid out in, or null when it is not under one.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    // --- fluent helpers for templates ---

    public RectTransform SetAnchors(Vec2 min, Vec2 max) { anchorMin = min; anchorMax = max; return this; }
    public RectTransform SetAnchor(Vec2 point) { anchorMin = point; anchorMax = point; return this; }
    public RectTransform SetPivot(Vec2 value) { pivot = value; return this; }
    public RectTransform SetSize(Vec2 value) { sizeDelta = value; return this; }
    public RectTransform SetSize(float width, float height) { sizeDelta = new Vec2(width, height); return this; }
    public RectTransform SetPosition(Vec2 value) { anchoredPosition = value; return this; }
    public RectTransform SetPosition(float x, float y) { anchoredPosition = new Vec2(x, y); return this; }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vec2.Zero;
        anchorMax = Vec2.One;
        pivot = new Vec2(0.5f, 0.5f);
        sizeDelta = new Vec2(-2f * inset, -2f * inset);
        anchoredPosition = Vec2.Zero;
        return this;
    }

    /// <summary>A fresh UI object under <paramref name="parent"/> with a rect transform.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        var obj = parent.SceneObject.World.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    // --- layout ---

    /// <summary>Resolves this element's placement from the canvas down; false when it is not under a canvas.</summary>
    public bool TryResolve(int screenWidth, int screenHeight, out UiPlacement placement)
    {
        var own = GetComponent<Canvas>();
        if (own is not null)
        {
            placement = own.GetPlacement(screenWidth, screenHeight);
            return true;
        }
        if (!TryResolveParent(Transform.Parent, screenWidth, screenHeight, out var parent))
        {
            placement = default;
            return false;
        }
        placement = Resolve(parent);
        return true;
    }

    private static bool TryResolveParent(Transform? t, int w, int h, out UiPlacement placement)
    {
        // Plain objects between UI elements pass their parent's rectangle through unchanged.
        for (; t is not null; t = t.Parent)
        {
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt is not null) return rt.TryResolve(w, h, out placement);
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                placement = canvas.GetPlacement(w, h);
                return true;
            }
        }
        placement = default;
        return false;
    }

    /// <summary>This element's placement inside a parent placed at <paramref name="parent"/>.</summary>
    internal UiPlacement Resolve(in UiPlacement parent)
    {
        var pr = parent.localRect;
        var aMin = pr.min + anchorMin * pr.size;
        var aMax = pr.min + anchorMax * pr.size;
        var size = aMax - aMin + sizeDelta;
        var reference = aMin + (aMax - aMin) * pivot;

        // A direct write to the transform's local position since the last layout moves the element by as much.
        var lp = Transform.LocalPosition;
        var local = new Vec2(lp.X, lp.Y);
        if (driven)
        {
            if (local != lastDrivenLocal) anchoredPosition += local - lastDrivenLocal;
        }
        else if (local != Vec2.Zero) anchoredPosition = local - reference;

        var pivotPos = reference + anchoredPosition;
        if (local != pivotPos) Transform.LocalPosition = new Vec3(pivotPos, lp.Z);
        lastDrivenLocal = pivotPos;
        driven = true;

        var ls = Transform.LocalScale;
        var scale = parent.scale * new Vec2(ls.X, ls.Y) * pressScale;
        var origin = parent.origin + parent.scale * pivotPos;
        return new UiPlacement(origin, scale, new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));
    }

    internal protected override void OnAttachedToWorld()
    {
        if (SceneObject.Layer == 0) SceneObject.Layer = Canvas.UiLayer;
    }

    /// <summary>
    /// The transform follows the layout from the start, so code that moves an element through its local
    /// position before anything was drawn (a ranking row set on the first refresh) keeps the rest of it.
    /// </summary>
    protected internal override void OnCreate() => TryResolve(World.Input.ScreenWidth, World.Input.ScreenHeight, out _);
}
