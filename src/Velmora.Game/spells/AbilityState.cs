namespace Velmora.Spells;

/// <summary>Where a spell is in its cycle: ready to cast, running its effect, or waiting to be ready again.</summary>
public enum AbilityState
{
    Ready = 0,
    Active = 1,
    Cooldown = 2,
}
