namespace Velmora.Spells;

/// <summary>The card's ball launcher: the same cast with its own number of balls and ball.</summary>
public sealed class BallLauncherUpgradeSpell : BallLauncherSpell
{
}
