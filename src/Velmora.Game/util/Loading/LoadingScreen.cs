using System.Collections;
using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Scripts.Util;

/// <summary>
/// The full-screen cover shown while something is prepared: a random background, a random tip and a bar
/// that fills evenly over the minimum time. It stays up until that time has passed and every announced
/// progress step has been reported, then fades out over one second of real time (also while paused).
/// It lives across scene loads, so it can cover the change from one scene to the next.
/// </summary>
public class LoadingScreen : Singleton<LoadingScreen>
{
    private int _allProgress;
    private int _doneProgress;

    public SceneObject? container;
    public SceneObject? bgImage;
    public Slider? loadingBar;
    public Texture2D[] backgrounds = [];
    public string[] tips = [];
    public Text? tipText;

    private readonly CoverFade _fade = new();

    public int DoneProgress => _doneProgress;
    public int AllProgress => _allProgress;

    /// <summary>True while the cover is up.</summary>
    public bool IsShowing => container.IsAlive() && container.ActiveSelf;

    /// <summary>True while a fade-out is under way.</summary>
    public bool IsFading => _fade.Running > 0;

    protected override void OnRegistered() => KeepAliveAcrossScenes();

    /// <summary>Shows the cover for at least <paramref name="minTime"/> real seconds and until <paramref name="allProgression"/> steps were reported.</summary>
    public void StartLoading(float minTime, int allProgression)
    {
        _allProgress = allProgression;
        _doneProgress = 0;
        if (backgrounds.Length > 0 && bgImage.IsAlive())
        {
            var image = bgImage.GetComponent<Image>();
            if (image is not null) image.sprite = backgrounds[Rng.Range(0, backgrounds.Length)];
        }
        if (container.IsAlive()) container.SetActive(true);
        if (tips.Length > 0 && tipText is not null) tipText.text = tips[Rng.Range(0, tips.Length)];
        if (loadingBar.IsAlive()) loadingBar.value = 0f;
        // An earlier loading's bar keeps running; it ends on its own once its own test passes.
        StartSequence(FillBar(minTime));
    }

    public void AddProgression(int p) => _doneProgress += p;

    /// <summary>Fades the cover out now, whatever the bar shows.</summary>
    public void StartFadeOut() => StartSequence(FadeOut());

    private IEnumerator FillBar(float minSecs)
    {
        yield return Wait.EndOfFrame;
        float timer = 0f;
        while (!(_doneProgress >= _allProgress && timer >= minSecs))
        {
            if (loadingBar.IsAlive() && loadingBar.value < 1f)
            {
                // No minimum time fills the bar at once (and keeps 0/0 from reading as an empty bar).
                float dt = Time.unscaledDeltaTime;
                loadingBar.value += minSecs > 0f ? dt / minSecs : 1f;
            }
            timer += Time.unscaledDeltaTime;
            yield return Wait.NextFrame;
        }
        StartSequence(FadeOut());
    }

    private IEnumerator FadeOut() => _fade.Run(container);
}
