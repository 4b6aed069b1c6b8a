using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>
/// Escape in the menu closes the top panel first (the welcome, the tutorial, the book, an offer, a question) and
/// only over a clear menu asks before quitting: Quit ends the run, Stay (or Escape again) goes back.
/// </summary>
public sealed class QuitQuestion : Component
{
    public SceneObject? panel;

    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;

    protected override void OnUpdate()
    {
        // Keys wait while a full-screen advertisement has the screen.
        if (World.Ads.IsShowing || !EventSystem.For(World).Navigation.TakeBack()) return;
        if (IsOpen) Stay();
        else if (EscapeCloses.Top(SceneObject) is { } top) top.close?.Invoke();
        else if (panel.IsAlive()) panel.SetActive(true);
    }

    public void Stay()
    {
        if (panel.IsAlive()) panel.SetActive(false);
    }

    public void Quit() => World.RequestQuit();
}
