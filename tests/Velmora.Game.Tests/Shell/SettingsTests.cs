/*
 * Pins down how player settings are stored, shown and applied. The first tests walk the table of
 * settings and compare it with the declared fields and with the keys and ranges that players'
 * stores hold. Later ones write through a memory store, a SQLite store on disk or a world's own
 * settings, and check the value read back or its effect on sound and window. The disk tests work
 * in a temporary folder and must dispose their stores before deleting it.
 */
using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Game.Tests.Shell;

public class SettingsTests
{
    [Fact]
    public void EverySettingHasItsOwnKeyAndReadsItsDefaultWhenUnset()
    {
        var store = new MemorySettingsStore();
        // Two settings sharing a key would overwrite each other's value in the store, so the
        // number of distinct keys must equal the number of settings.
        Assert.Equal(GameSettings.All.Count, GameSettings.All.Select(s => s.Key).Distinct().Count());
        foreach (var s in GameSettings.All)
        {
            Assert.Equal(s.Default, s.Get(store));
            Assert.InRange(s.Default, s.Min, s.Max);
        }
    }

    /// <summary>What players' stores already hold: a key or range moved here would quietly reset their choice.</summary>
    [Theory]
    [InlineData(nameof(GameSettings.Volume), "MasterVolume", 100, 0, 100)]
    [InlineData(nameof(GameSettings.Muted), "Settings.Muted", 0, 0, 1)]
    [InlineData(nameof(GameSettings.Music), "MusicVolume", 70, 0, 100)]
    [InlineData(nameof(GameSettings.Effects), "EffectsVolume", 80, 0, 100)]
    [InlineData(nameof(GameSettings.MuteInBackground), "MuteInBackground", 1, 0, 1)]
    [InlineData(nameof(GameSettings.Fullscreen), "Settings.Fullscreen", 0, 0, 1)]
    [InlineData(nameof(GameSettings.Multisampling), "Settings.Multisampling", 0, 0, 2)]
    [InlineData(nameof(GameSettings.Palette), "Settings.Palette", 0, 0, 1)]
    [InlineData(nameof(GameSettings.EdgePan), "Settings.EdgePan", 1, 0, 1)]
    [InlineData(nameof(GameSettings.UpgradesFolded), "Settings.UpgradesFolded", 0, 0, 1)]
    [InlineData(nameof(GameSettings.AdRewardedSeconds), "Settings.AdRewardedSeconds", 5, 1, 60)]
    [InlineData(nameof(GameSettings.AdInterstitialSeconds), "Settings.AdInterstitialSeconds", 5, 1, 60)]
    [InlineData(nameof(GameSettings.AdInterstitialCloseAfter), "Settings.AdInterstitialCloseAfter", 3, 0, 60)]
    [InlineData(nameof(GameSettings.Difficulty), "DIFFICULTY", 1, 0, 2)]
    [InlineData(nameof(GameSettings.VisualEffects), "Settings.VisualEffects", 1, 0, 1)]
    [InlineData(nameof(GameSettings.InterfaceSize), "Settings.InterfaceSize", 0, 0, 6)]
    public void EachSettingKeepsTheKeyDefaultAndRangePlayersHaveStored(string field, string key, int @default, int min, int max)
    {
        // The field is looked up by name because an attribute argument must be a constant and
        // cannot hold the setting itself.
        var setting = Field(field);
        Assert.Equal((key, @default, min, max), (setting.Key, setting.Default, setting.Min, setting.Max));
        Assert.Contains(setting, GameSettings.All);
    }

    [Fact]
    public void EverySettingDeclaredIsARowOfTheTable()
    {
        // Reflection lists the public static fields of type IntSetting, so a newly declared
        // setting is covered without editing this test.
        var declared = typeof(GameSettings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(IntSetting)).Select(f => f.Name).ToArray();
        // A setting made without its row would be missing from the page and from every look over all settings.
        Assert.Equal(declared.Length, GameSettings.All.Count);
        // The count alone would still match if one row were missing and another stood twice, so
        // each declared setting is also looked for in the table.
        Assert.All(declared, f => Assert.Contains(Field(f), GameSettings.All));
    }

    [Theory]
    [InlineData(nameof(GameSettings.Multisampling), new[] { "Auto", "On", "Off" })]
    [InlineData(nameof(GameSettings.Difficulty), new[] { "Easy", "Normal", "Hard" })]
    [InlineData(nameof(GameSettings.Muted), new[] { "Sound on", "Muted" })]
    [InlineData(nameof(GameSettings.EdgePan), new[] { "Off", "On" })]
    public void TheControlShowsTheChoiceOfTheStoredValueAndAnOutOfRangeStoreShowsTheNearest(string field, string[] shown)
    {
        var setting = Field(field);
        var store = new MemorySettingsStore();
        // Walks the whole range and shifts by Min to find the label: Multisampling runs from 0 to
        // 2 and must show "Auto", "On" and "Off" in turn.
        for (int v = setting.Min; v <= setting.Max; v++)
        {
            store.SetInt(setting.Key, v);
            Assert.Equal(shown[v - setting.Min], setting.Shown(store));
        }
        // Five past the end, such as 7 for Multisampling, must show the last label, "Off", rather
        // than fail on a missing one.
        store.SetInt(setting.Key, setting.Max + 5);
        Assert.Equal(shown[^1], setting.Shown(store));
    }

    /// <summary>
    /// Reads a static field, hence the null instance. A name that matches no public field would end
    /// in a null reference exception; the callers pass names from nameof or from reflection.
    /// </summary>
    private static IntSetting Field(string name) => (IntSetting)typeof(GameSettings).GetField(name)!.GetValue(null)!;

    [Theory]
    [InlineData(35, 35)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]    // an edited or damaged store is held inside the range
    [InlineData(-4, 0)]
    public void VolumeRoundTripsThroughTheStoreWithinItsRange(int written, int read)
    {
        var store = new MemorySettingsStore();
        // Writes straight to the store, past the setting's own check, so the next line proves that
        // reading holds the value in range: 250 comes back as 100 and -4 as 0.
        store.SetInt(GameSettings.Volume.Key, written);
        Assert.Equal(read, GameSettings.Volume.Get(store));
        GameSettings.Volume.Set(store, written);
        // Read raw from the store, so this proves that Set had already limited the number before
        // writing it.
        Assert.Equal(read, store.GetInt(GameSettings.Volume.Key));
    }

    [Fact]
    public void SettingsSurviveReopeningTheStore()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-settings-").FullName;
        try
        {
            // The block disposes the first store before the second opens on the same folder, so
            // the values below must have come from disk and not from memory.
            using (var store = new SqliteSettingsStore(dir))
            {
                GameSettings.Volume.Set(store, 40);
                GameSettings.Palette.Set(store, (int)PaletteChoice.ColourVisionSafe);
                GameSettings.EdgePan.Set(store, 0);
                GameSettings.Multisampling.Set(store, (int)MultisamplingChoice.Off);
            }
            using (var store = new SqliteSettingsStore(dir))
            {
                // 40 differs from the default volume of 100, as edge panning off differs from its
                // default of on, so a store that came back empty would fail here.
                Assert.Equal(40, GameSettings.Volume.Get(store));
                Assert.Equal((int)PaletteChoice.ColourVisionSafe, GameSettings.Palette.Get(store));
                Assert.False(GameSettings.EdgePan.On(store));
                Assert.Equal((int)MultisamplingChoice.Off, GameSettings.Multisampling.Get(store));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(80, 0, 0.8f)]
    [InlineData(100, 0, 1f)]
    [InlineData(50, 1, 0f)]   // muted: silent, and the volume is still there when unmuted
    [InlineData(0, 0, 0f)]
    public void TheMixerPlaysAtTheMasterVolumeOrNotAtAllWhenMuted(int volume, int muted, float level)
    {
        var world = new World();
        GameSettings.Volume.Set(world.Settings, volume);
        GameSettings.Muted.Set(world.Settings, muted);
        // Apply carries the stored settings over to the mixer: the level is the volume divided by
        // 100, so 80 gives 0.8, and muting makes it 0 whatever the volume.
        SoundSettings.Apply(world);
        Assert.Equal(level, world.Sound.MasterVolume, 4);
        // Muting must leave the stored volume alone: in the third row it stays 50 while the mixer
        // plays at 0.
        Assert.Equal(volume, GameSettings.Volume.Get(world.Settings));
    }

    [Fact]
    public void F11AndAltEnterSwitchFullscreenAndKeepTheChoice()
    {
        var input = new SimulatedInput();
        var host = new HeadlessHost(new WorldOptions { Input = input });
        var shell = DesktopShell.Install(host.World);
        // One frame runs before the first key, so the shell is already up when F11 goes down.
        host.Step();
        input.PressKey(Key.F11);
        host.Step();
        input.ReleaseKey(Key.F11);
        Assert.True(host.World.Window.Fullscreen);
        Assert.True(GameSettings.Fullscreen.On(host.World.Settings));
        // Both keys go down before the same frame, as the shortcut needs Alt held when Enter
        // arrives. F11 has just turned fullscreen on, so this press must turn it off in the window
        // and in the store.
        input.PressKey(Key.LeftAlt);
        input.PressKey(Key.Enter);
        host.Step();
        Assert.False(host.World.Window.Fullscreen);
        Assert.False(GameSettings.Fullscreen.On(host.World.Settings));
        Assert.True(shell.IsAlive());
    }

    [Fact]
    public void ResetProgressMovesTheStoreAsideAsABackupAndStartsAgainAtTheFirstScene()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-reset-").FullName;
        try
        {
            using var store = new SqliteSettingsStore(dir);
            store.SetInt("GOLD", 512);
            store.SetInt(GameManager.AdventureLevelKey, 9);
            var host = new HeadlessHost(new WorldOptions { Settings = store });
            var loaded = new List<string>();
            // "first" is registered first, which makes it the scene a reset returns to. Starting
            // in "second" makes that return visible in the list.
            host.World.Scenes.Register("first", w => loaded.Add("first"));
            host.World.Scenes.Register("second", w => loaded.Add("second"));
            host.World.Scenes.LoadSceneNow("second");
            // The shell receives the store's reset as a callback. Confirming on the settings page
            // runs it through the shell, which keeps the backup's path in LastBackup.
            var shell = DesktopShell.Install(host.World, store.MoveAsideAndReset);
            host.Step();
            var page = host.World.CreateObject("page").AddComponent<SettingsView>();

            page.ConfirmReset();
            // The scene load is checked after a frame has run, once the confirmed reset has gone
            // through.
            host.Step();

            Assert.Equal(["second", "first"], loaded);
            Assert.False(store.HasKey("GOLD"));
            Assert.Equal(0, store.GetInt(GameManager.AdventureLevelKey));
            // Nothing was deleted: the old file sits in the backups with its gold.
            var backup = shell.LastBackup!;
            Assert.StartsWith(Path.Combine(dir, SqliteSettingsStore.BackupFolderName), backup);
            // The name carries eight digits, a dash and six more.
            Assert.Matches(@"settings-reset-\d{8}-\d{6}", Path.GetFileName(backup));
            var copy = Path.Combine(dir, "copy");
            Directory.CreateDirectory(copy);
            // A store is opened by folder and expects its fixed file name, so the backup is copied
            // under that name into a folder of its own before being read.
            File.Copy(backup, Path.Combine(copy, SqliteSettingsStore.FileName));
            // Declared inside the try, so both stores are disposed before the finally block
            // deletes the folder; on Windows a file still open would make that delete fail.
            using var old = new SqliteSettingsStore(copy);
            Assert.Equal(512, old.GetInt("GOLD"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
