using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Where the board can be seen: the part of the screen the match HUD leaves free (between the top bar, the spell
/// bar and the upgrade panel), and the ground points the camera's rays reach.
/// </summary>
public static class CameraFraming
{
    /// <summary>Pixels kept clear around the HUD's panels.</summary>
    public const float Margin = 12f;

    /// <summary>
    /// The screen rectangle (pixels, origin bottom left) the match HUD leaves free; the whole screen when there is
    /// no HUD. The upgrade panel (right, or its folded strip), the spell bar (bottom) and the top bar (coins and level)
    /// bound it.
    /// </summary>
    public static Rect FreeArea(World world, int width, int height)
    {
        float xMin = 0f, xMax = width, yMin = 0f, yMax = height;
        var gm = GameManager.Instance;
        var hud = gm.IsAlive() ? gm.GetGameUi() : null;
        if (hud.IsAlive())
        {
            var t = hud.Transform;
            if (Visible(t, "Upgrades", width, height) is { } upgrades) xMax = MathF.Min(xMax, upgrades.xMin - Margin);
            if (Visible(t, "Spell Bar", width, height) is { } bar) yMin = MathF.Max(yMin, bar.yMax + Margin);
            if (Visible(t, "Level Progress", width, height) is { } level) yMax = MathF.Min(yMax, level.yMin - Margin);
            if (Visible(t, "Coins", width, height) is { } coins) yMax = MathF.Min(yMax, coins.yMin - Margin);
            // The ranking's column down the left: the board's middle is seen to the right of it.
            if (Visible(t, "Ranking", width, height) is { } ranking) xMin = MathF.Max(xMin, ranking.xMax + Margin);
        }
        if (xMax - xMin < width * 0.25f) xMax = xMin + width * 0.25f;
        if (yMax - yMin < height * 0.25f) yMax = yMin + height * 0.25f;
        return Rect.FromMinMax(new Vec2(xMin, yMin), new Vec2(xMax, yMax));
    }

    private static Rect? Visible(Transform hud, string name, int width, int height)
    {
        var t = hud.Find(name);
        if (t is null || !t.SceneObject.ActiveInHierarchy) return null;
        var rt = t.SceneObject.GetComponent<RectTransform>();
        return rt?.GetScreenRect(width, height);
    }

    /// <summary>Where the camera's ray through <paramref name="screen"/> meets the level plane at <paramref name="planeY"/>; null when it points above the horizon.</summary>
    public static Vec3? Ground(Camera camera, Vec2 screen, float planeY, int width, int height)
    {
        var ray = camera.ViewportPointToRay(new Vec3(screen.X / Math.Max(width, 1), screen.Y / Math.Max(height, 1), 0f));
        if (ray.direction.Y >= -1e-4f) return null;
        float t = (planeY - ray.origin.Y) / ray.direction.Y;
        return t < 0f ? null : ray.GetPoint(t);
    }
}
