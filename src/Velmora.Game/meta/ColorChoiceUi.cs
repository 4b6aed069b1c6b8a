using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The menu's colour buttons: button i chooses colour pair i through the colour selector, a ring marks the
/// current choice and <see cref="chosenImage"/> shows its picture.
/// </summary>
public sealed class ColorChoiceUi : Component
{
    public Button[] buttons = [];
    /// <summary>One ring per button, shown on the chosen one.</summary>
    public SceneObject[] rings = [];
    public Image? chosenImage;

    private ColorSelector? selector;

    protected override void OnStart()
    {
        selector = ColorSelector.Instance;
        if (!selector.IsAlive()) return;
        selector.colorImage = chosenImage;
        selector.Changed += Mark;
        for (int i = 0; i < buttons.Length; i++)
        {
            int idx = i;
            buttons[i].onClick.AddListener(() => { if (selector.IsAlive()) selector.SelectColor(idx); });
            buttons[i].interactable = i < selector.PlayerColorsArray.Length;
        }
        Mark(selector.SelectedColorIdx);
    }

    private void Mark(int idx)
    {
        for (int i = 0; i < rings.Length; i++)
            if (rings[i].IsAlive()) rings[i].SetActive(i == idx);
        if (chosenImage is not null && selector.IsAlive() && idx < selector.sprites.Length) chosenImage.sprite = selector.sprites[idx];
    }

    protected override void OnDestroyed()
    {
        if (selector.IsAlive()) selector.Changed -= Mark;
    }
}
