using Velmora.Ads;
using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>
/// One spell of the human: a button bound to an effect that is ready, then active for the effect's active
/// time, then cooling down for its cooldown time. The fill image shows the time left of the active phase
/// (falling to 0) and then the cooldown's progress (rising back to 1). Cast for coins, for a watched
/// advertisement, for free, or from a card, which never asks a price.
/// </summary>
public class Spell : Component
{
    public float cooldownTimer;
    public float activeTimer;
    public AbilityState state = AbilityState.Ready;
    public SpellEffect? spellEffect;
    public Image? fillImage;
    /// <summary>Cast by watching a rewarded advertisement instead of paying coins.</summary>
    public bool isRewardedAdRequired;
    /// <summary>The sign that says an advertisement is needed.</summary>
    public SceneObject? movieObject;
    /// <summary>Price in the human's match coins; 0 or less is free.</summary>
    public int coinCost;
    public Text? coinText;
    public Button? button;
    private bool _hasButton;

    /// <summary>Card texts and picture.</summary>
    public string displayName = "";
    public string description = "";
    public Texture2D? icon;
    /// <summary>What the spell sounds like coming on (from its row); none is silent.</summary>
    public SoundEffect? sound;

    private float ActiveTime => spellEffect?.activeTime ?? 0f;
    private float CooldownTime => spellEffect?.cooldownTime ?? 0f;

    protected override void OnStart()
    {
        if (movieObject.IsAlive()) movieObject.SetActive(isRewardedAdRequired);
        if (coinText.IsAlive())
        {
            coinText.SceneObject.SetActive(coinCost > 0);
            coinText.text = CurrencyManager.GetSuffix(coinCost);
        }
        _hasButton = button.IsAlive();
    }

    protected override void OnFixedUpdate()
    {
        if (!_hasButton || !button.IsAlive()) return;
        var human = HumanOrNull();
        // Only the purse counts here: an active or cooling spell may look pressable; the click rule refuses it.
        button.interactable = human is not null && human.Coins >= coinCost;
    }

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        switch (state)
        {
            case AbilityState.Active:
                if (activeTimer > 0f)
                {
                    activeTimer -= dt;
                    SetFill(Ratio(activeTimer, ActiveTime));
                }
                else
                {
                    spellEffect?.Deactivate();
                    state = AbilityState.Cooldown;
                    ResetTimers();
                    SetFill(0f);
                }
                break;
            case AbilityState.Cooldown:
                if (cooldownTimer > 0f)
                {
                    cooldownTimer -= dt;
                    SetFill(1f - Ratio(cooldownTimer, CooldownTime));
                }
                else
                {
                    state = AbilityState.Ready;
                    ResetTimers();
                    SetFill(1f);
                }
                break;
        }
    }

    /// <summary>Bound to the spell's button.</summary>
    public void OnClick()
    {
        if (state != AbilityState.Ready)
        {
            GameSounds.Play(SoundTable.Refusal);
            return;
        }
        if (isRewardedAdRequired)
        {
            var ads = AdsManager.Instance;
            if (ads.IsAlive()) ads.RewardedAds.UseSpell(this);
            else AdsManager.Tell(AdsManager.NotAvailableMessage);
            return;
        }
        if (coinCost > 0)
        {
            var human = HumanOrNull();
            if (human is null || human.Coins < coinCost)
            {
                GameSounds.Play(SoundTable.Refusal);
                return;
            }
            human.Coins -= coinCost;
        }
        ActivateSpell();
    }

    /// <summary>Starts a fresh active period whatever the state; the click rule, the advertisement and the cards call it.</summary>
    public void ActivateSpell()
    {
        spellEffect?.Activate();
        MatchEvents.Current?.SpellCast.Raise(new SpellCast(displayName, spellEffect, sound));
        state = AbilityState.Active;
        activeTimer = ActiveTime;
    }

    private void ResetTimers()
    {
        cooldownTimer = CooldownTime;
        activeTimer = ActiveTime;
    }

    // A zero-length phase would divide by zero; it shows as already over.
    private static float Ratio(float left, float total) => total > 0f ? left / total : 0f;

    private void SetFill(float amount)
    {
        if (fillImage.IsAlive()) fillImage.fillAmount = amount;
    }

    private static PlayerBase? HumanOrNull() => GameManager.Human;
}
