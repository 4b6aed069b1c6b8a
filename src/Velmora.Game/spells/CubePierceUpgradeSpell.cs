namespace Velmora.Spells;

/// <summary>While active, the human's units take three enemy cubes before they bounce.</summary>
public sealed class CubePierceUpgradeSpell : SpellEffect
{
    public const int PierceNum = 3;

    public override void Activate()
    {
        var p = Human();
        if (p is not null) p.CubePierceNum = PierceNum;
    }

    public override void Deactivate()
    {
        var p = Human();
        if (p is not null) p.CubePierceNum = 1;
    }
}
