using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The game's sound calls in one place: effects by table row, and the controls' hover tick, click and refusal,
/// hooked once per world onto its event system.
/// </summary>
public static class GameSounds
{
    /// <summary>Marks a world whose controls have their sounds.</summary>
    private sealed class ControlsHooked;

    /// <summary>Plays a row of the sound table in the current world (nothing when no world runs).</summary>
    public static void Play(SoundEffect effect, Vec3? at = null) => World.CurrentOrNull?.Sound.Play(effect, at);

    /// <summary>
    /// Once per world: sets the mixer from the player's stored volumes and gives the controls their sounds, a tick
    /// on hover, a click, a refusal for one that cannot be pressed. Every scene that has controls calls it.
    /// </summary>
    public static void HookControls(World world)
    {
        if (world.Services.Find<ControlsHooked>() is not null) return;
        world.Services.Set(new ControlsHooked());
        SoundSettings.Apply(world);
        var events = EventSystem.For(world);
        events.PointerEntered += _ => world.Sound.Play(SoundTable.Hover);
        events.Clicked += _ => world.Sound.Play(SoundTable.Click);
        events.Refused += _ => world.Sound.Play(SoundTable.Refusal);
    }
}
