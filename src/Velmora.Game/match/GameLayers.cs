using Velmora.Engine;

namespace Velmora;

/// <summary>The physics layers of the match and which of them the units' look-ahead rays see.</summary>
public static class GameLayers
{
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
