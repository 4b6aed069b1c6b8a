using System.Globalization;
using Velmora.Engine;

namespace Velmora;

/// <summary>The Rally button's look: a ring that empties as the cooldown runs out, the seconds left, and a button that only reacts when ready.</summary>
public sealed class RallyButton : Component
{
    public Button? button;
    /// <summary>Filled by the share of the cooldown still to run.</summary>
    public Image? ring;
    public Text? seconds;
    /// <summary>The sign, dimmed while the rally rests.</summary>
    public Image? sign;

    private int shownSeconds = -1;

    protected override void OnUpdate()
    {
        var rally = Rally.Instance;
        bool ready = !rally.IsAlive() || rally.IsReady;
        float left = rally.IsAlive() ? rally.CooldownFraction : 0f;
        if (button.IsAlive()) button.interactable = ready && rally.IsAlive();
        if (ring.IsAlive()) ring.fillAmount = left;
        if (sign.IsAlive()) sign.color = new Rgba(1f, 1f, 1f, ready ? 1f : 0.35f);
        if (!seconds.IsAlive()) return;
        int s = ready ? 0 : (int)MathF.Ceiling(rally.CooldownLeft);
        if (s == shownSeconds) return;
        shownSeconds = s;
        seconds.SceneObject.SetActive(s > 0);
        if (s > 0) seconds.text = s.ToString(CultureInfo.InvariantCulture);
    }
}
