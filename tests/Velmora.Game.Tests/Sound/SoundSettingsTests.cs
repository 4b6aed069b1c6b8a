using Velmora.Engine;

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

    [Theory]
    [InlineData(SoundSettings.MasterKey, 40, 40)]
    [InlineData(SoundSettings.MusicKey, 0, 0)]
    [InlineData(SoundSettings.EffectsKey, 150, 100)]
    [InlineData(SoundSettings.MusicKey, -5, 0)]
    public void AChangeIsStoredClampedAndHeardAtOnceAndComesBackNextTime(string key, int set, int stored)
    {
        var store = new MemorySettingsStore();
        var dev = new RecordingAudio();
        var w = new World(new WorldOptions { Settings = store, Audio = dev });
        var fx = new SoundEffect("blip", ["audio/sfx/ui-click.wav"]);
        Action<World, int> setter = key switch
        {
            SoundSettings.MasterKey => SoundSettings.SetMaster,
            SoundSettings.MusicKey => SoundSettings.SetMusic,
            _ => SoundSettings.SetEffects,
        };
        setter(w, set);
        Assert.Equal(stored, store.GetInt(key));
        float Level(World x) => key switch
        {
            SoundSettings.MasterKey => x.Sound.MasterVolume,
            SoundSettings.MusicKey => x.Sound.MusicVolume,
            _ => x.Sound.EffectsVolume,
        };
        Assert.Equal(stored / 100f, Level(w));
        // The next play already has the new level.
        w.Sound.Play(fx);
        float expected = w.Sound.MasterVolume * w.Sound.EffectsVolume;
        if (expected > 0f) Assert.Equal(expected, dev.Plays[^1].Volume, 4);
        else Assert.Empty(dev.Plays);

        var again = new World(new WorldOptions { Settings = store });
        SoundSettings.Apply(again);
        Assert.Equal(stored / 100f, Level(again));
    }

    [Fact]
    public void MutingInTheBackgroundCanBeTurnedOffAndAStrangeStoredValueIsClamped()
    {
        var store = new MemorySettingsStore();
        var w = new World(new WorldOptions { Settings = store });
        SoundSettings.SetMuteInBackground(w, false);
        Assert.False(w.Sound.MuteWhenUnfocused);
        Assert.Equal(0, store.GetInt(SoundSettings.MuteInBackgroundKey, 1));
        store.SetInt(SoundSettings.MasterKey, 9000);
        SoundSettings.Apply(w);
        Assert.Equal(1f, w.Sound.MasterVolume);
    }
}
