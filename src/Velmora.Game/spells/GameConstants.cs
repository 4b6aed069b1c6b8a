/*
 * Holds a deck card limit and starting gold as writable statics, so an assignment reaches every
 * later reader.
 */
namespace Velmora.Scripts.Util.Constants;

public static class GameConstants
{
    public static int CardLimitInDeck = 20;
    public static int PlayerInitialGoldValue = 100;
}
