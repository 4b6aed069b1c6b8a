/*
 * Plays the shipped music files and short generated tones through a real audio device at very low
 * volume. One test drives a single stream directly, one lets the mixer fade between two cues and
 * then closes the device under it, and one follows how loaded clips are released after idle
 * rounds. Time moves only by the update and release calls the tests make themselves.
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
        // Compared after rounding to one decimal, so both sides must come to 68.6 seconds.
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
        // Not in a using statement, because disposing the device while the mixer still holds its
        // streams is the step under test.
        var audio = new RaylibAudio();
        var mixer = new AudioMixer(audio) { MusicVolume = 0.01f };
        mixer.PlayMusic(new MusicCue("menu", "audio/music/menu-theme.ogg"), 0f);
        for (int i = 0; i < 5; i++) mixer.Update(1f / 60f);
        mixer.PlayMusic(new MusicCue("match", "audio/music/match-theme.ogg", "audio/music/match-intensity.ogg"), 0.05f);
        // Ten updates of 1/60 second make about 0.17 seconds, well past the 0.05 second fade.
        for (int i = 0; i < 10; i++) mixer.Update(1f / 60f);
        Assert.Equal("match", mixer.MusicName);
        Assert.True(mixer.MusicPlaying);
        audio.Dispose();
        Assert.False(audio.Available);
    }

    /// <summary>
    /// 2205 samples at 22050 per second give a tone of 0.1 seconds.
    /// </summary>
    private static AudioClip Tone(string name) =>
        new(name, Enumerable.Range(0, 2205).Select(i => 0.1f * MathF.Sin(i * 0.3f)).ToArray(), 22050);

    [SoundDeviceFact]
    public void A_clip_not_played_for_the_idle_rounds_is_let_go_once_silent_and_loads_again_when_played()
    {
        bool sounding = false;
        // The stub reads the local variable on each call, so the test decides when clips count as
        // sounding, whatever the device is really doing.
        using var audio = new RaylibAudio { IsPlaying = _ => sounding };
        var often = Tone("often");
        var once = Tone("once");
        audio.Play(often, 0.01f);
        audio.Play(once, 0.01f);
        Assert.Equal(2, audio.LoadedClips);
        for (int r = 0; r < RaylibAudio.IdleRounds; r++)
        {
            Assert.Equal(0, audio.ReleaseIdle());
            // Playing this clip after each round keeps it from going idle, while the other clip's
            // idle rounds add up.
            audio.Play(often, 0.01f);
        }
        // Still sounding (a long effect), it stays however long ago it started.
        sounding = true;
        for (int r = 0; r < 3; r++)
        {
            Assert.Equal(0, audio.ReleaseIdle());
            audio.Play(often, 0.01f);
        }
        sounding = false;
        Assert.Equal(1, audio.ReleaseIdle());
        Assert.Equal(1, audio.LoadedClips);
        audio.Play(once, 0.01f);
        Assert.Equal(2, audio.LoadedClips);
        // Nothing played for the idle rounds: every clip goes, and the device still plays the next one.
        for (int r = 0; r <= RaylibAudio.IdleRounds; r++) audio.ReleaseIdle();
        // The loop above runs one round more than the IdleRounds that released nothing earlier.
        Assert.Equal(0, audio.LoadedClips);
        audio.Play(often, 0.01f);
        Assert.Equal(1, audio.LoadedClips);
    }
}
