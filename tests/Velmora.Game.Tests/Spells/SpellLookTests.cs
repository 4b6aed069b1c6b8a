/*
 * Checks the colours that the freeze and shield spells lend to units and cubes, and that the plain
 * colours come back afterwards. Each test notes the colours first, switches the effect on, steps a
 * frame so the look is applied, and compares with the expected blend. The other side's colour is
 * checked too, since it must not change.
 */
using Velmora.Engine;
using Velmora.Spells;
using static Velmora.Game.Tests.SpellsAndCards.SpellFixtures;

namespace Velmora.Game.Tests.SpellsAndCards;

public class SpellLookTests
{
    [Fact]
    public void FrozenComputerUnitsTurnFrostyIncludingOnesMadeDuringTheFreezeAndThawBack()
    {
        var m = SmallMatch();
        m.Step();
        var ai = m.Ai();
        var own = ai.PlayerColors.unitColor;
        var humanColour = m.Human.Units[0].renderer!.material.color;

        FreezeSpell.IsFreezed = true;
        m.Step();
        // Spawned while the freeze holds, so this unit has to be tinted by a later frame, not by
        // the moment the flag was set. The count of 2 below proves that it is among the units
        // checked.
        ai.SpawnUnit();
        m.Step();
        Assert.Equal(2, ai.Units.Count);
        Assert.All(ai.Units, u => Assert.Equal(Rgba.Lerp(own, SpellEffectsLook.Frost, SpellEffectsLook.FrostBlend), u.renderer!.material.color));
        Assert.Equal(humanColour, m.Human.Units[0].renderer!.material.color);

        FreezeSpell.IsFreezed = false;
        m.Step();
        Assert.All(ai.Units, u => Assert.Equal((own, 0f), (u.renderer!.material.color, u.renderer.material.emission)));
    }

    [Fact]
    public void TheShieldTintsTheHumansCubesWhileItHoldsAndGivesTheirColourBack()
    {
        var m = SmallMatch();
        m.Step();
        var material = m.Human.CubeMaterial!;
        var colour = material.color;
        var aiColour = m.Ai().CubeMaterial!.color;

        var spell = MakeSpell(m.World, new ShieldUpgradeSpell { activeTime = 1f, cooldownTime = 1f });
        m.Step();
        spell.ActivateSpell();
        m.Step();
        Assert.Equal(Rgba.Lerp(colour, SpellEffectsLook.ShieldTint, SpellEffectsLook.ShieldBlend), material.color);
        Assert.True(material.emission > 0f);
        Assert.Equal(aiColour, m.Ai().CubeMaterial!.color);

        // 1.2 s outlasts the 1 s active time but not the cooldown, so the colour must return when
        // the shield ends.
        m.Seconds(1.2f);
        Assert.False(Player.IsShielded);
        Assert.Equal((colour, 0f), (material.color, material.emission));
    }
}
