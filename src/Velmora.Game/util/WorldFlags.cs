using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The game's named flags, kept by the running world so a new world (a new test, a new simulated match beside
/// others) starts with them cleared: <see cref="Player.IsShielded"/> and <see cref="Spells.FreezeSpell.IsFreezed"/>
/// read and write them here.
/// </summary>
public sealed class WorldFlags
{
    public bool Shielded;
    public bool Frozen;

    /// <summary>The flags of the current world; none when no world runs on this thread.</summary>
    public static WorldFlags? Current => World.CurrentOrNull?.Services.GetOrAdd(static _ => new WorldFlags());
}
