/*
 * Grades cards in four rising values; a field left unset reads as Common, the zero member.
 */
namespace Velmora.Scripts.Game.Player.UpgradeCards;

public enum CardRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}
