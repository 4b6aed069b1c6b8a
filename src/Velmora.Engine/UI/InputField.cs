namespace Velmora.Engine;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters go in up to <see cref="characterLimit"/>;
/// Backspace removes the last one; Enter, Escape or a click elsewhere ends the edit. The typed text is shown
/// by <see cref="textComponent"/> without markup, and <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string content = "";
    private Text? textComponentValue;

    /// <summary>0 for no limit.</summary>
    public int characterLimit;
    public Graphic? placeholder;

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 1.7f;
    public Rgba caretColor = new(0.2f, 0.2f, 0.2f, 1f);

    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();

    public InputField() => pressedScale = 1f;

    public Text? textComponent
    {
        get => textComponentValue;
        set
        {
            if (textComponentValue is not null && textComponentValue.caretOwner == this) textComponentValue.caretOwner = null;
            textComponentValue = value;
            // What a player types is shown as typed, never read as markup.
            if (value is not null)
            {
                value.supportRichText = false;
                value.caretOwner = this;
            }
            Refresh();
        }
    }

    public string text
    {
        get => content;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool isFocused { get; private set; }

    /// <summary>Unscaled time at which the caret last restarted its blink.</summary>
    internal double caretStart;

    /// <summary>Whether the caret is in the visible half of its blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!isFocused) return false;
            if (caretBlinkRate <= 0f) return true;
            double period = 1.0 / caretBlinkRate;
            double t = (World.Clock.UnscaledTimeAsDouble - caretStart) % period;
            return t < period * 0.5;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == content) return;
        content = value;
        Refresh();
        if (notify) onValueChanged.Invoke(content);
    }

    private void Refresh()
    {
        if (textComponentValue is not null) textComponentValue.text = content;
        if (placeholder is not null && placeholder.IsAttached) placeholder.Enabled = content.Length == 0;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || isFocused) return;
        isFocused = true;
        caretStart = World.Clock.UnscaledTimeAsDouble;
        EventSystem.For(World).SetFocus(this);
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        EventSystem.For(World).ClearFocus(this);
        onEndEdit.Invoke(content);
    }

    /// <summary>Applies this frame's typing; called by the event system while focused.</summary>
    internal void ProcessTyping(IInput input)
    {
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        var typed = input.InputString;
        bool erase = input.GetKeyDown(Key.Backspace) && content.Length > 0;
        if (!erase && typed.Length == 0) return;
        int kept = erase ? content.Length - 1 : content.Length;
        // One buffer for the frame's typing: a pasted or scripted line of any length costs its own length, not its square.
        int room = characterLimit > 0 ? Math.Max(kept, Math.Min(kept + typed.Length, characterLimit)) : kept + typed.Length;
        var next = new System.Text.StringBuilder(content, 0, kept, room);
        foreach (var ch in typed)
        {
            // Control characters (Enter, Tab…) never go into a name.
            if (char.IsControl(ch)) continue;
            if (characterLimit > 0 && next.Length >= characterLimit) break;
            next.Append(ch);
        }
        if (!erase && next.Length == content.Length) return;
        SetTyped(next.ToString());
    }

    private void SetTyped(string next)
    {
        if (next != content)
        {
            caretStart = World.Clock.UnscaledTimeAsDouble;
            SetText(next, notify: true);
        }
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (textComponentValue is not null) textComponentValue.supportRichText = false;
        Refresh();
    }

    protected internal override void OnDestroyed()
    {
        if (isFocused) EventSystem.For(World).ClearFocus(this);
    }

    internal override void PointerDown(Vec2 screenPoint) => ActivateInputField();

    internal override void Submit() => ActivateInputField();
}
