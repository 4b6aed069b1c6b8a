using Velmora.Engine;

namespace Velmora.Scripts.Game.Players;

/// <summary>A player of the match: its territory, castles, units and purse.</summary>
public abstract class PlayerBase : Component
{
}
