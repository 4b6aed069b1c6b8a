using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// What the mixer costs the frame: one update while the match theme and its layer cross-fade from the menu
/// theme (three streams), with a burst of pops asked for, most of them dropped at the cap, as in a busy match.
/// The device does nothing, so only the mixer's own work is measured.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AudioBenchmarks
{
    private sealed class NullDevice : IAudio
    {
        private sealed class Stream : IMusicStream
        {
            public string Name => "stream";
            public float Length => 60f;
            public bool Playing => true;
            public void Play(bool loop) { }
            public void Stop() { }
            public void SetVolume(float volume) { }
            public void Update(float deltaTime) { }
            public void Dispose() { }
        }

        public bool Available => true;
        public void Play(AudioClip clip, float volume = 1f, float pitch = 1f) { }
        public IMusicStream? OpenMusic(string name, string assetPath) => new Stream();
    }

    private AudioMixer mixer = null!;
    private SoundEffect pop = null!;
    private AudioClip clip = null!;
    private MusicCue menu = null!, match = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new AudioMixer(new NullDevice()) { Listener = new Vec3(0f, 10f, -5f) };
        clip = new AudioClip("pop", new float[1700], 22050);
        pop = new SoundEffect("coin-pop", ["audio/sfx/coin-pop-1.wav"], 0.45f, 0.08f, 4, 0f, 12f, 90f);
        menu = new MusicCue("menu", "menu.ogg");
        match = new MusicCue("match", "match.ogg", "layer.ogg");
        mixer.PlayMusic(menu, 0f);
    }

    [Benchmark]
    public int FrameWithCrossFadeAndPops()
    {
        // Every 120 frames the music swaps, so most frames are mid-fade with three streams to level.
        if (++frame % 120 == 0) mixer.PlayMusic(frame % 240 == 0 ? menu : match, 2f);
        mixer.Intensity = (frame / 60) % 2;
        int started = 0;
        for (int i = 0; i < 12; i++)
            if (mixer.Play(pop, clip, new Vec3(i, 0f, 3f))) started++;
        mixer.Update(1f / 60f);
        return started;
    }
}
