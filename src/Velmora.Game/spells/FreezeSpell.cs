using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>While <see cref="IsFreezed"/> is set the computer players' units stand still.</summary>
public sealed class FreezeSpell : SpellEffect
{
    /// <summary>A plain flag, not a count: the first freeze to end thaws every unit, even while another freeze runs. One per world.</summary>
    public static bool IsFreezed
    {
        get => WorldFlags.Current?.Frozen ?? false;
        set
        {
            if (WorldFlags.Current is { } flags) flags.Frozen = value;
        }
    }

    /// <summary>A freeze still running when the last match ended must not leave this match's opponents standing.</summary>
    public static void Listen(MatchEvents events) => events.MatchStarting.Listen(static (in MatchStarting _) => IsFreezed = false);

    public override void Activate() => IsFreezed = true;

    public override void Deactivate() => IsFreezed = false;
}
