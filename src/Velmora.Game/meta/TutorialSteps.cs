using Velmora.Engine;

/// <summary>One page of the tutorial: a heading, a sentence or two and a picture, painted when the page first shows.</summary>
public sealed record TutorialStep(string Title, string Body, Func<Texture2D?> Picture);

/// <summary>Turns the tutorial panel's pages: the first on show, <see cref="Next"/> for the following ones.</summary>
public sealed class TutorialSteps : Component
{
    public TutorialStep[] steps = [];
    public Text? titleText;
    public Text? bodyText;
    public Image? picture;
    public Text? counterText;
    /// <summary>Hidden on the last page, where only the end button is left.</summary>
    public SceneObject? nextButton;
    /// <summary>The end button's caption: "Skip" before the last page, the closing words on it.</summary>
    public Text? endCaption;
    public string skipCaption = "Skip";
    public string doneCaption = "Let's play!";
    /// <summary>The end button: on the last page it takes Next's place and look, the way on, not Skip's grey at the side.</summary>
    public RectTransform? endButton;

    private (Vec2 position, Rgba face, Rgba rim)? skipLook;

    public int Index { get; private set; }

    // On the first frame the panel is shown, not when the menu is built: most visits never show the tutorial.
    protected override void OnStart() => Show(Index);

    public void Next()
    {
        if (Index + 1 < steps.Length) Show(Index + 1);
    }

    public void Show(int index)
    {
        if (steps.Length == 0) return;
        Index = Math.Clamp(index, 0, steps.Length - 1);
        var step = steps[Index];
        if (titleText is not null) titleText.text = step.Title;
        if (bodyText is not null) bodyText.text = step.Body;
        if (picture is not null) picture.sprite = step.Picture();
        if (counterText is not null) counterText.text = $"{Index + 1} / {steps.Length}";
        bool last = Index == steps.Length - 1;
        if (nextButton.IsAlive()) nextButton.SetActive(!last);
        if (endCaption is not null) endCaption.text = last ? doneCaption : skipCaption;
        LookOfEnd(last);
    }

    private void LookOfEnd(bool last)
    {
        if (endButton is null || nextButton?.GetComponent<RectTransform>() is not { } next) return;
        var face = endButton.SceneObject.GetComponent<Image>();
        var nextFace = next.SceneObject.GetComponent<Image>();
        if (face is null || nextFace is null) return;
        skipLook ??= (endButton.anchoredPosition, face.color, face.outlineColor);
        var (position, colour, rim) = last ? (next.anchoredPosition, nextFace.color, nextFace.outlineColor) : skipLook.Value;
        endButton.anchoredPosition = position;
        face.color = colour;
        face.outlineColor = rim;
    }
}
