using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The player's sound settings in the store, as whole percentages, and their effect on the world's mixer.
/// Every change is stored and heard at once.
/// </summary>
public static class SoundSettings
{
    public const string MasterKey = "MasterVolume";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string MuteInBackgroundKey = "MuteInBackground";

    public const int DefaultMaster = 100;
    /// <summary>Music a little under the effects, so a click is never lost under the theme.</summary>
    public const int DefaultMusic = 70;
    public const int DefaultEffects = 80;
    public const bool DefaultMuteInBackground = true;

    public static int Master(ISettingsStore s) => Percent(s, MasterKey, DefaultMaster);
    public static int Music(ISettingsStore s) => Percent(s, MusicKey, DefaultMusic);
    public static int Effects(ISettingsStore s) => Percent(s, EffectsKey, DefaultEffects);
    public static bool MuteInBackground(ISettingsStore s) => s.GetInt(MuteInBackgroundKey, DefaultMuteInBackground ? 1 : 0) != 0;

    /// <summary>A stored percentage, brought back into 0..100 if the store holds something odd.</summary>
    private static int Percent(ISettingsStore s, string key, int fallback) => Math.Clamp(s.GetInt(key, fallback), 0, 100);

    /// <summary>Sets the world's mixer from the stored settings.</summary>
    public static void Apply(World world)
    {
        var s = world.Settings;
        var m = world.Sound;
        m.MasterVolume = Velmora.Shell.GameSettings.EffectiveVolume(s);
        m.MusicVolume = Music(s) / 100f;
        m.EffectsVolume = Effects(s) / 100f;
        m.MuteWhenUnfocused = MuteInBackground(s);
    }

    public static void SetMaster(World world, int percent) => Set(world, MasterKey, percent);
    public static void SetMusic(World world, int percent) => Set(world, MusicKey, percent);
    public static void SetEffects(World world, int percent) => Set(world, EffectsKey, percent);

    public static void SetMuteInBackground(World world, bool mute)
    {
        world.Settings.SetInt(MuteInBackgroundKey, mute ? 1 : 0);
        Apply(world);
    }

    private static void Set(World world, string key, int percent)
    {
        world.Settings.SetInt(key, Math.Clamp(percent, 0, 100));
        Apply(world);
    }
}
