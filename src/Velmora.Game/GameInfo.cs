namespace Velmora;

/// <summary>Names the game uses everywhere.</summary>
public static class GameInfo
{
    public const string Title = "Velmora";
}
