namespace Velmora;

/// <summary>The kind of board a match is played on; the number is also the index of the board generator template.</summary>
public enum MapType
{
    Adventure = 0,
    WorldWar1 = 1,
    WorldWar2 = 2,
    WorldWar3 = 3,
}
