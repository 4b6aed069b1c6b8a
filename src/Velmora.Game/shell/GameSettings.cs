using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>How the settings page shows a setting; <see cref="None"/> keeps it off the page.</summary>
public enum SettingControl { None, Toggle, Choice, Volume }

/// <summary>
/// One setting of the player's: its key in the settings store, its value when never set and its range, and, for a
/// setting the player changes on the settings page, how the page shows it.
/// </summary>
public sealed record IntSetting(string Key, int Default, int Min, int Max)
{
    public SettingControl Control { get; init; }
    /// <summary>The script name of its control on the settings page.</summary>
    public string Name { get; init; } = "";
    /// <summary>The caption on the left of its row.</summary>
    public string Caption { get; init; } = "";
    /// <summary>What the control shows for each stored value: a toggle's off and on, a choice's names.</summary>
    public string[] Choices { get; init; } = [];
    /// <summary>Small text beside the control, saying when a change takes effect.</summary>
    public string? Note { get; init; }
    /// <summary>A note worked out while the page shows (the interface size says when the window has no room for it).</summary>
    public Func<World, Canvas?, string>? LiveNote { get; init; }
    /// <summary>The master volume's row says "muted" while everything is muted.</summary>
    public bool ShowsMute { get; init; }
    /// <summary>Brings a stored change into effect at once (the mixer, the window); null when it is read where it is used.</summary>
    public Action<World>? Apply { get; init; }

    public bool OnPage => Control != SettingControl.None;

    /// <summary>The stored value, the default when missing, held inside its range (an older or edited store cannot break it).</summary>
    public int Get(ISettingsStore store) => Math.Clamp(store.GetInt(Key, Default), Min, Max);

    public void Set(ISettingsStore store, int value) => store.SetInt(Key, Math.Clamp(value, Min, Max));

    public bool On(ISettingsStore store) => Get(store) != 0;

    /// <summary>Stores a change made on the page and brings it into effect.</summary>
    public void Change(World world, int value)
    {
        Set(world.Settings, value);
        Apply?.Invoke(world);
    }

    /// <summary>What the control shows for the stored value.</summary>
    public string Shown(ISettingsStore store) => Choices[Math.Clamp(Get(store) - Min, 0, Choices.Length - 1)];
}

/// <summary>Multisampling as stored: the first two follow the command line's auto/on/off.</summary>
public enum MultisamplingChoice { Auto = 0, On = 1, Off = 2 }

/// <summary>Which colour pairs the players wear.</summary>
public enum PaletteChoice { Standard = 0, ColourVisionSafe = 1 }

/// <summary>
/// The game's own settings (not the progress keys), one row each, in the order the settings page shows them. Another
/// part of the game adds its setting here with one row; the page, and everything that goes over all settings,
/// follows. Keys and stored values never change: players' stored settings must keep meaning the same.
/// </summary>
public static class GameSettings
{
    // Filled by the rows below as they are written, so it must come first.
    private static readonly List<IntSetting> rows = [];

    /// <summary>Master volume in percent (the mixer reads the sound rows through <see cref="SoundSettings"/>).</summary>
    public static readonly IntSetting Volume = VolumeRow("MasterVolume", 100, "settings-volume", "Volume", showsMute: true);
    /// <summary>Music volume in percent, a little under the effects so a click is never lost under the theme.</summary>
    public static readonly IntSetting Music = VolumeRow("MusicVolume", 70, "settings-music", "Music");
    /// <summary>Sound effects volume in percent.</summary>
    public static readonly IntSetting Effects = VolumeRow("EffectsVolume", 80, "settings-effects", "Sound effects");
    /// <summary>Silences everything without losing the volume.</summary>
    public static readonly IntSetting Muted = ToggleRow("Settings.Muted", 0, "settings-mute", "Mute", on: "Muted", off: "Sound on", apply: SoundSettings.Apply);
    /// <summary>Silence while the window is in the background.</summary>
    public static readonly IntSetting MuteInBackground = ToggleRow("MuteInBackground", 1, "settings-mute-background", "Silent in the background", apply: SoundSettings.Apply);
    public static readonly IntSetting Fullscreen = ToggleRow("Settings.Fullscreen", 0, "settings-fullscreen", "Fullscreen (F11)",
        apply: ApplyFullscreen);
    /// <summary>A <see cref="MultisamplingChoice"/>; it takes effect the next time the window opens.</summary>
    public static readonly IntSetting Multisampling = ChoiceRow("Settings.Multisampling", (int)MultisamplingChoice.Auto, "settings-msaa", "Smooth edges", ["Auto", "On", "Off"], "at next start");
    /// <summary>A <see cref="PaletteChoice"/>.</summary>
    public static readonly IntSetting Palette = ChoiceRow("Settings.Palette", (int)PaletteChoice.Standard, "settings-palette", "Colours", ["Standard", "Colour-vision safe"]);
    /// <summary>Whether the pointer at a screen edge moves the camera.</summary>
    public static readonly IntSetting EdgePan = ToggleRow("Settings.EdgePan", 1, "settings-edge-pan", "Move view at screen edge");
    /// <summary>A <see cref="Velmora.Difficulty"/>: how hard the computer players push, read when a match starts.</summary>
    public static readonly IntSetting Difficulty = ChoiceRow(DifficultyNames.SettingKey, (int)Velmora.Difficulty.Normal, "settings-difficulty", "Difficulty", DifficultyNames.Display, "next match");
    /// <summary>The match's pops, bounces, shake and confetti.</summary>
    public static readonly IntSetting VisualEffects = ToggleRow("Settings.VisualEffects", 1, "settings-visual-effects", "Pops, shake and confetti");
    /// <summary>An entry of <see cref="Shell.InterfaceSize.Percents"/>: 0 fits the interface to the window.</summary>
    public static readonly IntSetting InterfaceSize = ChoiceRow("Settings.InterfaceSize", 0, "settings-interface-size", "Interface size", Shell.InterfaceSize.Names,
        liveNote: Shell.InterfaceSize.RoomNote);

    /// <summary>Whether the upgrade panel is folded into its narrow strip (the panel's own button changes it).</summary>
    public static readonly IntSetting UpgradesFolded = StoredRow("Settings.UpgradesFolded", 0, 0, 1);
    /// <summary>Seconds a rewarded advertisement runs before its reward is earned.</summary>
    public static readonly IntSetting AdRewardedSeconds = StoredRow("Settings.AdRewardedSeconds", 5, 1, 60);
    /// <summary>Seconds an interstitial runs.</summary>
    public static readonly IntSetting AdInterstitialSeconds = StoredRow("Settings.AdInterstitialSeconds", 5, 1, 60);
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public static readonly IntSetting AdInterstitialCloseAfter = StoredRow("Settings.AdInterstitialCloseAfter", 3, 0, 60);

    /// <summary>Every setting, in the order of its row; those <see cref="IntSetting.OnPage"/> in the page's order.</summary>
    public static IReadOnlyList<IntSetting> All => rows;

    /// <summary>The mixer's master level: the master volume, or nothing when muted.</summary>
    public static float EffectiveVolume(ISettingsStore store) => Muted.On(store) ? 0f : Volume.Get(store) / 100f;

    private static void ApplyFullscreen(World world) => DesktopShell.Instance?.SetFullscreen(Fullscreen.On(world.Settings));

    private static IntSetting Row(IntSetting setting)
    {
        rows.Add(setting);
        return setting;
    }

    /// <summary>Off or on, stored as 0 or 1.</summary>
    private static IntSetting ToggleRow(string key, int @default, string name, string caption, string on = "On", string off = "Off", Action<World>? apply = null) =>
        Row(new(key, @default, 0, 1) { Control = SettingControl.Toggle, Name = name, Caption = caption, Choices = [off, on], Apply = apply });

    /// <summary>One of <paramref name="choices"/>, stored as its place in the list.</summary>
    private static IntSetting ChoiceRow(string key, int @default, string name, string caption, string[] choices, string? note = null, Func<World, Canvas?, string>? liveNote = null) =>
        Row(new(key, @default, 0, choices.Length - 1) { Control = SettingControl.Choice, Name = name, Caption = caption, Choices = choices, Note = note, LiveNote = liveNote });

    /// <summary>A level in percent, heard at once.</summary>
    private static IntSetting VolumeRow(string key, int @default, string name, string caption, bool showsMute = false) =>
        Row(new(key, @default, 0, 100) { Control = SettingControl.Volume, Name = name, Caption = caption, ShowsMute = showsMute, Apply = SoundSettings.Apply });

    /// <summary>Kept in the store but changed elsewhere than on the settings page.</summary>
    private static IntSetting StoredRow(string key, int @default, int min, int max) => Row(new(key, @default, min, max));
}
