/*
 * Checks music playback at two levels: a single stream opened from RaylibAudio, then AudioMixer
 * switching between two cues. No game loop runs here, so the tests advance playback themselves
 * with Update calls of 1/60 s.
 */
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

/// <summary>The shipped music through raylib's streams on a real sound device.</summary>
public class MusicStreamTests
{
    [SoundDeviceFact]
    public void TheShippedMusicOpensPlaysFollowsItsVolumeAndStops()
    {
        using var audio = new RaylibAudio();
        Assert.True(audio.Available);
        using var menu = audio.OpenMusic("menu-theme", "audio/music/menu-theme.ogg")!;
        Assert.NotNull(menu);
        // Compared to one decimal place, so small differences in the decoded length still pass.
        Assert.Equal(68.57f, menu.Length, 1);
        menu.Play(loop: true);
        menu.SetVolume(0.01f);
        for (int i = 0; i < 10; i++) menu.Update(1f / 60f);
        Assert.True(menu.Playing);
        menu.Stop();
        Assert.False(menu.Playing);
        // A missing file is a warning and no stream, never a crash.
        using var _ = Log.Capture(out var lines);
        Assert.Null(audio.OpenMusic("nothing", "audio/music/not-there.ogg"));
        Assert.Contains(lines, l => l.level == LogLevel.Warning && l.line.Contains("not-there.ogg"));
    }

    [SoundDeviceFact]
    public void TheMixerCrossFadesRealStreamsAndTheDeviceClosesWithStreamsStillOpen()
    {
        var audio = new RaylibAudio();
        var mixer = new AudioMixer(audio) { MusicVolume = 0.01f };
        mixer.PlayMusic(new MusicCue("menu", "audio/music/menu-theme.ogg"), 0f);
        for (int i = 0; i < 5; i++) mixer.Update(1f / 60f);
        // The fade lasts 0.05 s and the ten updates below add up to about 0.17 s, so the mixer is
        // stepped well past its end.
        mixer.PlayMusic(new MusicCue("match", "audio/music/match-theme.ogg", "audio/music/match-intensity.ogg"), 0.05f);
        for (int i = 0; i < 10; i++) mixer.Update(1f / 60f);
        Assert.Equal("match", mixer.MusicName);
        Assert.True(mixer.MusicPlaying);
        // Disposed by hand while the mixer still has its music, because closing in that order is
        // what is tested.
        audio.Dispose();
        Assert.False(audio.Available);
    }
}
