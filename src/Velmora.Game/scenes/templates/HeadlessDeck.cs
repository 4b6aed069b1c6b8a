using Velmora.Engine;
using Velmora.Scripts.Game.Player.UpgradeCards;
using Velmora.Spells;

namespace Velmora.Scenes.Templates;

/// <summary>
/// What a match without its HUD still needs of it: the upgrade panel's rules (the random upgrade), the card deck
/// with the same spells in the same order and the card choice with as many slots, on bare objects with nothing to
/// draw. A headless match deals, picks and casts exactly as the match on screen does.
/// </summary>
public static class HeadlessDeck
{
    public static void Listen(MatchEvents events)
    {
        events.MatchStarting.Listen(static (in MatchStarting e) => Build(e.Manager.World));
        events.MatchStarted.Listen(static (in MatchStarted e) =>
        {
            if (e.Manager.Players is { Count: > 0 } players && PlayerUpgrades.Instance.IsAlive()) PlayerUpgrades.Instance.Init(players[0]);
        });
    }

    private static void Build(World world)
    {
        var root = world.CreateObject("Match rules");
        root.AddComponent<PlayerUpgrades>(_ => { });
        var deck = new List<Spell>();
        var bar = new Spell[SpellBarTemplate.BarSpells.Length];
        for (int i = 0; i < bar.Length; i++) bar[i] = Spell(root.Transform, SpellBarTemplate.BarSpells[i]);
        for (int i = 0; i < bar.Length; i++)
            if (SpellBarTemplate.BarSpells[i].InDeck) deck.Add(bar[i]);
        foreach (var entry in SpellBarTemplate.CardOnlySpells) deck.Add(Spell(root.Transform, entry));

        var panel = world.CreateObject("Card Panel", root.Transform);
        var slots = new UpgradeCardUi[CardPanelTemplate.CardSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = world.CreateObject($"card-{i}", panel.Transform).AddComponent<UpgradeCardUi>(_ => { });
        root.AddComponent<CardSelectionManager>(m =>
        {
            m.panel = panel;
            m.cardUis = slots;
            m.cardsInDeck = deck.ToArray();
        });
        panel.SetActive(false);
    }

    private static Spell Spell(Transform parent, SpellBarTemplate.SpellEntry entry) =>
        parent.SceneObject.World.CreateObject(entry.Name, parent).AddComponent<Spell>(s =>
        {
            s.spellEffect = entry.Effect;
            s.coinCost = entry.CoinCost;
            s.isRewardedAdRequired = entry.NeedsAdvert;
            s.displayName = entry.Name;
            s.description = entry.Description;
            s.sound = entry.Sound;
        });
}
