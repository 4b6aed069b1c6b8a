/*
 * Checks the settings from their definitions to their effects: keys, defaults and ranges, storage
 * on disk, the mixer, fullscreen and the progress reset. Simple cases use a store in memory, while
 * those about files open a SQLite store in a temporary folder that is deleted at the end. The
 * fullscreen and reset tests install the desktop shell on a host first, since it handles the keys
 * and keeps the path of the last backup.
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
        // Two settings sharing a key would overwrite each other, so the number of distinct keys
        // must equal the number of settings.
        Assert.Equal(GameSettings.All.Count, GameSettings.All.Select(s => s.Key).Distinct().Count());
        foreach (var s in GameSettings.All)
        {
            Assert.Equal(s.Default, s.Get(store));
            Assert.InRange(s.Default, s.Min, s.Max);
        }
    }

    [Theory]
    [InlineData(35, 35)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]    // an edited or damaged store is held inside the range
    [InlineData(-4, 0)]
    public void VolumeRoundTripsThroughTheStoreWithinItsRange(int written, int read)
    {
        var store = new MemorySettingsStore();
        // Writes the raw number past the setting, so the read alone has to bring it into range:
        // 250 comes back as 100. The Set call further down checks that writing clamps as well.
        store.SetInt(GameSettings.Volume.Key, written);
        Assert.Equal(read, GameSettings.Volume.Get(store));
        GameSettings.Volume.Set(store, written);
        Assert.Equal(read, store.GetInt(GameSettings.Volume.Key));
    }

    [Fact]
    public void SettingsSurviveReopeningTheStore()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-settings-").FullName;
        try
        {
            // The first store is disposed before the second opens the same folder, so the values
            // read below must come from disk.
            using (var store = new SqliteSettingsStore(dir))
            {
                GameSettings.Volume.Set(store, 40);
                GameSettings.Palette.Set(store, (int)PaletteChoice.ColourVisionSafe);
                GameSettings.EdgePan.Set(store, 0);
                GameSettings.Multisampling.Set(store, (int)MultisamplingChoice.Off);
            }
            using (var store = new SqliteSettingsStore(dir))
            {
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
        SoundSettings.Apply(world);
        // The stored volume is a percentage and the mixer takes a fraction, so 80 becomes 0.8,
        // compared to four decimals.
        Assert.Equal(level, world.Sound.MasterVolume, 4);
        Assert.Equal(volume, GameSettings.Volume.Get(world.Settings));
    }

    [Fact]
    public void F11AndAltEnterSwitchFullscreenAndKeepTheChoice()
    {
        var input = new SimulatedInput();
        var host = new HeadlessHost(new WorldOptions { Input = input });
        var shell = DesktopShell.Install(host.World);
        host.Step();
        input.PressKey(Key.F11);
        host.Step();
        input.ReleaseKey(Key.F11);
        Assert.True(host.World.Window.Fullscreen);
        Assert.True(GameSettings.Fullscreen.On(host.World.Settings));
        // Alt is still down when Enter is pressed, and both are seen in the same frame. Fullscreen
        // is on by now, so this switches it off.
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
            // Disposed on leaving the try block, before the finally block deletes the folder that
            // holds its file.
            using var store = new SqliteSettingsStore(dir);
            store.SetInt("GOLD", 512);
            store.SetInt(GameManager.AdventureLevelKey, 9);
            var host = new HeadlessHost(new WorldOptions { Settings = store });
            var loaded = new List<string>();
            host.World.Scenes.Register("first", w => loaded.Add("first"));
            host.World.Scenes.Register("second", w => loaded.Add("second"));
            // Starts on the second scene, so that a return to the first one registered shows up in
            // the list.
            host.World.Scenes.LoadSceneNow("second");
            // The shell is given the store's own reset method, which the confirmed reset ends up
            // running.
            var shell = DesktopShell.Install(host.World, store.MoveAsideAndReset);
            host.Step();
            var page = host.World.CreateObject("page").AddComponent<SettingsView>();

            page.ConfirmReset();
            host.Step();

            Assert.Equal(["second", "first"], loaded);
            Assert.False(store.HasKey("GOLD"));
            Assert.Equal(0, store.GetInt(GameManager.AdventureLevelKey));
            // Nothing was deleted: the old file sits in the backups with its gold.
            var backup = shell.LastBackup!;
            Assert.StartsWith(Path.Combine(dir, SqliteSettingsStore.BackupFolderName), backup);
            Assert.Matches(@"settings-reset-\d{8}-\d{6}", Path.GetFileName(backup));
            // The store opens a folder and expects its own file name inside, so the backup is
            // copied under that name into a new folder to be read.
            var copy = Path.Combine(dir, "copy");
            Directory.CreateDirectory(copy);
            File.Copy(backup, Path.Combine(copy, SqliteSettingsStore.FileName));
            using var old = new SqliteSettingsStore(copy);
            Assert.Equal(512, old.GetInt("GOLD"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
