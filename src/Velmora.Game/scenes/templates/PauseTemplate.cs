using Velmora.Content;
using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Scenes.Templates;

/// <summary>The pause button at the top right of the HUD, and the pause panel it opens (Escape and P open it too).</summary>
public static class PauseTemplate
{
    public static readonly Rgba TitleColor = new(0.55f, 0.80f, 1f, 1f);
    public static readonly Vec2 ButtonSize = new(300f, 62f);
    public static readonly Vec2 PauseButtonSize = new(64f, 64f);

    /// <summary>Adds the pause button and panel to the HUD's canvas; the panel draws over everything else of the HUD.</summary>
    public static PauseMenu AddTo(Transform hud)
    {
        var pauseRt = UiKit.Element(hud, "hud-pause", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-20f, -16f), PauseButtonSize);
        var pauseButton = UiKit.Button(pauseRt, "", UiKit.PanelColor, 20f);
        UiKit.Icon(RectTransform.Create("Icon", pauseRt.Transform).Stretch(16f), ShellArt.Pause);

        string[] names = ["pause-resume", "pause-restart", "pause-settings", "pause-menu", "pause-quit"];
        string[] captions = ["Resume", "Restart", "Settings", "Back to menu", "Quit"];
        float height = 120f + names.Length * (ButtonSize.Y + 12f);
        var panel = HudTemplate.Dialog(hud, "Pause Panel", "Paused", TitleColor, new Vec2(420f, height), out var box);
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var rt = UiKit.Element(box, names[i], new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -72f - i * (ButtonSize.Y + 12f)), ButtonSize);
            buttons[i] = UiKit.Button(rt, captions[i], i == 0 ? UiKit.ButtonColor : i == names.Length - 1 ? SettingsTemplate.DangerColor : UiKit.CardColor, 28f);
        }
        var hint = UiKit.Label(UiKit.Element(box, "Hint", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 12f), new Vec2(380f, 26f)), PauseMenu.ResumeHint("P", pad: false), 18f, bold: false, colour: UiKit.MutedTextColor);
        BoardSeedLabel.AddTo(UiKit.Element(box, "Board Seed", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 38f), new Vec2(380f, 20f)));

        // The settings card over the paused board, with a way back to the panel.
        var settingsHolder = RectTransform.Create("Pause Settings", hud).Stretch();
        UiKit.Panel(settingsHolder, HudTemplate.DimColor, 0f);
        settingsHolder.SceneObject.AddComponent<FocusScope>(s => s.trap = true);
        // Back sits on the card's own bottom edge: hung below it, it reached down onto the spell bar.
        var settings = SettingsTemplate.Build(settingsHolder.Transform, footer: 70f);
        var back = UiKit.Button(UiKit.Element(settings.Transform, "settings-back", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 16f), new Vec2(240f, 60f)), "Back", UiKit.ButtonColor, 28f);
        settingsHolder.SceneObject.SetActive(false);

        var menu = hud.SceneObject.AddComponent<PauseMenu>(m =>
        {
            m.panel = panel;
            m.settingsPanel = settingsHolder.SceneObject;
            m.settings = settings;
            m.menuButton = buttons[3].SceneObject;
            m.hint = hint;
        });
        pauseButton.onClick.AddListener(menu.Open);
        buttons[0].onClick.AddListener(menu.Resume);
        buttons[1].onClick.AddListener(menu.Restart);
        buttons[2].onClick.AddListener(menu.OpenSettings);
        buttons[3].onClick.AddListener(menu.BackToMenu);
        buttons[4].onClick.AddListener(menu.Quit);
        back.onClick.AddListener(menu.CloseSettings);
        return menu;
    }
}
