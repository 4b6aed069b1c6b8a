namespace Velmora.Spells;

/// <summary>Gives the human a fixed sum of coins.</summary>
public sealed class AddMoneyUpgradeSpell : SpellEffect
{
    public const int Amount = 200;

    public override void Activate()
    {
        var p = Human();
        if (p is null) return;
        p.Coins = PlayerBase.AddCoins(p.Coins, Amount);
    }

    public override void Deactivate() { }
}
