/*
 * Checks the two covers shown during waits: a loading screen with a progress bar, and a plain
 * overlay with a text. Screen and Overlay build one in a headless host and run a first frame; the
 * tests then start it, move time on in fixed frames and watch it fade. A fade works on the
 * graphics' own colours, so several tests compare a snapshot from Colours before and after to
 * prove that the cover can be used again. Both covers are reached through a static Instance, which
 * survives a scene change.
 */
using Velmora.Engine;
using Velmora.Scripts.Util;

namespace Velmora.Game.Tests.Util;

public class LoadingTests
{
    /// <summary>
    /// Twenty frames make a second. The time checks leave a margin of two frames or more, so they
    /// do not hang on the exact frame of a change.
    /// </summary>
    private const float Frame = 0.05f;

    private static (HeadlessHost host, LoadingScreen screen) Screen()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 }, Frame);
        var screen = LoadingTemplate.Screen.Instantiate(host.World);
        host.Step();
        return (host, screen);
    }

    private static (HeadlessHost host, LoadingOverlay overlay) Overlay()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 }, Frame);
        var overlay = LoadingTemplate.Overlay.Instantiate(host.World);
        host.Step();
        return (host, overlay);
    }

    /// <summary>
    /// Takes the colours in hierarchy order and includes inactive graphics, so snapshots from a
    /// visible and a hidden cover can be compared item by item.
    /// </summary>
    private static Rgba[] Colours(SceneObject container) =>
        container.GetComponentsInChildren<Graphic>(includeInactive: true).Select(g => g.color).ToArray();

    [Theory]
    [InlineData(0.5f, 2f)]   // all reported early: the minimum time decides
    [InlineData(5f, 5f)]     // the last report comes late: the bar waits full until then
    public void FadeStartsOnceTheMinimumTimeHasPassedAndEveryStepIsReported(float lastReportAt, float fadeAt)
    {
        var (host, screen) = Screen();
        var before = Colours(screen.container!);
        Time.timeScale = 0f; // the cover counts real time: a paused game does not hold it up
        // The fade needs both conditions: two seconds passed and all three steps reported.
        screen.StartLoading(2f, 3);
        Assert.True(screen.IsShowing);
        Assert.Equal(0f, screen.loadingBar!.value);

        float now = 0f;
        // Takes a time counted from StartLoading and runs only the difference to the last one
        // reached.
        void RunTo(float t) { host.RunSeconds(t - now); now = t; }
        // Two of the three steps are reported at once, so the moment of the third decides the late
        // case.
        screen.AddProgression(1);
        screen.AddProgression(1);
        if (lastReportAt < 1.85f) { RunTo(lastReportAt); screen.AddProgression(1); }

        RunTo(1.85f);
        // An even fill gives 1.85 / 2 = 0.925 here.
        Assert.InRange(screen.loadingBar.value, 0.85f, 0.99f);          // filling evenly over the two seconds
        if (lastReportAt > 1.85f) { RunTo(lastReportAt - 0.1f); screen.AddProgression(1); }
        // In the late case time already stands at 4.9 s, so no frame runs between the last report
        // and the checks: reporting alone does not start the fade, a later frame does.
        RunTo(fadeAt - 0.1f);
        Assert.False(screen.IsFading);
        Assert.True(screen.IsShowing);
        if (fadeAt > 2f) Assert.Equal(1f, screen.loadingBar.value);      // full, waiting for the last step

        // Moves from 0.1 s before the expected moment to 0.15 s after it.
        host.RunSeconds(0.25f);
        Assert.True(screen.IsFading);
        Assert.True(screen.IsShowing);
        host.RunSeconds(1.1f);                                            // one second of fade
        Assert.False(screen.IsShowing);
        Assert.False(screen.IsFading);
        Assert.Equal(before, Colours(screen.container!));                  // ready to be shown again as it was
    }

    [Fact]
    public void NoMinimumTimeFillsTheBarAtOnceAndFadesAsSoonAsProgressIsComplete()
    {
        var (host, screen) = Screen();
        // Without a minimum time the bar no longer waits for the clock, but the one announced step
        // still holds the cover up.
        screen.StartLoading(0f, 1);
        host.Step(2);
        Assert.Equal(1f, screen.loadingBar!.value);
        host.Step(10);
        Assert.False(screen.IsFading);                                    // progress never reported: it stays up
        screen.AddProgression(5);                                         // more than announced counts as done
        host.Step(2);
        Assert.True(screen.IsFading);
    }

    [Fact]
    public void ImagesDropToFullThenFadeWhileLabelsFadeFasterAndBothComeBack()
    {
        var (host, screen) = Screen();
        var bg = screen.bgImage!.GetComponent<Image>()!;
        bg.color = new Rgba(0.8f, 0.7f, 0.6f, 0.5f);
        // The cover's own fade could not begin for a second, so the fade seen in the next checks
        // is the one started by hand.
        screen.StartLoading(1f, 0);
        screen.StartFadeOut();                                           // the first step runs at once
        Assert.Equal(1f - Frame, bg.color.a, 4);                          // nearly full, whatever it had
        Assert.Equal(new Rgba(0.8f, 0.7f, 0.6f, bg.color.a), bg.color);

        host.RunSeconds(0.5f);
        // Images follow 1 - t; labels lose that share of what is left every frame.
        Assert.InRange(bg.color.a, 0.4f, 0.55f);
        // At 0.05 s a frame the label is multiplied by 0.95, 0.90 and so on down to 0.50, about
        // 0.03 in all, while the image is still near one half.
        Assert.True(screen.tipText!.color.a < bg.color.a * 0.5f);

        host.RunSeconds(0.6f);
        Assert.False(screen.IsShowing);
        // The image returns to the alpha it had before loading, not to full.
        Assert.Equal(0.5f, bg.color.a);
        Assert.Equal(1f, screen.tipText.color.a);
    }

    [Fact]
    public void TwoFadesSideBySideGiveBackTheColoursTheCoverHadBeforeEither()
    {
        var (host, screen) = Screen();
        var before = Colours(screen.container!);
        // The second fade begins when the first is halfway, so colours saved at its own start
        // would already be faded. Both have to give back the ones from before either.
        screen.StartLoading(0.5f, 0);   // its own fade starts after half a second
        screen.StartFadeOut();
        host.RunSeconds(1.2f);          // the first fade has ended; the second still runs on faded colours
        host.RunSeconds(1f);
        Assert.False(screen.IsShowing);
        Assert.Equal(before, Colours(screen.container!));
    }

    [Fact]
    public void PicksItsPictureAndTipFromTheSceneDataAndLeavesThemWhenThereAreNone()
    {
        var (host, screen) = Screen();
        var image = screen.bgImage!.GetComponent<Image>()!;
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            // Every start picks anew, even while an earlier loading is still running. More than
            // three different tips in forty starts rule out a fixed choice.
            screen.StartLoading(0f, 0);
            Assert.Contains(image.sprite!, screen.backgrounds);
            Assert.Contains(screen.tipText!.text, screen.tips);
            seen.Add(screen.tipText.text);
        }
        Assert.True(seen.Count > 3);

        var sprite = image.sprite;
        var tip = screen.tipText!.text;
        // With empty lists there is nothing to pick from, so the last picture and tip must stay as
        // they are.
        screen.backgrounds = [];
        screen.tips = [];
        screen.StartLoading(0f, 0);
        Assert.Same(sprite, image.sprite);
        Assert.Equal(tip, screen.tipText.text);
        host.Step();
    }

    [Fact]
    public void CoversOutliveASceneLoadAndADuplicateIsRemoved()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 }, Frame);
        var world = host.World;
        // Both scenes create their own covers, so loading the second one produces a duplicate of
        // each.
        world.Scenes.Register("First", w => { LoadingTemplate.Screen.Instantiate(w); LoadingTemplate.Overlay.Instantiate(w); });
        world.Scenes.Register("Second", w => { LoadingTemplate.Screen.Instantiate(w); LoadingTemplate.Overlay.Instantiate(w); });
        world.Scenes.LoadSceneNow("First");
        var screen = LoadingScreen.Instance;
        var overlay = LoadingOverlay.Instance;
        // Three seconds and an unreported step keep the screen up well past the three frames run
        // below.
        screen.StartLoading(3f, 1);
        world.Scenes.LoadScene("Second");
        host.Step(3);

        // The first instance is the one that survives; the newcomer from the second scene is
        // removed.
        Assert.Same(screen, LoadingScreen.Instance);
        Assert.Same(overlay, LoadingOverlay.Instance);
        Assert.True(screen.IsAlive() && screen.IsShowing);                // still covering the new scene
        Assert.Single(world.Roots, r => r.GetComponent<LoadingScreen>() is not null);
        Assert.Single(world.Roots, r => r.GetComponent<LoadingOverlay>() is not null);
    }

    [Fact]
    public void OverlayStaysUntilToldAndARestartedFadeStillRestoresTheRealColours()
    {
        var (host, overlay) = Overlay();
        var before = Colours(overlay.container!);
        overlay.StartLoading("Saving…");
        // The overlay has no time limit of its own, so only StartFadeOut brings it down.
        host.RunSeconds(5f);
        Assert.True(overlay.IsShowing);
        Assert.Equal("Saving…", overlay.text!.text);

        overlay.StartFadeOut();
        host.RunSeconds(0.5f);
        float half = overlay.text.color.a;
        overlay.StartFadeOut();                                            // starts over from the faded look
        Assert.True(overlay.text.color.a <= half);
        // The first fade would have ended by now, at 1.1 s, but the second is only 0.6 s old.
        host.RunSeconds(0.6f);
        Assert.True(overlay.IsShowing);                                    // the new fade has a full second
        host.RunSeconds(0.5f);
        Assert.False(overlay.IsShowing);
        Assert.Equal(before, Colours(overlay.container!));                 // not the half-faded copy
    }

    [Fact]
    public void NewTextDuringAFadeShowsButTheFadeStillHidesTheOverlay()
    {
        var (host, overlay) = Overlay();
        overlay.StartLoading("Saving…");
        overlay.StartFadeOut();
        host.RunSeconds(0.5f);
        // Starting again replaces the text but does not cancel the running fade, which still ends
        // a second after it began. A caller who needs the overlay to stay must not rely on this
        // call during a fade.
        overlay.StartLoading("Loading…");
        Assert.Equal("Loading…", overlay.text!.text);
        host.RunSeconds(0.6f);
        Assert.False(overlay.IsShowing);
    }

    [Fact]
    public void DisposableKeepsTheOverlayUpForItsScope()
    {
        var (host, overlay) = Overlay();
        // The constructor shows the overlay with its text, and leaving the scope starts the fade,
        // so the overlay stays visible for about another second.
        using (new LoadingOverlayDisposable("Preparing the board"))
        {
            host.RunSeconds(2f);
            Assert.True(overlay.IsShowing);
            Assert.Equal("Preparing the board", overlay.text!.text);
        }
        Assert.True(overlay.IsFading);
        host.RunSeconds(1.1f);
        Assert.False(overlay.IsShowing);

        // Without an overlay in the scene the scope does nothing at all.
        var bare = new HeadlessHost(new WorldOptions { Seed = 1 }, Frame);
        using (new LoadingOverlayDisposable("x")) bare.Step();
    }
}
