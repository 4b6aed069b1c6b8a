using Velmora.Engine;

namespace Velmora.Util;

/// <summary>Pointer and canvas helpers.</summary>
public static partial class Tools
{
    /// <summary>Whether any interface element, on any layer, lies under the pointer.</summary>
    public static bool IsPointerOverUIObject()
    {
        var events = EventSystem.current;
        var hits = PointerHits;
        events.RaycastAll(events.CurrentPointerPosition, hits);
        bool any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    /// <summary>A screen point (pixels, origin bottom left) as a position on <paramref name="canvas"/>; z is ignored.</summary>
    public static Vec3 ScreenToCanvasPosition(Canvas canvas, Vec3 screenPosition)
    {
        var input = World.Current.Input;
        var viewport = new Vec3(screenPosition.X / Math.Max(input.ScreenWidth, 1), screenPosition.Y / Math.Max(input.ScreenHeight, 1), 0f);
        return ViewportToCanvasPosition(canvas, viewport);
    }

    /// <summary>A viewport point (0..1 across the screen) as a position on <paramref name="canvas"/>, in its scaled units.</summary>
    public static Vec3 ViewportToCanvasPosition(Canvas canvas, Vec3 viewportPosition)
    {
        var size = canvas.rect.size;
        var scale = canvas.Transform.LocalScale;
        return new Vec3(viewportPosition.X * size.X * scale.X, viewportPosition.Y * size.Y * scale.Y, 0f);
    }

    // One list per thread, so the pointer test allocates nothing however often it runs.
    [ThreadStatic] private static List<UiRaycastResult>? pointerHits;
    private static List<UiRaycastResult> PointerHits => pointerHits ??= new List<UiRaycastResult>();
}
