using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Spells;

namespace Velmora.Game.Tests.SpellsAndCards;

/// <summary>An effect that only counts its calls, with the timings a test asks for.</summary>
public sealed class CountingEffect : SpellEffect
{
    public int Activations, Deactivations;

    public CountingEffect(float active, float cooldown)
    {
        activeTime = active;
        cooldownTime = cooldown;
    }

    public override void Activate() => Activations++;
    public override void Deactivate() => Deactivations++;
}

public static class SpellFixtures
{
    /// <summary>A spell with a fill image, price label, advertisement sign and button, on its own object.</summary>
    public static Spell MakeSpell(World world, SpellEffect effect, int coinCost = 0, bool advert = false)
    {
        var root = world.CreateObject("Test Spell");
        var fill = world.CreateObject("Fill", root.Transform).AddComponent<Image>(i => i.type = ImageType.Filled);
        var price = world.CreateObject("Price", root.Transform).AddComponent<Text>();
        var sign = world.CreateObject("Advert", root.Transform);
        var button = root.AddComponent<Button>();
        return root.AddComponent<Spell>(s =>
        {
            s.spellEffect = effect;
            s.coinCost = coinCost;
            s.isRewardedAdRequired = advert;
            s.fillImage = fill;
            s.coinText = price;
            s.movieObject = sign;
            s.button = button;
        });
    }

    /// <summary>A two-player match on a 10 by 10 board, the human low left.</summary>
    public static MatchFixture SmallMatch(int seed = 7) => new(MatchFixture.Rows(10, 10, (1, 1), (7, 7)), seed: seed);
}
