using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;
using Velmora.Spells;
using Velmora.Util;

namespace Velmora.Scripts.Game.Player.UpgradeCards;

/// <summary>
/// The choice a level rise opens: the match pauses, the panel fades in on real time with cards dealt from
/// the deck, and the picked card's spell is cast at once, for free, before the match resumes at its speed.
/// </summary>
public sealed class CardSelectionManager : Singleton<CardSelectionManager>
{
    /// <summary>Seconds of real time the panel takes to fade in.</summary>
    public const float FadeInTime = 1f;

    public SceneObject? panel;
    /// <summary>The card slots, in display order.</summary>
    public UpgradeCardUi[] cardUis = [];
    /// <summary>Spells the cards can offer; at least as many as there are slots.</summary>
    public Spell[] cardsInDeck = [];

    private readonly List<Spell> _working = new();
    private Sequence? _fade;

    /// <summary>True while the panel is up and waiting for a pick.</summary>
    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;

    public void OpenCardSelection()
    {
        // Without a panel or a card to pick, pausing would leave the match frozen with no way back.
        if (!panel.IsAlive() || cardUis.Length == 0 || !cardsInDeck.Any(c => c.IsAlive()))
        {
            Log.Warning("The card choice has no panel or no cards; the level rise offers nothing.");
            return;
        }
        Pause();
        panel.SetActive(true);
        SetCards();
        // A fade still running from a quick pick last time keeps its own record of the panel's alphas; a second
        // fade started now would record the half-faded ones and leave the panel dimmer at every opening.
        if (_fade is not { IsRunning: true }) _fade = StartSequence(Tools.FadeInAllUi(panel, FadeInTime));
    }

    /// <summary>Deals distinct spells of the deck to the slots, in random order.</summary>
    private void SetCards()
    {
        _working.Clear();
        foreach (var c in cardsInDeck)
            if (c.IsAlive()) _working.Add(c);
        foreach (var slot in cardUis)
        {
            if (!slot.IsAlive()) continue;
            // A deck smaller than the panel leaves the extra slots out rather than repeating a card.
            bool dealt = _working.Count > 0;
            slot.SceneObject.SetActive(dealt);
            if (!dealt) continue;
            int i = Rng.Range(0, _working.Count);
            var card = _working[i];
            slot.Init(card);
            _working.Remove(card);
        }
    }

    /// <summary>Bound to the cards: casts the picked spell whatever its state, hides the panel and resumes.</summary>
    public void CloseCardSelection(Spell upgradeCard)
    {
        GameSounds.Play(SoundTable.CardPicked);
        if (upgradeCard.IsAlive()) upgradeCard.ActivateSpell();
        if (panel.IsAlive()) panel.SetActive(false);
        var speed = TimeScaleManager.Instance;
        if (speed.IsAlive()) speed.Resume();
        else Time.timeScale = 1f;
    }

    private static void Pause()
    {
        var speed = TimeScaleManager.Instance;
        if (speed.IsAlive()) speed.Pause();
        else Time.timeScale = 0f;
    }
}
