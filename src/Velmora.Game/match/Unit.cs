using Velmora.Engine;

namespace Velmora;

/// <summary>One of a player's running balls.</summary>
public class Unit : Component
{
}
