using System.Globalization;
using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>
/// Shows a spell button's state beyond its fill: the frame is green when the spell can be cast, slate with
/// the icon greyed and the price in red while the purse is short of it, gold while the spell runs and grey
/// while it cools down; a counter gives the whole seconds left of either phase.
/// </summary>
public sealed class SpellButtonLook : Component
{
    public static readonly Rgba ReadyFrame = new(0.45f, 0.9f, 0.55f, 1f);
    public static readonly Rgba ActiveFrame = new(1f, 0.82f, 0.25f, 1f);
    public static readonly Rgba CooldownFrame = new(0.42f, 0.45f, 0.52f, 1f);
    /// <summary>Frame of a ready spell the purse cannot pay for: darker than the cooldown's, so "wait" and "earn more" differ.</summary>
    public static readonly Rgba UnpayableFrame = new(0.3f, 0.32f, 0.4f, 1f);
    /// <summary>The price while the purse is short of it.</summary>
    public static readonly Rgba UnpayablePrice = new(1f, 0.45f, 0.4f, 1f);
    /// <summary>Tint of the bright icon while it refills.</summary>
    public static readonly Rgba CooldownFill = new(0.7f, 0.74f, 0.82f, 1f);
    /// <summary>Tint of the icon while the purse is short of the price.</summary>
    public static readonly Rgba UnpayableFill = new(0.5f, 0.5f, 0.55f, 0.8f);

    public Spell? spell;
    public Image? frame;
    public Text? timeText;

    private int _shownSeconds = -1;
    private Rgba? _priceColour;

    protected override void OnLateUpdate()
    {
        if (!spell.IsAlive()) return;
        var state = spell.state;
        bool payable = !spell.button.IsAlive() || spell.button.interactable;
        if (frame.IsAlive()) frame.color = state switch
        {
            AbilityState.Active => ActiveFrame,
            AbilityState.Cooldown => CooldownFrame,
            _ => payable ? ReadyFrame : UnpayableFrame,
        };
        if (spell.coinText.IsAlive())
        {
            _priceColour ??= spell.coinText.color;
            spell.coinText.color = payable ? _priceColour.Value : UnpayablePrice;
        }
        if (spell.fillImage.IsAlive())
            spell.fillImage.color = state == AbilityState.Cooldown ? CooldownFill : payable ? Rgba.white : UnpayableFill;
        if (!timeText.IsAlive()) return;
        float left = state switch
        {
            AbilityState.Active => spell.activeTimer,
            AbilityState.Cooldown => spell.cooldownTimer,
            _ => 0f,
        };
        int seconds = state == AbilityState.Ready ? 0 : Math.Max(1, (int)MathF.Ceiling(left));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timeText.SceneObject.SetActive(seconds > 0);
        if (seconds > 0) timeText.text = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
