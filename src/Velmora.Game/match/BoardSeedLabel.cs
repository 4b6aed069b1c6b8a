using Velmora.Engine;

namespace Velmora;

/// <summary>"Board seed N" of the running match, on the pause and end panels; rewritten only when the seed changes.</summary>
public sealed class BoardSeedLabel : Component
{
    public Text? label;
    private int shown = -1;

    protected override void OnStart() => Show();

    protected override void OnUpdate() => Show();

    private void Show()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || label is null || gm.BoardSeed == shown) return;
        shown = gm.BoardSeed;
        label.text = MatchReport.SeedLine(shown);
    }

    /// <summary>A muted seed line in <paramref name="rt"/>.</summary>
    public static Text AddTo(RectTransform rt)
    {
        var text = UiKit.Label(rt, "", 15f, bold: false, colour: UiKit.MutedTextColor);
        rt.SceneObject.AddComponent<BoardSeedLabel>(l => l.label = text);
        return text;
    }
}
