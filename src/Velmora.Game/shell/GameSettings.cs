using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>One setting of the player's: its key in the settings store and its value when never set.</summary>
public sealed record IntSetting(string Key, int Default, int Min, int Max)
{
    /// <summary>The stored value, the default when missing, held inside its range (an older or edited store cannot break it).</summary>
    public int Get(ISettingsStore store) => Math.Clamp(store.GetInt(Key, Default), Min, Max);

    public void Set(ISettingsStore store, int value) => store.SetInt(Key, Math.Clamp(value, Min, Max));

    public bool On(ISettingsStore store) => Get(store) != 0;
}

/// <summary>Multisampling as stored: the first two follow the command line's auto/on/off.</summary>
public enum MultisamplingChoice { Auto = 0, On = 1, Off = 2 }

/// <summary>Which colour pairs the players wear.</summary>
public enum PaletteChoice { Standard = 0, ColourVisionSafe = 1 }

/// <summary>
/// The game's own settings (not the progress keys), each with its key and default, in one place. Another
/// part of the game adds its setting here with one line.
/// </summary>
public static class GameSettings
{
    /// <summary>Master volume in percent (the mixer reads the sound rows through <see cref="SoundSettings"/>).</summary>
    public static readonly IntSetting Volume = new("MasterVolume", 100, 0, 100);
    /// <summary>Silences everything without losing the volume.</summary>
    public static readonly IntSetting Muted = new("Settings.Muted", 0, 0, 1);
    /// <summary>Music volume in percent, a little under the effects so a click is never lost under the theme.</summary>
    public static readonly IntSetting Music = new("MusicVolume", 70, 0, 100);
    /// <summary>Sound effects volume in percent.</summary>
    public static readonly IntSetting Effects = new("EffectsVolume", 80, 0, 100);
    /// <summary>Silence while the window is in the background.</summary>
    public static readonly IntSetting MuteInBackground = new("MuteInBackground", 1, 0, 1);
    public static readonly IntSetting Fullscreen = new("Settings.Fullscreen", 0, 0, 1);
    /// <summary>A <see cref="MultisamplingChoice"/>; it takes effect the next time the window opens.</summary>
    public static readonly IntSetting Multisampling = new("Settings.Multisampling", (int)MultisamplingChoice.Auto, 0, 2);
    /// <summary>A <see cref="PaletteChoice"/>.</summary>
    public static readonly IntSetting Palette = new("Settings.Palette", (int)PaletteChoice.Standard, 0, 1);
    /// <summary>Whether the pointer at a screen edge moves the camera.</summary>
    public static readonly IntSetting EdgePan = new("Settings.EdgePan", 1, 0, 1);
    /// <summary>Whether the upgrade panel is folded into its narrow strip.</summary>
    public static readonly IntSetting UpgradesFolded = new("Settings.UpgradesFolded", 0, 0, 1);

    /// <summary>Seconds a rewarded advertisement runs before its reward is earned.</summary>
    public static readonly IntSetting AdRewardedSeconds = new("Settings.AdRewardedSeconds", 5, 1, 60);
    /// <summary>Seconds an interstitial runs.</summary>
    public static readonly IntSetting AdInterstitialSeconds = new("Settings.AdInterstitialSeconds", 5, 1, 60);
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public static readonly IntSetting AdInterstitialCloseAfter = new("Settings.AdInterstitialCloseAfter", 3, 0, 60);

    /// <summary>A <see cref="Velmora.Difficulty"/>: how hard the computer players push, read when a match starts.</summary>
    public static readonly IntSetting Difficulty = new(DifficultyNames.SettingKey, (int)Velmora.Difficulty.Normal, (int)Velmora.Difficulty.Easy, (int)Velmora.Difficulty.Hard);

    /// <summary>The match's pops, bounces, shake and confetti.</summary>
    public static readonly IntSetting VisualEffects = new("Settings.VisualEffects", 1, 0, 1);

    /// <summary>An entry of <see cref="Shell.InterfaceSize.Percents"/>: 0 fits the interface to the window.</summary>
    public static readonly IntSetting InterfaceSize = new("Settings.InterfaceSize", 0, 0, Shell.InterfaceSize.Percents.Length - 1);

    public static IReadOnlyList<IntSetting> All { get; } = [Volume, Muted, Music, Effects, MuteInBackground, Fullscreen, Multisampling, Palette, EdgePan, UpgradesFolded, Difficulty, VisualEffects, InterfaceSize];

    /// <summary>The mixer's master level: the master volume, or nothing when muted.</summary>
    public static float EffectiveVolume(ISettingsStore store) => Muted.On(store) ? 0f : Volume.Get(store) / 100f;
}
