using System.Globalization;
using Velmora.Engine;
using Velmora.Feel;
using Velmora.Shell;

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
    /// <summary>The key's mark, or the pad's button while a pad is in use.</summary>
    public Text? mark;

    private int shownSeconds = -1;
    private bool? padShown;
    private int bindingsShown = -1;

    protected override void OnUpdate()
    {
        RefreshMark();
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

    private void RefreshMark()
    {
        bool pad = EventSystem.For(World).Navigation.PadInUse;
        if (padShown == pad && bindingsShown == KeyBindings.Version) return;
        padShown = pad;
        bindingsShown = KeyBindings.Version;
        HudKeys.SetMark(mark, pad ? Gamepad.Name(RallyInput.RallyPadButton) : KeyBindings.KeyName(KeyBindings.Get(World.Settings, MatchAction.Rally)));
    }
}
