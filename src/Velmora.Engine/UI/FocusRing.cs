namespace Velmora.Engine;

/// <summary>
/// The ring around the control that holds focus: a bright band with a dark rim outside it, so it reads on a pale
/// button and over a dark board alike. It lives on a canvas of its own above every other, in screen pixels, and
/// takes no pointer.
/// </summary>
public sealed class FocusRing : Component
{
    // White, not the gold the game marks its choices with (the chosen colour, the current tab).
    public static readonly Rgba RingColor = new(1f, 1f, 1f, 1f);
    public static readonly Rgba RimColor = new(0.08f, 0.05f, 0.01f, 0.85f);
    /// <summary>Above the game's canvases and its advertisements' (which hide the ring anyway).</summary>
    public const int SortingOrder = 100_000;
    public const float Width = 4f, Rim = 2f, Gap = 3f;

    private readonly RectTransform[] bands = new RectTransform[8];
    private Rect shown;

    internal static FocusRing Create(World world)
    {
        var root = world.CreateObject("Focus Ring");
        root.AddComponent<Canvas>(c =>
        {
            c.scaleWithScreenSize = false;
            c.constantScaleFactor = 1f;
            c.sortingOrder = SortingOrder;
        });
        var ring = root.AddComponent<FocusRing>();
        for (int i = 0; i < 8; i++)
        {
            var rt = RectTransform.Create(i < 4 ? "Rim" : "Band", root.Transform);
            rt.SetAnchor(Vec2.Zero).SetPivot(Vec2.Zero);
            rt.SceneObject.AddComponent<Image>(img =>
            {
                img.color = i < 4 ? RimColor : RingColor;
                img.raycastTarget = false;
            });
            ring.bands[i] = rt;
        }
        root.SetActive(false);
        return ring;
    }

    internal void Show(Rect around)
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (around == shown) return;
        shown = around;
        float outer = Gap + Width;
        Frame(0, around, outer + Rim, Width + 2f * Rim);
        Frame(4, around, outer, Width);
    }

    private void Frame(int at, Rect r, float outset, float thickness)
    {
        float x0 = r.xMin - outset, y0 = r.yMin - outset, x1 = r.xMax + outset, y1 = r.yMax + outset;
        Place(bands[at], x0, y1 - thickness, x1 - x0, thickness);     // top
        Place(bands[at + 1], x0, y0, x1 - x0, thickness);             // bottom
        Place(bands[at + 2], x0, y0, thickness, y1 - y0);             // left
        Place(bands[at + 3], x1 - thickness, y0, thickness, y1 - y0); // right
    }

    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchoredPosition = new Vec2(x, y);
        rt.sizeDelta = new Vec2(w, h);
    }

    internal void Hide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
