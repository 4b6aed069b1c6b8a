using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>While <see cref="IsFreezed"/> is set the computer players' units stand still.</summary>
public class FreezeSpell : Component
{
    static FreezeSpell() => World.Created += _ => IsFreezed = false;

    public static bool IsFreezed { get; set; }
}
