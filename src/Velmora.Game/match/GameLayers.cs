using Velmora.Engine;

namespace Velmora;

/// <summary>The scene layers the game gives meaning to, and which of them the units' look-ahead rays see.</summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>The user interface (the event system looks here).</summary>
    public const int UI = Canvas.UiLayer;

    /// <summary>Board cells: ordinary, castle and chest cubes.</summary>
    public const int Cube = 8;

    /// <summary>Units and launched balls.</summary>
    public const int Unit = 9;

    /// <summary>
    /// The units' rays see only cubes: a bounce mirrors at the face of the cube ahead, and the turn at the
    /// coast asks whether land lies ahead. Units meeting head-on still reverse, since the face ahead of each
    /// one is square to its heading.
    /// </summary>
    public static readonly int UnitRayMask = LayerMask.Of(Cube);
}
