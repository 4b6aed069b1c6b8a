using System.Collections;
using Velmora.Engine;

namespace Velmora.Util;

/// <summary>
/// Timed sequences for the interface: panel fades and simple moves and scalings. Each returns the routine;
/// the caller starts it on one of its own components, so the sequence ends with that component.
/// </summary>
public static partial class Tools
{
    /// <summary>
    /// Fades every image and label of <paramref name="parent"/> (and its active children) to transparent over
    /// <paramref name="time"/> seconds of game time, then hides the panel and gives every element its alpha back,
    /// so the next fade-in starts from the panel's real look. Shows the panel first. Stands still while paused.
    /// </summary>
    public static IEnumerator FadeOutAllUi(SceneObject parent, float time)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return FadeOutRoutine(parent, time);
    }

    private static IEnumerator FadeOutRoutine(SceneObject parent, float time)
    {
        var images = parent.GetComponentsInChildren<Image>();
        var texts = parent.GetComponentsInChildren<Text>();
        var imageColorDeltas = RecordAlphas(images);
        var textColorDeltas = RecordAlphas(texts);
        parent.SetActive(true);

        var clock = parent.World.Clock;
        float t = 0f;
        while (t < time)
        {
            t += clock.FrameDeltaTime;
            float k = MathUtil.Clamp01(1f - t / time);
            ApplyAlphas(images, imageColorDeltas, k);
            ApplyAlphas(texts, textColorDeltas, k);
            yield return null;
        }
        ApplyAlphas(images, imageColorDeltas, 1f);
        ApplyAlphas(texts, textColorDeltas, 1f);
        parent.SetActive(false);
    }

    /// <summary>
    /// Fades every image and label of <paramref name="parent"/> (and its active children) from transparent up
    /// to the alpha each has now, over <paramref name="time"/> seconds of real time, so it also runs while the
    /// game is paused. The caller shows the panel first; the first step runs at once, so nothing flashes.
    /// </summary>
    public static IEnumerator FadeInAllUi(SceneObject parent, float time)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return FadeInRoutine(parent, time);
    }

    private static IEnumerator FadeInRoutine(SceneObject parent, float time)
    {
        var images = parent.GetComponentsInChildren<Image>();
        var texts = parent.GetComponentsInChildren<Text>();
        var imageColorDeltas = RecordAlphas(images);
        var textColorDeltas = RecordAlphas(texts);

        var clock = parent.World.Clock;
        float t = 0f;
        while (t < time)
        {
            t += clock.UnscaledDeltaTime;
            float k = MathUtil.Clamp01(t / time);
            ApplyAlphas(images, imageColorDeltas, k);
            ApplyAlphas(texts, textColorDeltas, k);
            yield return null;
        }
        ApplyAlphas(images, imageColorDeltas, 1f);
        ApplyAlphas(texts, textColorDeltas, 1f);
    }

    private static float[] RecordAlphas<T>(T[] graphics) where T : Graphic
    {
        var alphas = new float[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) alphas[i] = graphics[i].color.a;
        return alphas;
    }

    private static void ApplyAlphas<T>(T[] graphics, float[] recorded, float k) where T : Graphic
    {
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            // An element destroyed mid-fade simply drops out.
            if (!EngineObject.Alive(g)) continue;
            g.color = g.color.WithAlpha(k * recorded[i]);
        }
    }

    /// <summary>Swings the local position from <paramref name="startPos"/> to <paramref name="endPos"/> along an arc, over game time.</summary>
    public static IEnumerator SLerpObject(SceneObject obj, Vec3 startPos, Vec3 endPos, float time)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return MoveRoutine(obj, startPos, endPos, time, world: false);
    }

    /// <summary>The same arc as <see cref="SLerpObject"/>, in world space.</summary>
    public static IEnumerator SLerpObjectWorldPosition(SceneObject obj, Vec3 startPos, Vec3 endPos, float time)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return MoveRoutine(obj, startPos, endPos, time, world: true);
    }

    private static IEnumerator MoveRoutine(SceneObject obj, Vec3 startPos, Vec3 endPos, float time, bool world)
    {
        var clock = obj.World.Clock;
        float t = 0f;
        while (t < time)
        {
            t += clock.FrameDeltaTime;
            var p = Slerp(startPos, endPos, t / time);
            if (world) obj.Transform.Position = p;
            else obj.Transform.LocalPosition = p;
            yield return null;
        }
        if (world) obj.Transform.Position = endPos;
        else obj.Transform.LocalPosition = endPos;
    }

    /// <summary>
    /// Slides a UI element's anchored position from where it stands when the sequence starts to
    /// <paramref name="endPos"/> over game time, then calls <paramref name="onFinished"/> when given.
    /// </summary>
    public static IEnumerator LerpUiObject(RectTransform obj, Vec2 endPos, float time, Action? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return LerpUiRoutine(obj, endPos, time, onFinished);
    }

    private static IEnumerator LerpUiRoutine(RectTransform obj, Vec2 endPos, float time, Action? onFinished)
    {
        var clock = obj.World.Clock;
        var start = obj.anchoredPosition;
        float t = 0f;
        while (t < time)
        {
            t += clock.FrameDeltaTime;
            obj.anchoredPosition = MathUtil.Lerp(start, endPos, t / time);
            yield return null;
        }
        obj.anchoredPosition = endPos;
        onFinished?.Invoke();
    }

    /// <summary>Scales the object linearly from <paramref name="startScale"/> to <paramref name="endScale"/> over game time.</summary>
    public static IEnumerator LerpObjectScale(SceneObject obj, Vec3 startScale, Vec3 endScale, float time)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return ScaleRoutine(obj, startScale, endScale, time, null);
    }

    /// <summary>
    /// Scales the object between <paramref name="startScale"/> and <paramref name="endScale"/> at the value
    /// the curve has at the elapsed seconds (the curve is written in seconds, not in fractions of the time).
    /// </summary>
    public static IEnumerator LerpObjectScale(SceneObject obj, Vec3 startScale, Vec3 endScale, float time, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(curve);
        return ScaleRoutine(obj, startScale, endScale, time, curve);
    }

    private static IEnumerator ScaleRoutine(SceneObject obj, Vec3 startScale, Vec3 endScale, float time, AnimationCurve? curve)
    {
        var clock = obj.World.Clock;
        float t = 0f;
        while (t < time)
        {
            t += clock.FrameDeltaTime;
            float f = curve is null ? t / time : curve.Evaluate(t);
            obj.Transform.LocalScale = MathUtil.Lerp(startScale, endScale, f);
            yield return null;
        }
        obj.Transform.LocalScale = endScale;
    }

    /// <summary>
    /// Spherical interpolation of two points seen from the origin: the direction turns along the great circle,
    /// the length changes linearly. Falls back to a straight line where a direction is undefined.
    /// </summary>
    internal static Vec3 Slerp(Vec3 a, Vec3 b, float t)
    {
        t = MathUtil.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return StableMath.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vec3.Dot(da, db), -1f, 1f);
        float length = la + (lb - la) * t;
        if (dot > 0.9999f) return Vec3.Normalize(StableMath.Lerp(da, db, t)) * length;

        float angle = StableMath.Acos(dot);
        Vec3 axisDir;
        if (dot < -0.9999f)
        {
            // Opposite directions: any perpendicular will do as the way round.
            var side = MathF.Abs(da.X) < 0.9f ? Vec3.UnitX : Vec3.UnitZ;
            axisDir = Vec3.Normalize(Vec3.Cross(da, side));
            axisDir = Vec3.Normalize(Vec3.Cross(axisDir, da));
        }
        else axisDir = Vec3.Normalize(db - da * dot);
        float theta = angle * t;
        return (da * StableMath.Cos(theta) + axisDir * StableMath.Sin(theta)) * length;
    }
}
