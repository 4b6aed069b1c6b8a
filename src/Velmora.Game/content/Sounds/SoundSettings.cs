using Velmora.Engine;
using Velmora.Shell;

namespace Velmora;

/// <summary>
/// The player's sound settings (master volume and mute, music, effects, silence in the background; their keys
/// are in <see cref="GameSettings"/>) applied to the world's mixer. Every change is stored and heard at once.
/// </summary>
public static class SoundSettings
{
    /// <summary>Sets the world's mixer from the stored settings.</summary>
    public static void Apply(World world)
    {
        var s = world.Settings;
        var m = world.Sound;
        m.MasterVolume = GameSettings.EffectiveVolume(s);
        m.MusicVolume = GameSettings.Music.Get(s) / 100f;
        m.EffectsVolume = GameSettings.Effects.Get(s) / 100f;
        m.MuteWhenUnfocused = GameSettings.MuteInBackground.On(s);
    }

    /// <summary>Stores a sound setting (held inside its range) and applies it.</summary>
    public static void Set(World world, IntSetting setting, int value)
    {
        setting.Set(world.Settings, value);
        Apply(world);
    }
}
