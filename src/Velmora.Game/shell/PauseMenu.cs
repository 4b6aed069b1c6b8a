using Velmora.Engine;
using Velmora.Scripts.Game.Player.UpgradeCards;
using Velmora.Spells;

namespace Velmora.Shell;

/// <summary>
/// Escape (or P, or the HUD's pause button) over a running match opens the pause panel: the match stops through the
/// time scale like the other panels and comes back at the speed the player chose. Resume, Restart (the same kind of
/// match again), Settings, Back to menu and Quit. Escape steps back out of the settings card first.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;
    public SceneObject? settingsPanel;
    public SettingsView? settings;
    public SceneObject? menuButton;
    /// <summary>The line under the buttons that says how to resume, in the keys or the pad's buttons in use.</summary>
    public Text? hint;

    public static string ResumeHint(string pauseKey, bool pad) => pad ? "B or Start to resume" : $"Esc or {pauseKey} to resume";

    /// <summary>The kind of match a restart asked the menu for, kept by the world across the scene load.</summary>
    private sealed class PendingRestart(MapType map)
    {
        public readonly MapType Map = map;
    }

    public bool IsOpen => (panel.IsAlive() && panel.ActiveSelf) || SettingsOpen;
    public bool SettingsOpen => settingsPanel.IsAlive() && settingsPanel.ActiveSelf;

    protected override void OnStart()
    {
        // Without a menu to go back to (`velmora play`), the button would only start the same match again.
        if (menuButton.IsAlive()) menuButton.SetActive(World.Scenes.IndexOf(MenuSceneName) >= 0);
    }

    public const string MenuSceneName = "Menu";

    protected override void OnUpdate()
    {
        var input = World.Input;
        // A key being chosen for a binding is the player's answer to that, not a command.
        var nav = EventSystem.For(World).Navigation;
        if (nav.KeyCapture.IsAlive() && nav.KeyCapture.IsActiveAndEnabled) return;
        // Back is Escape, or B on a pad while the panel is up (B buys in the running match); Start works like P.
        bool back = nav.BackPressed;
        if (!back && !KeyBindings.Down(World, MatchAction.Pause) && !input.GetPadButtonDown(PadButton.Start)) return;
        // Back is taken only where it does something here: over an end panel it belongs to the panels there.
        if (!IsOpen && !CanPause) return;
        if (back) nav.TakeBack();
        if (SettingsOpen)
        {
            if (settings.IsAlive() && settings.ConfirmOpen) settings.CancelReset();
            else if (settings.IsAlive() && settings.KeysOpen) settings.keys!.Back();
            else CloseSettings();
        }
        else if (IsOpen) Resume();
        else Open();
    }

    /// <summary>Whether the match can pause now: it is running and no other panel (card choice, victory, defeat) is up.</summary>
    public bool CanPause
    {
        get
        {
            var gm = GameManager.Instance;
            if (!gm.IsAlive() || gm.IsOver) return false;
            // A full-screen advertisement holds the match itself and gives the time back when it closes.
            if (World.Ads.IsShowing) return false;
            var cards = CardSelectionManager.Instance;
            if (cards.IsAlive() && cards.IsOpen) return false;
            var ui = gm.GetGameUi();
            return !(ui.IsAlive() && (ui.victoryShown || ui.defeatShown));
        }
    }

    public void Open()
    {
        if (IsOpen || !CanPause) return;
        var speed = TimeScaleManager.Instance;
        if (speed.IsAlive()) speed.Pause();
        else Time.timeScale = 0f;
        if (panel.IsAlive()) panel.SetActive(true);
        if (hint.IsAlive()) hint.text = ResumeHint(KeyBindings.KeyName(KeyBindings.Get(World.Settings, MatchAction.Pause)), EventSystem.For(World).Navigation.PadInUse);
    }

    /// <summary>Closes the panel and lets the match run on at the chosen speed.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        if (settingsPanel.IsAlive()) settingsPanel.SetActive(false);
        if (panel.IsAlive()) panel.SetActive(false);
        var speed = TimeScaleManager.Instance;
        Time.timeScale = speed.IsAlive() ? speed.CurrentScale : 1f;
    }

    public void OpenSettings()
    {
        if (panel.IsAlive()) panel.SetActive(false);
        if (settingsPanel.IsAlive()) settingsPanel.SetActive(true);
        if (settings.IsAlive()) settings.Refresh();
    }

    public void CloseSettings()
    {
        if (settings.IsAlive()) settings.CancelReset();
        if (settings.IsAlive() && settings.keys.IsAlive()) settings.keys.Close();
        if (settingsPanel.IsAlive()) settingsPanel.SetActive(false);
        if (panel.IsAlive()) panel.SetActive(true);
    }

    /// <summary>
    /// A new match of the same kind: where the match runs inside the menu, the menu comes back and starts it at
    /// once; a match that is a scene of its own (a campaign stage, `velmora play`) loads again.
    /// </summary>
    public void Restart()
    {
        var gm = GameManager.Instance;
        var scenes = World.Scenes;
        if (scenes.ActiveSceneName == MenuSceneName && gm.IsAlive())
        {
            World.Services.Set(new PendingRestart(gm.mapType));
            scenes.LoadScene(MenuSceneName);
        }
        else scenes.LoadScene(Math.Max(0, scenes.ActiveSceneIndex));
    }

    /// <summary>The kind of match a restart asked the menu to start, once; null when none was asked.</summary>
    public static MapType? TakeRestart(World world)
    {
        if (world.Services.Find<PendingRestart>() is not { } pending) return null;
        world.Services.Set<PendingRestart>(null);
        return pending.Map;
    }

    public void BackToMenu() => World.Scenes.LoadScene(0);

    /// <summary>Ends the run: the host stops after this frame and closes the store and the log on its way out.</summary>
    public void Quit() => World.RequestQuit();
}
