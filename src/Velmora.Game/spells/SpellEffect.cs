using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>
/// What a spell does, shared as data: one effect can serve several spells, so it holds timings and
/// tuning only, never the state of a cast. Every effect works on the human player or a global flag.
/// </summary>
public abstract class SpellEffect
{
    /// <summary>Seconds of game time the spell waits after its active time before it is ready again.</summary>
    public float cooldownTime;
    /// <summary>Seconds of game time between the effect's start and its end.</summary>
    public float activeTime;

    public abstract void Activate();
    public abstract void Deactivate();

    /// <summary>The human of the running match (always the first player), or null outside a match.</summary>
    protected static PlayerBase? Human() => GameManager.Human;
}
