using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Feel;

/// <summary>
/// Folds the upgrade panel into a narrow strip at the screen's right edge and back (its button, or U), so more of
/// the board shows; the keys 1 to 4 still buy while it is folded. The choice is kept for the next match.
/// </summary>
public sealed class UpgradeFold : Component
{
    public SceneObject? panel;
    public SceneObject? strip;
    public Text? caption;

    public bool Folded => panel.IsAlive() && !panel.ActiveSelf;

    protected override void OnStart() => Apply(GameSettings.UpgradesFolded.On(World.Settings));

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.U)) Toggle();
    }

    public void Toggle()
    {
        bool fold = !Folded;
        GameSettings.UpgradesFolded.Set(World.Settings, fold ? 1 : 0);
        Apply(fold);
    }

    private void Apply(bool fold)
    {
        if (panel.IsAlive()) panel.SetActive(!fold);
        if (caption is not null) caption.text = fold ? "<" : ">";
        var rt = strip.IsAlive() ? strip.GetComponent<RectTransform>() : null;
        var panelRt = panel.IsAlive() ? panel.GetComponent<RectTransform>() : null;
        // Folded, the strip stands at the screen's edge; open, it hangs on the panel's left side.
        if (rt is not null && panelRt is not null)
            rt.anchoredPosition = new Vec2(fold ? -8f : panelRt.anchoredPosition.X - panelRt.sizeDelta.X - 6f, panelRt.anchoredPosition.Y + panelRt.sizeDelta.Y - 70f);
    }
}
