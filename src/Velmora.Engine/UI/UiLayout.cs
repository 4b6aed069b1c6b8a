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

    /// <summary>
    /// The world's layout for this screen size, built again only when something it reads has changed since
    /// the last call (see <see cref="World.UiLayoutVersion"/>), so an unchanged HUD costs nothing to draw or to
    /// hit-test again. The list belongs to the world: read it, do not keep or change it.
    /// </summary>
    public static IReadOnlyList<UiItem> Current(World world, int screenWidth, int screenHeight)
    {
        var cache = world.UiLayout;
        if (cache.IsValid(world, screenWidth, screenHeight)) return cache.Items;
        Build(world, screenWidth, screenHeight, cache.Items);
        cache.Remember(world, screenWidth, screenHeight);
        return cache.Items;
    }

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

/// <summary>The last layout built for a world, with what it was built from.</summary>
internal sealed class UiLayoutCache
{
    public readonly List<UiItem> Items = new();
    private int version = -1, width, height;
    // Canvases carry settings the layout reads without telling anyone (order, scaling): checked each time.
    private readonly List<(Canvas canvas, bool active, int order, float scale)> canvases = new();

    /// <summary>Layouts built so far; an unchanged world asks again without adding one.</summary>
    public int Builds { get; private set; }

    public bool IsValid(World world, int w, int h)
    {
        if (version != world.UiLayoutVersion || width != w || height != h) return false;
        var all = world.GetRegistry<Canvas>().Items;
        if (all.Count != canvases.Count) return false;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            var (canvas, active, order, scale) = canvases[i];
            if (!ReferenceEquals(c, canvas) || c.IsActiveAndEnabled != active || c.sortingOrder != order || c.GetScaleFactor(w, h) != scale) return false;
        }
        return true;
    }

    public void Remember(World world, int w, int h)
    {
        // Taken after the build: the layout's own writes (driven positions, canvas scales) are part of it.
        version = world.UiLayoutVersion;
        width = w;
        height = h;
        canvases.Clear();
        var all = world.GetRegistry<Canvas>().Items;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            canvases.Add((c, c.IsActiveAndEnabled, c.sortingOrder, c.GetScaleFactor(w, h)));
        }
        Builds++;
    }
}
