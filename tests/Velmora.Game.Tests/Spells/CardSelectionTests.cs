/*
 * Tests the speed button and the card choice, which both act on the world's time scale: opening
 * the choice stops the clock, and a pick starts it again at the speed chosen before. Nearly all
 * tests use the small Scene built here, with its own deck, slots and counting effects, so that
 * casts can be counted. The last test looks at the deck of a real match instead. The usual path is
 * OpenCardSelection, then OnClick on one of the card slots, then a look at the clock and the
 * spell.
 */
using Velmora.Engine;
using Velmora.Scripts.Game.Player.UpgradeCards;
using Velmora.Spells;
using static Velmora.Game.Tests.SpellsAndCards.SpellFixtures;

namespace Velmora.Game.Tests.SpellsAndCards;

public class CardSelectionTests
{
    private const float Frame = 0.02f;

    /// <summary>A bare scene: speeds 1, 2, 3, a panel with three slots and a deck of five counting spells.</summary>
    private sealed class Scene
    {
        public readonly HeadlessHost Host = new(new WorldOptions { Seed = 3 }, Frame);
        public readonly TimeScaleManager Speed;
        public readonly Text Label;
        public readonly CardSelectionManager Cards;
        /// <summary>
        /// Runs parallel to Deck: the effect at an index belongs to the spell at the same index,
        /// which is how a test gets from a dealt card to its counter.
        /// </summary>
        public readonly CountingEffect[] Effects;
        public readonly Spell[] Deck;
        public readonly Image Backdrop;

        /// <summary>
        /// Zero is allowed for both sizes and gives an empty deck or a panel without slots.
        /// </summary>
        public Scene(int deckSize = 5, int slots = 3)
        {
            var w = Host.World;
            Label = w.CreateObject("Speed Label").AddComponent<Text>();
            Speed = w.CreateObject("Speed").AddComponent<TimeScaleManager>(m => { m.scales = [1f, 2f, 3f]; m.scaleText = Label; });
            Effects = Enumerable.Range(0, deckSize).Select(_ => new CountingEffect(1f, 2f)).ToArray();
            Deck = Effects.Select((e, i) => MakeSpell(w, e)).ToArray();
            for (int i = 0; i < Deck.Length; i++) Deck[i].displayName = $"Spell {i}";
            var panel = w.CreateObject("Panel");
            // The alpha of 0.6 is the level that the fade has to end at; the fade test depends on
            // this number.
            Backdrop = panel.AddComponent<Image>(i => i.color = new Rgba(0f, 0f, 0f, 0.6f));
            var uis = Enumerable.Range(0, slots).Select(i =>
            {
                var o = w.CreateObject($"Slot {i}", panel.Transform);
                var name = w.CreateObject("Name", o.Transform).AddComponent<Text>();
                return o.AddComponent<UpgradeCardUi>(c => { c.displayName = name; c.iconImage = o.AddComponent<Image>(); });
            }).ToArray();
            // The panel is hidden before the manager exists. The manager sits on an object of its
            // own, outside the panel, so hiding the panel does not switch it off.
            panel.SetActive(false);
            Cards = w.CreateObject("Cards").AddComponent<CardSelectionManager>(c => { c.panel = panel; c.cardUis = uis; c.cardsInDeck = Deck; });
            // One frame runs so that the new components are in use before a test touches them.
            Host.Step();
        }

        public float Scale => Host.World.Clock.TimeScale;
    }

    [Fact]
    public void TheSpeedButtonStepsThroughTheSpeedsAndWrapsAround()
    {
        var s = new Scene();
        Assert.Equal(1f, s.Scale);
        var seen = new List<(float, string)>();
        // Four clicks on three speeds go once round and one further: from 1 to 2, 3, 1 and 2
        // again.
        for (int i = 0; i < 4; i++)
        {
            s.Speed.OnClick();
            seen.Add((s.Scale, s.Label.text));
        }
        Assert.Equal([(2f, "x2"), (3f, "x3"), (1f, "x1"), (2f, "x2")], seen);
    }

    [Fact]
    public void OpeningPausesAndDealsDistinctCardsAndPickingCastsAtOnceAndResumesAtTheChosenSpeed()
    {
        var s = new Scene();
        // Leaves the speed at 2, so that resuming at the chosen speed can be told apart from
        // resuming at 1.
        s.Speed.OnClick();
        // The spell on the first card is cooling down: the pick casts it anyway.
        s.Deck[0].ActivateSpell();
        s.Host.RunSeconds(1.5f);
        Assert.Equal(AbilityState.Cooldown, s.Deck[0].state);

        for (int opening = 0; opening < 12; opening++)
        {
            s.Cards.OpenCardSelection();
            Assert.True(s.Cards.IsOpen);
            Assert.Equal(0f, s.Scale);
            var dealt = s.Cards.cardUis.Select(c => c.Card!).ToList();
            // Three different cards in three slots: one deal must not offer the same spell twice.
            Assert.Equal(3, dealt.Distinct().Count());
            Assert.All(dealt, d => Assert.Contains(d, s.Deck));
            Assert.Equal(dealt.Select(d => d.displayName), s.Cards.cardUis.Select(c => c.displayName!.text));
            // Frames still run while the choice is open, and none of them may set the clock going
            // again.
            s.Host.Step(5);
            Assert.Equal(0f, s.Scale);

            // The remainder moves the pick through slots 0, 1 and 2 in turn, so each slot is
            // clicked four times in the twelve openings.
            var pick = s.Cards.cardUis[opening % 3];
            var chosen = pick.Card!;
            // Counted just before the click, because the same spell may have been cast in an
            // earlier round.
            int before = s.Effects[Array.IndexOf(s.Deck, chosen)].Activations;
            pick.OnClick();
            Assert.Equal(before + 1, s.Effects[Array.IndexOf(s.Deck, chosen)].Activations);
            // Checked without a step in between, so the cast and the return to speed 2 must happen
            // inside the click.
            Assert.Equal(AbilityState.Active, chosen.state);
            Assert.False(s.Cards.IsOpen);
            Assert.Equal(2f, s.Scale);
            s.Host.RunSeconds(1.2f);
        }
        // Over a dozen deals every spell of the deck came up.
        Assert.All(s.Effects, e => Assert.True(e.Activations + e.Deactivations > 0));
    }

    [Fact]
    public void ThePanelFadesInOnRealTimeWhilePausedAndKeepsItsAlphaAcrossQuickPicks()
    {
        var s = new Scene();
        s.Cards.OpenCardSelection();
        Assert.True(s.Backdrop.color.a < 0.05f);
        // The time scale is 0 here, so a fade driven by scaled time would not move at all.
        s.Host.RunSeconds(0.5f);
        // Half a second brings the alpha to about 0.3, half of 0.6, so the whole fade takes about
        // one second.
        Assert.InRange(s.Backdrop.color.a, 0.25f, 0.35f);
        // Picked before the fade ended, and opened again at once: the panel still ends at its own alpha.
        s.Cards.cardUis[0].OnClick();
        // Reopened without a frame in between, while the alpha is near 0.3. If the fade took that
        // as its goal, the panel would stay too faint and the check for 0.6 would fail.
        s.Cards.OpenCardSelection();
        s.Host.RunSeconds(1.2f);
        Assert.Equal(0.6f, s.Backdrop.color.a, 5);
        Assert.Equal(0f, s.Scale);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(5, 0)]
    public void WithoutEnoughCardsTheChoiceNeverLeavesTheMatchStuck(int deckSize, int slots)
    {
        var s = new Scene(deckSize, slots);
        s.Cards.OpenCardSelection();
        // With no cards or no slots there is nothing to click, so an open panel would hold the
        // clock at 0 for good. The call must leave the choice closed and the speed at 1.
        if (deckSize == 0 || slots == 0)
        {
            Assert.False(s.Cards.IsOpen);
            Assert.Equal(1f, s.Scale);
            return;
        }
        // A short deck fills what it can and leaves the other slots out; nothing repeats.
        var shown = s.Cards.cardUis.Where(c => c.SceneObject.ActiveSelf).ToList();
        // Two cards for three slots show two slots with different cards.
        Assert.Equal(deckSize, shown.Select(c => c.Card).Distinct().Count());
        Assert.Equal(deckSize, shown.Count);
        shown[0].OnClick();
        Assert.Equal(1f, s.Scale);
    }

    [Fact]
    public void LeavingTheMatchGivesTheTimeScaleBackAsOne()
    {
        var s = new Scene();
        s.Speed.OnClick();
        s.Speed.OnClick();
        Assert.Equal(3f, s.Scale);
        // The clock belongs to the world and outlives the speed manager, so without a reset the
        // speed of 3 would carry over.
        s.Host.World.Destroy(s.Speed.SceneObject);
        s.Host.Step();
        Assert.Equal(1f, s.Scale);
    }

    [Fact]
    public void InAMatchTheDeckHoldsTheBarsFreezeAndShieldAndSpellsThatOnlyCardsOffer()
    {
        var m = SmallMatch();
        var cards = CardSelectionManager.Instance;
        Assert.Equal(Scenes.Templates.CardPanelTemplate.CardSlots, cards.cardUis.Length);
        // The deck must have at least one card per slot, or a full deal without repeats is
        // impossible.
        Assert.True(cards.cardsInDeck.Length >= cards.cardUis.Length);
        Assert.Equal(cards.cardsInDeck.Length, cards.cardsInDeck.Distinct().Count());
        Assert.All(cards.cardsInDeck, c =>
        {
            Assert.False(string.IsNullOrWhiteSpace(c.displayName));
            Assert.False(string.IsNullOrWhiteSpace(c.description));
            Assert.NotNull(c.icon);
            Assert.True(c.SceneObject.ActiveInHierarchy);
        });
        // The spells behind the bar's buttons, to be compared as objects: a card for freeze or
        // shield must hold the very spell that its button uses, not a second one of the same kind.
        var bar = m.Hud.SceneObject.GetComponentsInChildren<SpellButtonLook>().Select(l => l.spell).ToList();
        Assert.Contains(cards.cardsInDeck, c => c.spellEffect is FreezeSpell && bar.Contains(c));
        Assert.Contains(cards.cardsInDeck, c => c.spellEffect is ShieldUpgradeSpell && bar.Contains(c));
        Assert.False(cards.IsOpen);
    }
}
