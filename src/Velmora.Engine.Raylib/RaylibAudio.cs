using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Plays clips and streams music through raylib's audio device. With no sound device every call is a no-op:
/// raylib's own calls on sounds that never loaded are not safe, so none are made.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    // A few voices per clip, so a burst of the same sound overlaps instead of restarting.
    private const int VoicesPerClip = 4;

    /// <summary>
    /// Rounds of <see cref="ReleaseIdle"/> a loaded clip may go unplayed before its sound is let go. raylib keeps each
    /// clip converted to the device's format (32-bit float stereo at its rate, eight or nine times the clip's own
    /// size), and a session that had met every effect held them all, about 5 MB, on the menu and for good; a clip
    /// played again is converted again, which takes well under a millisecond.
    /// </summary>
    internal const int IdleRounds = 12;

    private sealed class Voices(Sound source)
    {
        public readonly Sound Source = source;
        public readonly List<Sound> Aliases = new();
        public int Next;
        /// <summary>The round of <see cref="ReleaseIdle"/> the clip last played in.</summary>
        public int Played;
    }

    private int round;

    /// <summary>
    /// Keyed by clip instance. A null value marks a clip that failed to load, so it is neither
    /// retried nor logged again.
    /// </summary>
    private readonly Dictionary<AudioClip, Voices?> loaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Streams not yet disposed by their holders; those still here are freed along with the device.
    /// </summary>
    private readonly List<Stream> streams = new();
    private bool open;

    public RaylibAudio()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        open = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!open) Log.Info("No sound device: the game runs silent.");
    }

    public bool Available => open && Raylib_cs.Raylib.IsAudioDeviceReady();

    public bool Focused => !Raylib_cs.Raylib.IsWindowReady() || Raylib_cs.Raylib.IsWindowFocused();

    public IMusicStream? OpenMusic(string name, string assetPath)
    {
        if (!Available) return null;
        string path;
        try
        {
            path = Assets.PathOf(assetPath);
        }
        catch (Exception e) when (e is ArgumentException or DirectoryNotFoundException)
        {
            Log.Warning($"Music '{name}' cannot be opened: {e.Message}");
            return null;
        }
        if (!File.Exists(path))
        {
            Log.Warning($"Music '{name}' is missing ({assetPath}).");
            return null;
        }
        var music = Raylib_cs.Raylib.LoadMusicStream(path);
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            Log.Warning($"Music '{name}' could not be opened ({assetPath}).");
            return null;
        }
        var s = new Stream(this, name, music);
        streams.Add(s);
        return s;
    }

    /// <summary>A raylib music stream: decoded a buffer at a time as <see cref="Update"/> feeds it.</summary>
    private sealed class Stream(RaylibAudio owner, string name, Music music) : IMusicStream
    {
        private Music music = music;
        private bool loaded = true;
        public string Name { get; } = name;
        public float Length { get; } = Raylib_cs.Raylib.GetMusicTimeLength(music);
        public bool Playing => loaded && Raylib_cs.Raylib.IsMusicStreamPlaying(music);

        public void Play(bool loop)
        {
            if (!loaded) return;
            // Looping is a field of this Music struct, which raylib takes by value, so it is set
            // before the calls that read it.
            music.Looping = loop;
            Raylib_cs.Raylib.PlayMusicStream(music);
        }

        public void Stop()
        {
            if (loaded) Raylib_cs.Raylib.StopMusicStream(music);
        }

        public void SetVolume(float volume)
        {
            if (loaded) Raylib_cs.Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        }

        public void Update(float deltaTime)
        {
            if (loaded) Raylib_cs.Raylib.UpdateMusicStream(music);
        }

        public void Dispose()
        {
            if (!loaded) return;
            // With the flag cleared, a second Dispose or a later Play, Stop, SetVolume or Update
            // does nothing.
            loaded = false;
            owner.streams.Remove(this);
            Raylib_cs.Raylib.UnloadMusicStream(music);
        }

        /// <summary>
        /// Frees the music without leaving the owner's list, because the owner calls this while
        /// enumerating that list.
        /// </summary>
        internal void Unload()
        {
            if (!loaded) return;
            loaded = false;
            Raylib_cs.Raylib.UnloadMusicStream(music);
        }
    }

    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        // Nothing to hear (no device, empty clip, zero or broken volume): no raylib call at all.
        if (!Available || clip is null || clip.Samples.Length == 0 || clip.SampleRate <= 0 || !(volume > 0f)) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        var v = Load(clip);
        if (v is null) return;
        v.Played = round;
        Sound s;
        if (v.Aliases.Count < VoicesPerClip)
        {
            s = v.Aliases.Count == 0 ? v.Source : Raylib_cs.Raylib.LoadSoundAlias(v.Source);
            v.Aliases.Add(s);
        }
        else s = v.Aliases[v.Next++ % VoicesPerClip];
        Raylib_cs.Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 8f));
        Raylib_cs.Raylib.PlaySound(s);
    }

    private unsafe Voices? Load(AudioClip clip)
    {
        if (loaded.TryGetValue(clip, out var v)) return v;
        Sound sound;
        // The samples are pinned only inside this block, so raylib has to read them here.
        fixed (float* data = clip.Samples)
        {
            // 32-bit float mono; raylib converts to the device format and keeps its own copy.
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Sound '{clip.Name}' could not be loaded.");
            loaded[clip] = null;
            return null;
        }
        loaded[clip] = v = new Voices(sound);
        return v;
    }

    /// <summary>Clips whose sounds are loaded now.</summary>
    internal int LoadedClips { get { int n = 0; foreach (var v in loaded.Values) if (v is not null) n++; return n; } }

    /// <summary>
    /// One round of letting go of the sounds of clips not played in the last <see cref="IdleRounds"/> rounds and
    /// silent now (no voice of theirs still playing). Returns the clips let go.
    /// </summary>
    public int ReleaseIdle()
    {
        round++;
        if (!open) return 0;
        List<AudioClip>? idle = null;
        foreach (var (clip, v) in loaded)
            if (v is not null && round - v.Played > IdleRounds && !AnyPlaying(v)) (idle ??= new()).Add(clip);
        if (idle is null) return 0;
        foreach (var clip in idle)
        {
            Unload(loaded[clip]!);
            loaded.Remove(clip);
        }
        return idle.Count;
    }

    /// <summary>For tests: whether a voice is sounding, replaced (a real one ends on the device's clock).</summary>
    internal Func<Sound, bool> IsPlaying { get; init; } = s => Raylib_cs.Raylib.IsSoundPlaying(s);

    private bool AnyPlaying(Voices v)
    {
        foreach (var s in v.Aliases)
            if (IsPlaying(s)) return true;
        return false;
    }

    private static void Unload(Voices v)
    {
        // The first voice is the sound itself; the others are aliases sharing its samples.
        for (int i = 1; i < v.Aliases.Count; i++) Raylib_cs.Raylib.UnloadSoundAlias(v.Aliases[i]);
        Raylib_cs.Raylib.UnloadSound(v.Source);
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var s in streams) s.Unload();
        streams.Clear();
        foreach (var v in loaded.Values)
            if (v is not null) Unload(v);
        loaded.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        open = false;
    }
}
