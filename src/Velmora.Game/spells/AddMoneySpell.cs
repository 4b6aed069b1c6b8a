namespace Velmora.Spells;

/// <summary>Doubles the human's coins.</summary>
public sealed class AddMoneySpell : SpellEffect
{
    public override void Activate()
    {
        var p = Human();
        if (p is null) return;
        // Doubling a full purse stops at the largest coin count instead of wrapping into debt.
        p.Coins = PlayerBase.AddCoins(p.Coins, p.Coins);
    }

    public override void Deactivate() { }
}
