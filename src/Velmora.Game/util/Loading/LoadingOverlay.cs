using System.Collections;
using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Scripts.Util;

/// <summary>
/// A full-screen cover with one line of text ("Saving…") that stays until it is told to fade out.
/// It lives across scene loads. <see cref="LoadingOverlayDisposable"/> keeps it up for a scope.
/// </summary>
public class LoadingOverlay : Singleton<LoadingOverlay>
{
    public SceneObject? container;
    public Text? text;

    private readonly CoverFade _fade = new();

    public bool IsShowing => container.IsAlive() && container.ActiveSelf;
    public bool IsFading => _fade.Running > 0;

    protected override void OnRegistered() => KeepAliveAcrossScenes();

    /// <summary>Shows the overlay with <paramref name="text"/>. A fade-out under way still hides it when it ends.</summary>
    public void StartLoading(string text)
    {
        if (container.IsAlive()) container.SetActive(true);
        if (this.text is not null) this.text.text = text;
    }

    /// <summary>Fades the overlay out, starting over from how it looks now if a fade was already running.</summary>
    public void StartFadeOut()
    {
        StopAllSequences();
        _fade.Abandon();
        StartSequence(FadeOut());
    }

    private IEnumerator FadeOut() => _fade.Run(container);
}

/// <summary>Keeps the loading overlay up for its own lifetime: <c>using (new LoadingOverlayDisposable("Saving")) { … }</c>.</summary>
public sealed class LoadingOverlayDisposable : IDisposable
{
    private bool disposed;

    public LoadingOverlayDisposable(string text)
    {
        var overlay = LoadingOverlay.Instance;
        if (overlay.IsAlive()) overlay.StartLoading(text);
    }

    public void Dispose()
    {
        // Twice would restart the fade for nothing.
        if (disposed) return;
        disposed = true;
        var overlay = LoadingOverlay.Instance;
        if (overlay.IsAlive()) overlay.StartFadeOut();
    }
}
