namespace Velmora.Engine;

/// <summary>A control that runs <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();

    /// <summary>Clicks it from code, as the pointer would (nothing happens while it cannot be pressed).</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    internal override void PointerClick() => onClick.Invoke();

    // Shop and spell buttons go grey while too dear; focus stays on them, and pressing says why not.
    internal override bool FocusableWhenDisabled => true;
}
