/*
 * Follows a spell from cast through active time and cooldown back to ready, and checks what a
 * click costs and what the buttons show. The timing tests use a bare host with a counting effect
 * of 5 active and 10 cooldown seconds. The purchase tests use a small match, because the price
 * comes out of the human player's coins. ActivateSpell casts directly, while OnClick first checks
 * state, price and advertisement, so a test picks its entry point by what it wants to cover.
 */
using Velmora.Ads;
using Velmora.Engine;
using Velmora.Spells;
using static Velmora.Game.Tests.SpellsAndCards.SpellFixtures;

namespace Velmora.Game.Tests.SpellsAndCards;

public class SpellTests
{
    private const float Frame = 0.02f;

    [Fact]
    public void TheFillFallsOverTheActiveTimeRisesOverTheCooldownThenStaysFull()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1, Ads = w => new LocalAdvertisingService(w) }, Frame);
        var effect = new CountingEffect(5f, 10f);
        var spell = MakeSpell(host.World, effect);
        host.Step();
        spell.ActivateSpell();
        Assert.Equal(1, effect.Activations);

        var fills = new List<(float t, AbilityState state, float fill)>();
        // Seventeen seconds at 0.02 each make about 850 frames: 5 active, 10 cooling and 2 more to
        // see that the spell stays ready. State and fill are noted together after each frame.
        for (int i = 1; i <= (int)(17f / Frame); i++)
        {
            host.Step();
            fills.Add((i * Frame, spell.state, spell.fillImage!.fillAmount));
        }

        var active = fills.Where(f => f.state == AbilityState.Active).ToList();
        var cooling = fills.Where(f => f.state == AbilityState.Cooldown).ToList();
        // The phases are cut out by state and their edges compared with the clock: active ends
        // near 5 seconds and cooldown near 5 + 10 = 15, with a few frames of slack for rounding.
        Assert.InRange(active[^1].t, 4.95f, 5.05f);
        Assert.InRange(cooling[0].t, 4.95f, 5.1f);
        Assert.InRange(cooling[^1].t, 14.95f, 15.1f);
        Assert.True(active[0].fill > 0.99f);
        // Zipping the list with itself shifted by one pairs each frame with the next, so a single
        // step in the wrong direction fails.
        Assert.All(active.Zip(active.Skip(1)), p => Assert.True(p.Second.fill <= p.First.fill));
        Assert.Equal(0f, cooling[0].fill);
        Assert.All(cooling.Zip(cooling.Skip(1)), p => Assert.True(p.Second.fill >= p.First.fill));
        Assert.True(cooling[^1].fill > 0.99f);
        // Half-way through each phase the fill is half.
        Assert.InRange(active.First(f => f.t >= 2.5f).fill, 0.48f, 0.52f);
        // Cooldown runs from 5 to 15 seconds, so its middle is at 10, just as the active phase has
        // its middle at 2.5.
        Assert.InRange(cooling.First(f => f.t >= 10f).fill, 0.48f, 0.52f);
        Assert.All(fills.Where(f => f.t > 15.1f), f => Assert.Equal((AbilityState.Ready, 1f), (f.state, f.fill)));
        Assert.Equal(1, effect.Deactivations);
    }

    [Fact]
    public void TimersStandStillWhileTheGameIsPausedAndActivatingAgainRestartsTheActivePeriod()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1, Ads = w => new LocalAdvertisingService(w) }, Frame);
        var effect = new CountingEffect(5f, 10f);
        var spell = MakeSpell(host.World, effect);
        host.Step();
        spell.ActivateSpell();
        host.RunSeconds(2f);
        // About 3 of the 5 active seconds are left. The 30 paused seconds that follow outlast both
        // phases together, so an unchanged timer can only mean that it follows the game's clock.
        float left = spell.activeTimer;
        host.World.Clock.TimeScale = 0f;
        host.RunSeconds(30f);
        Assert.Equal(left, spell.activeTimer);
        Assert.Equal(AbilityState.Active, spell.state);

        host.World.Clock.TimeScale = 1f;
        // Six seconds use up the remaining 3 of the active time and lead about 3 into the
        // cooldown.
        host.RunSeconds(6f);
        Assert.Equal(AbilityState.Cooldown, spell.state);
        float cooldownLeft = spell.cooldownTimer;
        spell.ActivateSpell();
        // ActivateSpell does not ask whether the spell is ready. It sets the active timer back to
        // the full 5 seconds and leaves the cooldown timer where it stood.
        Assert.Equal((AbilityState.Active, 5f, cooldownLeft), (spell.state, spell.activeTimer, spell.cooldownTimer));
        Assert.Equal(2, effect.Activations);
    }

    /// <summary>
    /// A purse of 49 is refused for a price of 50, while exactly 50 is enough and leaves 0. A
    /// negative price neither blocks the cast nor adds coins, and with an advertisement the 80
    /// coins stay untouched.
    /// </summary>
    [Theory]
    // cost, coins, needs an advertisement, state → cast, coins after
    [InlineData(0, 0, false, AbilityState.Ready, true, 0)]
    [InlineData(0, 40, false, AbilityState.Ready, true, 40)]
    [InlineData(-5, 40, false, AbilityState.Ready, true, 40)]
    [InlineData(50, 49, false, AbilityState.Ready, false, 49)]
    [InlineData(50, 50, false, AbilityState.Ready, true, 0)]
    [InlineData(50, 80, false, AbilityState.Ready, true, 30)]
    [InlineData(50, 80, true, AbilityState.Ready, true, 80)]
    [InlineData(50, 80, false, AbilityState.Active, false, 80)]
    [InlineData(50, 80, false, AbilityState.Cooldown, false, 80)]
    [InlineData(0, 80, true, AbilityState.Cooldown, false, 80)]
    public void AClickCastsOnlyAReadySpellAndTakesItsPriceUnlessAnAdvertisementPays(int cost, int coins, bool advert, AbilityState state, bool cast, int coinsAfter)
    {
        var m = SmallMatch();
        m.World.CreateObject("Ads").AddComponent<AdsManager>(_ => { });
        var effect = new CountingEffect(5f, 10f);
        var spell = MakeSpell(m.World, effect, cost, advert);
        // The advertising service starts and loads its placements over the first frames.
        m.Step(3);
        // State is set directly rather than by playing through the timers, and the coins come
        // last, so the click meets exactly the row's values.
        spell.state = state;
        m.Human.Coins = coins;

        spell.OnClick();
        if (advert && cast)
        {
            // The click alone must not cast when an advertisement pays; the effect runs after the
            // advertisement has been watched.
            Assert.Equal(0, effect.Activations);
            Velmora.Game.Tests.Ads.AdWatch.Watch(m.Host);
        }

        Assert.Equal(cast ? 1 : 0, effect.Activations);
        Assert.Equal(cast ? AbilityState.Active : state, spell.state);
        Assert.Equal(coinsAfter, m.Human.Coins);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(150, false)]
    [InlineData(1500, true)]
    public void TheFirstFrameShowsThePriceAndTheAdvertisementSignAndTheButtonFollowsThePurseOnly(int cost, bool advert)
    {
        var m = SmallMatch();
        var spell = MakeSpell(m.World, new CountingEffect(5f, 10f), cost, advert);
        m.Step();
        Assert.Equal(advert, spell.movieObject!.ActiveSelf);
        Assert.Equal(cost > 0, spell.coinText!.SceneObject.ActiveSelf);
        // The label's text is set even at a price of 0, where the label itself is hidden.
        Assert.Equal(CurrencyManager.GetSuffix(cost), spell.coinText.text);

        // One coin short, 149 for a price of 150, must switch the button off. For a free spell the
        // purse is held at 0 and the button must stay on.
        m.Human.Coins = Math.Max(cost - 1, 0);
        m.Step();
        Assert.Equal(cost <= 0, spell.button!.interactable);

        // The state plays no part: a running spell that can be paid for looks pressable.
        m.Human.Coins = cost;
        // Casting this way takes no coins, so the purse still covers the price when the button is
        // checked.
        spell.ActivateSpell();
        m.Step();
        Assert.True(spell.button.interactable);
    }

    [Fact]
    public void TheBarShowsEachSpellsPriceAdvertisementSignAndStateOnItsButton()
    {
        var m = SmallMatch();
        // No cards: a level rise during the long waits below must not pause the match.
        Velmora.Scripts.Game.Player.UpgradeCards.CardSelectionManager.Instance.cardsInDeck = [];
        m.Step();
        // Nor may the human's castle fall on this small board.
        Player.IsShielded = true;
        var bar = m.Hud.SceneObject.GetComponentsInChildren<SpellButtonLook>();
        // Ties the bar to its template: one button look for each spell listed there.
        Assert.Equal(Scenes.Templates.SpellBarTemplate.BarSpells.Length, bar.Length);
        foreach (var look in bar)
        {
            var s = look.spell!;
            Assert.Same(s.button, look.GetComponent<Button>());
            Assert.Equal(s.isRewardedAdRequired, s.movieObject!.ActiveSelf);
            Assert.Equal(s.coinCost > 0, s.coinText!.SceneObject.ActiveSelf);
            Assert.NotNull(s.icon);
        }
        Assert.Contains(bar, l => l.spell!.isRewardedAdRequired);
        Assert.Contains(bar, l => l.spell!.coinCost > 0);

        // A spell with a price is needed, since both the payment and the unpayable look are
        // checked on it.
        var look0 = bar.First(l => l.spell!.coinCost > 0);
        m.Human.Coins = look0.spell!.coinCost;
        m.Step();
        look0.spell.button!.Click();
        // A press of the match's controls takes effect at the end of its frame's updates.
        m.Step();
        Assert.Equal(0, m.Human.Coins);
        m.Step();
        Assert.Equal(SpellButtonLook.ActiveFrame, look0.frame!.color);
        Assert.True(look0.timeText!.SceneObject.ActiveSelf);
        // Waits a tenth of a second past the active time, so rounding over many frames cannot
        // leave the spell just short of its cooldown.
        m.Seconds(look0.spell.spellEffect!.activeTime + 0.1f);
        Assert.Equal(SpellButtonLook.CooldownFrame, look0.frame.color);
        // The cast emptied the purse. Without a refill the spell would come out of cooldown with
        // the unpayable frame instead of the ready one.
        m.Human.Coins = look0.spell.coinCost;
        m.Seconds(look0.spell.spellEffect.cooldownTime + 0.1f);
        Assert.Equal(SpellButtonLook.ReadyFrame, look0.frame.color);
        Assert.False(look0.timeText.SceneObject.ActiveSelf);
        // The normal price colour is kept here so that the last check can show it returning after
        // the red.
        var price = look0.spell.coinText!.color;
        Assert.NotEqual(SpellButtonLook.UnpayablePrice, price);
        // Ready but out of reach reads differently from ready: a slate frame and the price in red.
        m.Human.Coins = 0;
        m.Step();
        Assert.Equal(SpellButtonLook.UnpayableFrame, look0.frame.color);
        Assert.Equal(SpellButtonLook.UnpayablePrice, look0.spell.coinText.color);
        m.Human.Coins = look0.spell.coinCost;
        m.Step();
        Assert.Equal(SpellButtonLook.ReadyFrame, look0.frame.color);
        Assert.Equal(price, look0.spell.coinText.color);
    }
}
