namespace Velmora.Spells;

/// <summary>One more unit for the human, at its base castle.</summary>
public sealed class UnitSpawnUpgradeSpell : SpellEffect
{
    public override void Activate() => Human()?.SpawnUnit();

    public override void Deactivate() { }
}
