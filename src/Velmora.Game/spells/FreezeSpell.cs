using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>While <see cref="IsFreezed"/> is set the computer players' units stand still.</summary>
public sealed class FreezeSpell : SpellEffect
{
    static FreezeSpell() => World.Created += _ => IsFreezed = false;

    /// <summary>A plain flag, not a count: the first freeze to end thaws every unit, even while another freeze runs.</summary>
    public static bool IsFreezed { get => isFreezed; set => isFreezed = value; }

    // One per thread: matches simulated side by side each keep their own.
    [ThreadStatic] private static bool isFreezed;

    public override void Activate() => IsFreezed = true;

    public override void Deactivate() => IsFreezed = false;
}
