/*
 * Drives AudioMixer with a RecordingAudio device, which keeps the plays, music streams and trace
 * lines for the tests to inspect. Sound tests go through Effect and Play, which pair each made
 * effect with an in-memory clip so that no file is read. Time moves only through Update, so clip
 * ends, gaps and fades happen at exact, repeatable moments. Music tests start a cue with
 * PlayMusic, step the clock, then look up the stream by its cue name to check volume, starts and
 * disposal.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Audio;

/// <summary>The mixer's caps, fading, volume routing and music decks, heard through a recording device.</summary>
public class AudioMixerTests
{
    /// <summary>An effect with one clip made in memory (a tenth of a second at 1,000 samples a second).</summary>
    private static SoundEffect Effect(string name = "blip", float volume = 1f, float jitter = 0f, int voices = 2, float gap = 0f, float near = 0f, float far = 0f)
    {
        // The path names no real file; Play hands the mixer the clip stored below instead.
        var fx = new SoundEffect(name, [$"audio/sfx/{name}-does-not-exist.wav"], volume, jitter, voices, gap, near, far);
        Clips[fx] = new AudioClip(name, new float[100], 1000);
        return fx;
    }

    /// <summary>
    /// Keyed by reference, so two effects with the same name keep their own clips. It is shared by
    /// all the tests here without a lock, which works because xUnit runs the tests of one class one
    /// after another.
    /// </summary>
    private static readonly Dictionary<SoundEffect, AudioClip> Clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The effect must come from Effect, or the clip lookup throws.
    /// </summary>
    private static bool Play(AudioMixer m, SoundEffect fx, Vec3? at = null) => m.Play(fx, Clips[fx], at);

    /// <summary>
    /// Rows are cap, burst and started, the last being the smaller of the first two. In the 3 and 2
    /// row one voice is still free, so the play halfway through succeeds; in the others it is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 10, 4)]
    public void ABurstStartsNoMoreVoicesThanTheCapAndTheVoicesFreeWhenTheClipEnds(int cap, int burst, int started)
    {
        var dev = new RecordingAudio();
        var m = new AudioMixer(dev);
        var fx = Effect(voices: cap);
        int n = Enumerable.Range(0, burst).Count(_ => Play(m, fx));
        Assert.Equal(started, n);
        Assert.Equal(started, dev.Plays.Count);
        Assert.Equal(started, m.VoicesOf(fx));
        // Each refused play counts as dropped: a burst of 5 under a cap of 1 drops 4.
        Assert.Equal(burst - started, m.Dropped);
        // Halfway through the clip the burst still sounds: another voice only below the cap.
        m.Update(0.05f);
        Assert.Equal(started < cap, Play(m, fx));
        // The burst ends at 0.1 s; the halfway one sounds on to 0.15 s.
        m.Update(0.06f);
        Assert.Equal(started < cap ? 1 : 0, m.VoicesOf(fx));
        Assert.True(Play(m, fx));
    }

    [Fact]
    public void AllEffectsTogetherStopAtTheMixersOwnCap()
    {
        var m = new AudioMixer(new RecordingAudio());
        // Twenty effects try two plays each, 40 in all, and none goes over its own cap of two, so
        // a refusal can only come from the limit shared by the whole mixer.
        var effects = Enumerable.Range(0, 20).Select(i => Effect($"fx{i}", voices: 2)).ToArray();
        int started = effects.Sum(fx => (Play(m, fx) ? 1 : 0) + (Play(m, fx) ? 1 : 0));
        Assert.Equal(AudioMixer.MaxVoicesInAll, started);
        Assert.Equal(AudioMixer.MaxVoicesInAll, m.VoicesInAll);
    }

    [Fact]
    public void AnEffectWithAGapWaitsForIt()
    {
        var m = new AudioMixer(new RecordingAudio());
        // Eight voices keep the cap out of play, so the refusal at 0.04 s is due to the 0.05 s gap
        // alone; at 0.06 s the gap has passed although the first clip is still sounding.
        var fx = Effect(voices: 8, gap: 0.05f);
        Assert.True(Play(m, fx));
        m.Update(0.04f);
        Assert.False(Play(m, fx));
        m.Update(0.02f);
        Assert.True(Play(m, fx));
    }

    /// <summary>
    /// The level is full up to the near distance of 12 and then falls as near / distance, so 24
    /// gives 0.5 and 48 gives 0.25. The last row lies just inside the far limit of 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(12f, 1f)]
    [InlineData(24f, 0.5f)]
    [InlineData(48f, 0.25f)]
    [InlineData(89f, 12f / 89f)]
    public void APlacedSoundFallsOffWithItsDistanceFromTheListener(float distance, float level)
    {
        var dev = new RecordingAudio();
        var m = new AudioMixer(dev) { Listener = new Vec3(3f, 10f, -2f) };
        var fx = Effect(volume: 0.8f, near: 12f, far: 90f);
        // The sound is offset from the listener along one axis, so the gap is exactly the row's
        // distance. A listener away from the origin exposes a level computed from the sound's
        // position alone.
        Assert.True(Play(m, fx, new Vec3(3f, 10f - distance, -2f)));
        Assert.Equal(0.8f * level, dev.Plays[0].Volume, 4);
        // Without a listener nothing fades; an unplaced play never fades.
        m.Listener = null;
        Play(m, fx, new Vec3(0f, -500f, 0f));
        Assert.Equal(0.8f, dev.Plays[1].Volume, 4);
    }

    [Fact]
    public void APlacedSoundBeyondTheFarDistanceTakesNoVoice()
    {
        var dev = new RecordingAudio();
        var m = new AudioMixer(dev) { Listener = Vec3.Zero };
        var fx = Effect(voices: 1, near: 12f, far: 90f);
        // Exactly at the far distance already counts as out of range. With a single voice allowed,
        // the nearer play that follows succeeds only if this one took none.
        Assert.False(Play(m, fx, new Vec3(0f, 0f, 90f)));
        Assert.Empty(dev.Plays);
        Assert.True(Play(m, fx, new Vec3(0f, 0f, 30f)));
    }

    /// <summary>
    /// Expected is 0.5 * master * effects; the music volume must not matter, as in 0.5 * 0.5 * 0.8
    /// = 0.2. In the last row 2 is held to 1 and -1 to 0, and NaN must still end up within 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.8f, 0.25f, 0.2f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(2f, -1f, float.NaN, 0f)]
    public void EffectsPlayAtTheirLevelTimesTheEffectsAndMasterVolumes(float master, float effects, float music, float expected)
    {
        var dev = new RecordingAudio();
        var m = new AudioMixer(dev) { MasterVolume = master, EffectsVolume = effects, MusicVolume = music };
        Assert.InRange(m.MasterVolume, 0f, 1f);
        Assert.InRange(m.MusicVolume, 0f, 1f);
        var fx = Effect(volume: 0.5f);
        bool played = Play(m, fx);
        // A play that would be silent is refused instead of being sent to the device at volume 0.
        Assert.Equal(expected > 0f, played);
        if (played) Assert.Equal(expected, dev.Plays[0].Volume, 4);
    }

    /// <summary>
    /// Expected holds just the product of the two settings, 0.5 * 0.6 = 0.3; the cue's own 0.8 is
    /// multiplied in at the assertion, giving 0.24.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.6f, 0.3f)]
    [InlineData(1f, 0f, 0f)]
    public void MusicPlaysAtTheCueLevelTimesTheMusicAndMasterVolumesAndFollowsAChangeAtOnce(float master, float music, float expected)
    {
        var dev = new RecordingAudio();
        var m = new AudioMixer(dev);
        var cue = new MusicCue("theme", "audio/music/theme.ogg", volume: 0.8f);
        m.PlayMusic(cue, 0f);
        m.Update(0.02f);
        Assert.Equal(0.8f, dev.Last("theme").Volume, 4);
        m.MasterVolume = master;
        m.MusicVolume = music;
        m.Update(0.02f);
        Assert.Equal(0.8f * expected, dev.Last("theme").Volume, 4);
    }

    [Fact]
    public void LosingTheFocusSilencesEverythingOnlyWhenAsked()
    {
        // Starts without focus and with muting left at its default, which must let both effects
        // and music through.
        var dev = new RecordingAudio { Focused = false };
        var m = new AudioMixer(dev);
        var fx = Effect();
        var cue = new MusicCue("theme", "audio/music/theme.ogg");
        m.PlayMusic(cue, 0f);
        m.Update(0.02f);
        Assert.True(Play(m, fx));
        Assert.Equal(1f, dev.Last("theme").Volume, 4);

        m.MuteWhenUnfocused = true;
        m.Update(0.02f);
        Assert.False(Play(m, fx));
        // The music is turned down rather than stopped, so the same stream can be back at full
        // volume on the first update after focus returns.
        Assert.Equal(0f, dev.Last("theme").Volume);
        dev.Focused = true;
        m.Update(0.02f);
        Assert.Equal(1f, dev.Last("theme").Volume, 4);
    }

    [Fact]
    public void PitchWandersWithinTheEffectsShareAndTheSameRunWandersTheSameWay()
    {
        // Each run uses a new device and mixer, so equal results mean that the pitch sequence
        // restarts the same way with every mixer.
        float[] Run()
        {
            var dev = new RecordingAudio();
            var m = new AudioMixer(dev);
            var fx = Effect(jitter: 0.08f, voices: 1);
            for (int i = 0; i < 50; i++)
            {
                Play(m, fx);
                // A step of 0.2 s outlasts the 0.1 s clip, so the single voice is free again for
                // each of the 50 plays.
                m.Update(0.2f);
            }
            return [.. dev.Plays.Select(p => p.Pitch)];
        }
        var a = Run();
        Assert.Equal(50, a.Length);
        Assert.All(a, p => Assert.InRange(p, 0.92f, 1.08f));
        // Leaves room for a few chance repeats while ruling out a constant pitch or a short cycle.
        Assert.True(a.Distinct().Count() > 40);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void ACrossFadeTradesTheTwoPiecesAtEqualPowerAndClosesTheOldOne()
    {
        var dev = new RecordingAudio();
        var m = new AudioMixer(dev);
        var menu = new MusicCue("menu", "audio/music/menu.ogg");
        var match = new MusicCue("match", "audio/music/match.ogg");
        m.PlayMusic(menu, 0f);
        m.Update(1f);
        m.PlayMusic(match, 2f);
        Assert.Equal("match", m.MusicName);
        Assert.Equal("music cross-fade menu -> match over 2.0 s", dev.Traces[^1]);
        m.Update(1f);
        // Both streams are held from here on, so the old one can still be examined after the fade
        // has closed it.
        var a = dev.Last("menu");
        var b = dev.Last("match");
        // Half way, both pieces play at sin(45 degrees), about 0.707. The squares add up to 1, so
        // the combined power stays even, where a straight fade at 0.5 each would dip.
        Assert.Equal(MathF.Sin(MathF.PI / 4f), a.Volume, 4);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), b.Volume, 4);
        m.Update(1f);
        Assert.True(a.Disposed);
        Assert.False(a.Playing);
        Assert.Equal(1f, b.Volume, 4);
        // Asking for the piece that plays changes nothing.
        m.PlayMusic(match, 2f);
        Assert.Equal(1, b.Starts);
        Assert.Equal(2, dev.Streams.Count);
    }

    [Fact]
    public void APieceStillFadingOutComesBackFromWhereItIs()
    {
        var dev = new RecordingAudio();
        var m = new AudioMixer(dev);
        var menu = new MusicCue("menu", "audio/music/menu.ogg");
        var match = new MusicCue("match", "audio/music/match.ogg");
        m.PlayMusic(menu, 0f);
        m.PlayMusic(match, 2f);
        m.Update(0.5f);
        // Comes a quarter of the way through the 2 s fade, while the menu piece is still open. Its
        // stream must be reused: one stream of that name, started once, so the music does not jump
        // back to its beginning.
        m.PlayMusic(menu, 2f);
        Assert.Equal(1, dev.Streams.Count(s => s.Name == "menu"));
        Assert.Equal(1, dev.Last("menu").Starts);
        m.Update(2f);
        Assert.Equal(1f, dev.Last("menu").Volume, 4);
        Assert.True(dev.Last("match").Disposed);
    }

    [Fact]
    public void TheSecondLayerStartsInStepSilentAndFadesWithTheIntensity()
    {
        var dev = new RecordingAudio();
        var m = new AudioMixer(dev);
        var cue = new MusicCue("match", "audio/music/match.ogg", "audio/music/match-layer.ogg");
        m.PlayMusic(cue, 0f);
        m.Update(0.01f);
        // The layer is a stream of its own, named after the cue with " layer" added.
        var layer = dev.Last("match layer");
        Assert.Equal(1, layer.Starts);
        // The layer is opened directly after its main piece, with no other stream in between.
        Assert.Equal(dev.Streams.IndexOf(layer) - 1, dev.Streams.IndexOf(dev.Last("match")));
        Assert.Equal(0f, layer.Volume);
        m.Intensity = 1f;
        // Half the fade time gives sin(45 degrees), the same equal-power curve as the cross-fade.
        // The full fade time that follows overshoots the end, and the volume must stop at 1.
        m.Update(AudioMixer.LayerFadeSeconds / 2f);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), layer.Volume, 3);
        m.Update(AudioMixer.LayerFadeSeconds);
        Assert.Equal(1f, layer.Volume, 4);
        m.Intensity = 0f;
        m.Update(AudioMixer.LayerFadeSeconds);
        Assert.Equal(0f, layer.Volume, 4);
        // Intensity moves the layer alone; the main piece keeps its full volume throughout.
        Assert.Equal(1f, dev.Last("match").Volume, 4);
    }

    [Fact]
    public void APieceThatDoesNotLoopEndsOnceAndSaysSo()
    {
        var dev = new RecordingAudio { MusicLength = 3f };
        var m = new AudioMixer(dev);
        var ended = new List<string>();
        m.MusicEnded += ended.Add;
        m.PlayMusic(new MusicCue("sting", "audio/music/sting.ogg", loop: false), 0.3f);
        // 140 steps of 0.02 s reach 2.8 s, short of the 3 s length. The next 20 reach 3.2 s, so
        // some updates run after the end and would reveal a second ended event.
        for (int i = 0; i < 140; i++) m.Update(0.02f);
        Assert.True(m.MusicPlaying);
        for (int i = 0; i < 20; i++) m.Update(0.02f);
        Assert.False(m.MusicPlaying);
        Assert.Equal(["sting"], ended);
        // The name of the last piece stays readable after it has ended, so MusicPlaying is what
        // tells whether it still sounds.
        Assert.Equal("sting", m.MusicName);
    }

    [Fact]
    public void WithNoDeviceNothingIsCalledAndNoClipIsRead()
    {
        var dev = new RecordingAudio { Available = false };
        var m = new AudioMixer(dev) { Listener = Vec3.Zero };
        // The effect's file does not exist: reading its clips would throw.
        var fx = new SoundEffect("missing", ["audio/sfx/missing-for-sure.wav"], near: 12f, far: 90f);
        Assert.False(m.Play(fx));
        Assert.False(m.Play(fx, Vec3.One));
        m.PlayMusic(new MusicCue("theme", "audio/music/theme.ogg"), 1f);
        for (int i = 0; i < 100; i++) m.Update(0.02f);
        // Checked after plays, a music request and two seconds of updates. The mixer still
        // remembers the cue's name, although no stream exists.
        Assert.Equal(0, dev.Calls);
        Assert.Equal("theme", m.MusicName);
        // A sting with no stream to play is over at once, so the game's music moves on as it would.
        var ended = new List<string>();
        m.MusicEnded += ended.Add;
        m.PlayMusic(new MusicCue("sting", "audio/music/sting.ogg", loop: false), 0.3f);
        m.Update(0.02f);
        Assert.Equal(["sting"], ended);
        Assert.Equal(0, dev.Calls);
    }

    [Fact]
    public void ANewDeviceTakesOverTheMusicAndTheOldOneIsClosed()
    {
        var a = new RecordingAudio();
        var b = new RecordingAudio();
        var m = new AudioMixer(a);
        m.PlayMusic(new MusicCue("theme", "audio/music/theme.ogg"), 0f);
        // Assigning the device does the whole handover: the old stream is closed and the same cue
        // is playing on the new device before any Update.
        m.Device = b;
        Assert.True(a.Last("theme").Disposed);
        Assert.True(b.Last("theme").Playing);
    }
}
