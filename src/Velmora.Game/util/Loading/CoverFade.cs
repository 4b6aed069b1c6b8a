using System.Collections;
using Velmora.Engine;

namespace Velmora.Scripts.Util;

/// <summary>
/// The one-second fade-out both full-screen covers share: images drop to transparent on a straight line,
/// labels lose the same share of what alpha they have left every frame (so they go first), then the cover
/// hides and every element gets its colour back, ready for the next showing.
/// </summary>
/// <remarks>
/// A cover may start a fade while another is still running (the loading screen) or restart one half way
/// (the overlay). The colours put back are always the ones the cover had before the first of those fades,
/// never a half-faded copy, so a cover cannot grow fainter with every interrupted fade.
/// </remarks>
internal sealed class CoverFade
{
    private Dictionary<Graphic, Rgba>? original;
    private int running;

    /// <summary>The number of fades under way on this cover.</summary>
    public int Running => running;

    /// <summary>Forget fades that were stopped from outside; the colours they saved stay to be put back.</summary>
    public void Abandon() => running = 0;

    public IEnumerator Run(SceneObject? container)
    {
        if (!EngineObject.Alive(container)) yield break;
        var images = container.GetComponentsInChildren<Image>();
        var texts = container.GetComponentsInChildren<Text>();
        original ??= new Dictionary<Graphic, Rgba>(ReferenceEqualityComparer.Instance);
        foreach (var g in images) original.TryAdd(g, g.color);
        foreach (var g in texts) original.TryAdd(g, g.color);
        running++;

        var clock = container.World.Clock;
        float t = 0f;
        do
        {
            t += clock.UnscaledDeltaTime;
            float keep = 1f - MathUtil.Clamp01(t);
            foreach (var image in images)
                if (EngineObject.Alive(image)) image.color = image.color.WithAlpha(keep);
            foreach (var text in texts)
                if (EngineObject.Alive(text)) text.color = text.color.WithAlpha(text.color.a * keep);
            yield return Wait.NextFrame;
        } while (t < 1f);

        if (EngineObject.Alive(container)) container.SetActive(false);
        foreach (var g in images) Restore(g);
        foreach (var g in texts) Restore(g);
        running = Math.Max(0, running - 1);
        if (running == 0) original = null;
    }

    private void Restore(Graphic g)
    {
        if (original is not null && EngineObject.Alive(g) && original.TryGetValue(g, out var c)) g.color = c;
    }
}
