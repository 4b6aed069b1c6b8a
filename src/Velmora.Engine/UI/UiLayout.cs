namespace Velmora.Engine;

/// <summary>One graphic to draw, with where it lands on screen this frame.</summary>
public readonly record struct UiItem(Graphic graphic, Rect screenRect, UiPlacement placement, Canvas canvas);

/// <summary>
/// Lays out every active canvas of a world for a screen size and lists its graphics in drawing order:
/// canvases by sorting order (then creation order), each depth first in hierarchy order, so later
/// siblings draw over earlier ones. The renderer draws the list forward; the pointer tests it backward.
/// </summary>
public static class UiLayout
{
    [ThreadStatic] private static List<Canvas>? canvasBuffer;

    public static void Build(World world, int screenWidth, int screenHeight, List<UiItem> items)
    {
        items.Clear();
        var canvases = canvasBuffer ??= new List<Canvas>();
        canvases.Clear();
        var all = world.GetRegistry<Canvas>().Items;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || IsNested(c)) continue;
            // Stable insertion by sorting order: equal orders keep creation order.
            int at = canvases.Count;
            while (at > 0 && canvases[at - 1].sortingOrder > c.sortingOrder) at--;
            canvases.Insert(at, c);
        }
        foreach (var canvas in canvases)
        {
            var placement = canvas.GetPlacement(screenWidth, screenHeight);
            AddGraphics(canvas.SceneObject, placement, canvas, items);
            Walk(canvas.Transform, placement, canvas, items, screenWidth, screenHeight);
        }
        canvases.Clear();
    }

    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } outer && outer.IsActiveAndEnabled) return true;
        return false;
    }

    private static void Walk(Transform parent, in UiPlacement parentPlacement, Canvas canvas, List<UiItem> items, int w, int h)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            // A canvas inside a canvas is drawn inline, laid out as its own full screen.
            var inner = obj.GetComponent<Canvas>();
            UiPlacement placement;
            if (inner is not null && inner.Enabled) placement = inner.GetPlacement(w, h);
            else
            {
                var rt = obj.GetComponent<RectTransform>();
                placement = rt is null ? parentPlacement : rt.Resolve(parentPlacement);
            }
            AddGraphics(obj, placement, canvas, items);
            Walk(obj.Transform, placement, canvas, items, w, h);
        }
    }

    private static void AddGraphics(SceneObject obj, in UiPlacement placement, Canvas canvas, List<UiItem> items)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                items.Add(new UiItem(g, placement.ScreenRect, placement, canvas));
    }
}
