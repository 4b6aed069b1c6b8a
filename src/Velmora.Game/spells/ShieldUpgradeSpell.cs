namespace Velmora.Spells;

/// <summary>While active, no cube of the human can be taken.</summary>
public sealed class ShieldUpgradeSpell : SpellEffect
{
    public override void Activate() => Player.IsShielded = true;

    public override void Deactivate() => Player.IsShielded = false;
}
