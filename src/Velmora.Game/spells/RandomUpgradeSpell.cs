using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>Two free levels of random upgrades for the human.</summary>
public sealed class RandomUpgradeSpell : SpellEffect
{
    public override void Activate()
    {
        var panel = PlayerUpgrades.Instance;
        if (!panel.IsAlive()) return;
        panel.InstantRandomUpgrade();
        panel.InstantRandomUpgrade();
    }

    public override void Deactivate() { }
}
