namespace Velmora;

/// <summary>The scene layers the game gives meaning to.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The user interface (the event system looks here).</summary>
    public const int UI = 5;

    /// <summary>Board cells: units touch them and ray casts bounce off them.</summary>
    public const int Board = GameLayers.Cube;

    public static int BoardMask => 1 << Board;
}
