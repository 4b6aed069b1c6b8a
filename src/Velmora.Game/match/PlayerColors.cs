using Velmora.Engine;

namespace Velmora;

/// <summary>A player's colour pair: soft for its cubes, strong for its units, castles, ranking row and messages.</summary>
public struct PlayerColors(Rgba tileColor, Rgba unitColor)
{
    public Rgba tileColor = tileColor;
    public Rgba unitColor = unitColor;
}
