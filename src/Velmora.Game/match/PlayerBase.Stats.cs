namespace Velmora;

public abstract partial class PlayerBase
{
    /// <summary>What the player has done this match, for the statistics view; the statistics' listener counts it.</summary>
    public PlayerStats Stats { get; } = new();
}
