/*
 * Checks the path of a sound setting from SoundSettings.Set into the store and the world's live
 * levels, and from the store back through SoundSettings.Apply. Settings are whole percentages,
 * while the live levels run from 0 to 1. Row and Level turn the same short name into the setting
 * and into its level, so the two switches must stay in step.
 */
using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Game.Tests.Sound;

/// <summary>The volumes are stored as the player leaves them and heard at once.</summary>
public class SoundSettingsTests
{
    [Fact]
    public void DefaultsApplyToANewProfile()
    {
        var w = new World();
        SoundSettings.Apply(w);
        Assert.Equal(1f, w.Sound.MasterVolume);
        Assert.Equal(0.7f, w.Sound.MusicVolume);
        Assert.Equal(0.8f, w.Sound.EffectsVolume);
        Assert.True(w.Sound.MuteWhenUnfocused);
    }

    /// <summary>
    /// Each row holds the setting's name, the value asked for and the value expected in the store.
    /// 150 is held at 100 and -5 at 0.
    /// </summary>
    public static TheoryData<string, int, int> Changes => new()
    {
        { "master", 40, 40 },
        { "music", 0, 0 },
        { "effects", 150, 100 },
        { "music", -5, 0 },
    };

    /// <summary>
    /// Any name other than "master" and "music" means effects, here and in Level, so a misspelt row
    /// would quietly test the effects volume.
    /// </summary>
    private static IntSetting Row(string which) => which switch
    {
        "master" => GameSettings.Volume,
        "music" => GameSettings.Music,
        _ => GameSettings.Effects,
    };

    private static float Level(World w, string which) => which switch
    {
        "master" => w.Sound.MasterVolume,
        "music" => w.Sound.MusicVolume,
        _ => w.Sound.EffectsVolume,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsStoredClampedAndHeardAtOnceAndComesBackNextTime(string which, int set, int stored)
    {
        var store = new MemorySettingsStore();
        var dev = new RecordingAudio();
        var w = new World(new WorldOptions { Settings = store, Audio = dev });
        var fx = new SoundEffect("blip", ["audio/sfx/ui-click.wav"]);
        SoundSettings.Set(w, Row(which), set);
        Assert.Equal(stored, store.GetInt(Row(which).Key));
        Assert.Equal(stored / 100f, Level(w, which));
        // The next play already has the new level.
        w.Sound.Play(fx);
        // Worked out from the live levels, so the check holds whichever of the two volumes the row
        // has changed.
        float expected = w.Sound.MasterVolume * w.Sound.EffectsVolume;
        // When the product is zero, the play must not reach the device at all.
        if (expected > 0f) Assert.Equal(expected, dev.Plays[^1].Volume, 4);
        else Assert.Empty(dev.Plays);

        // The second world shares nothing but the store with the first, so its level can only come
        // from the saved value.
        var again = new World(new WorldOptions { Settings = store });
        SoundSettings.Apply(again);
        Assert.Equal(stored / 100f, Level(again, which));
    }

    [Fact]
    public void MuteSilencesTheMasterWithoutLosingItAndQuietInTheBackgroundCanBeTurnedOff()
    {
        var store = new MemorySettingsStore();
        var w = new World(new WorldOptions { Settings = store });
        SoundSettings.Set(w, GameSettings.Volume, 60);
        SoundSettings.Set(w, GameSettings.Muted, 1);
        Assert.Equal(0f, w.Sound.MasterVolume);
        // The volume is not set again: 0.6 comes back because muting left the stored 60 alone.
        SoundSettings.Set(w, GameSettings.Muted, 0);
        Assert.Equal(0.6f, w.Sound.MasterVolume);

        SoundSettings.Set(w, GameSettings.MuteInBackground, 0);
        Assert.False(w.Sound.MuteWhenUnfocused);
        // The fallback passed here is 1, so reading 0 proves that the value was really written.
        Assert.Equal(0, store.GetInt(GameSettings.MuteInBackground.Key, 1));
        // A strange stored value is held inside the range.
        store.SetInt(GameSettings.Volume.Key, 9000);
        // The 9000 went straight into the store, past Set, so Apply has to do the clamping: 100
        // percent gives 1.
        SoundSettings.Apply(w);
        Assert.Equal(1f, w.Sound.MasterVolume);
    }
}
