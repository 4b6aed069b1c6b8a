namespace Velmora.Engine;

/// <summary>
/// Everything the game hears goes through here: the player's master, music and effects volumes, a voice count
/// per sound effect and in all (a play past a cap is dropped, never queued), pitch wander, fading with distance
/// from the listener, and the music decks: one piece playing, the ones it replaced fading out under it, and
/// each piece's second layer faded by <see cref="Intensity"/>.
/// With no sound device nothing here touches a clip or the device; the music state is kept all the same.
/// Runs on the world's thread; <see cref="Update"/> once a frame with the real (unscaled) frame time.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Most effect voices sounding at once, over all effects.</summary>
    public const int MaxVoicesInAll = 24;
    /// <summary>Seconds the second layer takes to come in or go out.</summary>
    public const float LayerFadeSeconds = 2.5f;
    /// <summary>Below this level a sound is not worth a voice.</summary>
    public const float Audible = 0.002f;

    private sealed class Voices
    {
        public readonly List<double> Ends = new();
        public double LastStart = double.NegativeInfinity;
    }

    private sealed class Deck(MusicCue cue)
    {
        public readonly MusicCue Cue = cue;
        public IMusicStream? Main, Layer;
        public float Fade, FadeTarget = 1f, FadeRate;
        public float LayerLevel;
        public float SetMain = -1f, SetLayer = -1f;
        public bool Ended;
    }

    private IAudio device;
    private readonly Dictionary<SoundEffect, Voices> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Deck> fading = new();
    private Deck? current;
    private double now;
    private uint random = 0x2545F491u;
    private float master = 1f, music = 1f, effects = 1f, intensity;

    public AudioMixer(IAudio device) => this.device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>The device sounds go to. Changing it drops the voices and music streams of the old one and starts the current piece again on the new one.</summary>
    public IAudio Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, device)) return;
            foreach (var d in fading) Close(d);
            fading.Clear();
            if (current is not null) Close(current);
            voices.Clear();
            device = value;
            if (current is not null) Open(current);
        }
    }

    public float MasterVolume { get => master; set => master = Level(value); }
    public float MusicVolume { get => music; set => music = Level(value); }
    public float EffectsVolume { get => effects; set => effects = Level(value); }
    /// <summary>Silence everything while the window is in the background.</summary>
    public bool MuteWhenUnfocused { get; set; }
    /// <summary>Where the ears are (the camera); placed sounds fade with their distance from it. None: no fading.</summary>
    public Vec3? Listener { get; set; }
    /// <summary>How far the current piece's second layer is brought in, 0..1; it moves there over <see cref="LayerFadeSeconds"/>.</summary>
    public float Intensity
    {
        get => intensity;
        set
        {
            float v = Level(value);
            if (v == intensity) return;
            intensity = v;
            if (current?.Cue.LayerFile is not null) device.Trace($"music {current.Cue.Name} second layer to {v:0.##} over {LayerFadeSeconds:0.0} s");
        }
    }

    /// <summary>Real seconds the mixer has run.</summary>
    public double Time => now;
    /// <summary>The piece playing (or last played, if it has ended), or null.</summary>
    public string? MusicName => current?.Cue.Name;
    /// <summary>A piece is playing and has not ended; a sting is over once its file is.</summary>
    public bool MusicPlaying => current is not null && !current.Ended;
    /// <summary>The current piece's second-layer level now (after its fade so far).</summary>
    public float LayerLevel => current?.LayerLevel ?? 0f;
    /// <summary>Raised once when the current piece, one that does not loop, comes to its end (with its name).</summary>
    public event Action<string>? MusicEnded;

    /// <summary>Plays dropped so far because a cap was full or the gap too short.</summary>
    public int Dropped { get; private set; }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private float Focus => MuteWhenUnfocused && !device.Focused ? 0f : 1f;

    // --- effects ---

    public bool Play(SoundEffect effect, Vec3? at = null) => Play(effect, null, at);

    /// <summary>
    /// Plays <paramref name="clip"/> (one of the effect's clips at random when null) with the effect's level, caps
    /// and pitch wander, placed at <paramref name="at"/> when given. True when a voice started.
    /// </summary>
    public bool Play(SoundEffect effect, AudioClip? clip, Vec3? at = null)
    {
        if (!device.Available) return false;
        float gain = effect.Volume * effects * master * Focus;
        if (at is Vec3 p && Listener is Vec3 ear) gain *= effect.Falloff(Vec3.Distance(p, ear));
        if (!(gain >= Audible)) return false;

        if (!voices.TryGetValue(effect, out var v)) voices[effect] = v = new Voices();
        Expire(v);
        if (now - v.LastStart < effect.MinGap || v.Ends.Count >= effect.MaxVoices || VoicesInAll >= MaxVoicesInAll)
        {
            Dropped++;
            return false;
        }
        if (clip is null)
        {
            var clips = effect.Clips;
            if (clips.Length == 0) return false;
            clip = clips.Length == 1 ? clips[0] : clips[Next() % (uint)clips.Length];
        }
        float pitch = effect.PitchJitter > 0f ? 1f + effect.PitchJitter * (2f * (Next() >> 8) / (1 << 24) - 1f) : 1f;
        v.LastStart = now;
        v.Ends.Add(now + clip.Length / pitch);
        device.Play(new VoiceStart(effect.Name, clip, Math.Min(1f, gain), pitch, v.Ends.Count, effect.MaxVoices));
        return true;
    }

    /// <summary>Voices of <paramref name="effect"/> still sounding.</summary>
    public int VoicesOf(SoundEffect effect)
    {
        if (!voices.TryGetValue(effect, out var v)) return 0;
        Expire(v);
        return v.Ends.Count;
    }

    public int VoicesInAll
    {
        get
        {
            int n = 0;
            foreach (var v in voices.Values)
            {
                Expire(v);
                n += v.Ends.Count;
            }
            return n;
        }
    }

    private void Expire(Voices v)
    {
        var ends = v.Ends;
        for (int i = ends.Count - 1; i >= 0; i--)
            if (ends[i] <= now) ends.RemoveAt(i);
    }

    private uint Next()
    {
        // xorshift: the mixer's own, so a sound played never moves the game's generator.
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return random;
    }

    // --- music ---

    /// <summary>
    /// Plays <paramref name="cue"/>, cross-fading from what plays now over <paramref name="fadeSeconds"/>. The piece
    /// already playing goes on untouched; one still fading out is brought back from where it is.
    /// </summary>
    public void PlayMusic(MusicCue cue, float fadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (current is not null && ReferenceEquals(current.Cue, cue) && !current.Ended) return;
        string? from = current?.Cue.Name;
        float rate = fadeSeconds > 0f ? 1f / fadeSeconds : float.PositiveInfinity;
        if (current is not null) FadeOut(current, rate);
        var back = fading.FindIndex(d => ReferenceEquals(d.Cue, cue) && !d.Ended);
        if (back >= 0)
        {
            current = fading[back];
            fading.RemoveAt(back);
        }
        else
        {
            current = new Deck(cue);
            Open(current);
        }
        current.FadeTarget = 1f;
        current.FadeRate = rate;
        if (float.IsPositiveInfinity(rate)) current.Fade = 1f;
        device.Trace(from is null ? $"music {cue.Name} fades in over {fadeSeconds:0.0} s"
            : $"music cross-fade {from} -> {cue.Name} over {fadeSeconds:0.0} s");
        Apply(current);
    }

    /// <summary>Fades the music out over <paramref name="fadeSeconds"/>.</summary>
    public void StopMusic(float fadeSeconds)
    {
        if (current is null) return;
        device.Trace($"music {current.Cue.Name} fades out over {fadeSeconds:0.0} s");
        FadeOut(current, fadeSeconds > 0f ? 1f / fadeSeconds : float.PositiveInfinity);
        current = null;
    }

    private void FadeOut(Deck d, float rate)
    {
        d.FadeTarget = 0f;
        d.FadeRate = rate;
        fading.Add(d);
    }

    private void Open(Deck d)
    {
        d.SetMain = d.SetLayer = -1f;
        if (!device.Available) return;
        d.Main = device.OpenMusic(d.Cue.Name, d.Cue.File);
        d.Layer = d.Cue.LayerFile is null ? null : device.OpenMusic(d.Cue.Name + " layer", d.Cue.LayerFile);
        // Both layers start in the same frame, so they stay in step for as long as they play.
        d.Main?.Play(d.Cue.Loop);
        d.Layer?.Play(d.Cue.Loop);
    }

    private static void Close(Deck d)
    {
        d.Main?.Stop();
        d.Main?.Dispose();
        d.Layer?.Stop();
        d.Layer?.Dispose();
        d.Main = d.Layer = null;
    }

    /// <summary>Moves the fades on, sets the stream levels that changed, and feeds the streams.</summary>
    public void Update(float deltaTime)
    {
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        now += dt;
        if (current is not null)
        {
            bool ended = current.Ended;
            Step(current, dt, intensity);
            if (current.Ended && !ended) MusicEnded?.Invoke(current.Cue.Name);
        }
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var d = fading[i];
            Step(d, dt, d.LayerLevel);
            if (d.Fade <= 0f || d.Ended)
            {
                Close(d);
                fading.RemoveAt(i);
            }
        }
    }

    private void Step(Deck d, float dt, float layerTarget)
    {
        d.Fade = Toward(d.Fade, d.FadeTarget, d.FadeRate * dt);
        d.LayerLevel = Toward(d.LayerLevel, layerTarget, dt / LayerFadeSeconds);
        Apply(d);
        d.Main?.Update(dt);
        d.Layer?.Update(dt);
        // With no stream (no device, or the file would not open) a piece that does not loop is over at once.
        if (!d.Cue.Loop && (d.Main is null || !d.Main.Playing)) d.Ended = true;
    }

    private static float Toward(float x, float target, float step) =>
        x < target ? Math.Min(target, x + step) : Math.Max(target, x - step);

    private void Apply(Deck d)
    {
        // Equal-power curve: two pieces crossing keep the loudness steady through the fade.
        float level = master * music * Focus * d.Cue.Volume * MathF.Sin(d.Fade * MathF.PI / 2f);
        SetIfChanged(d.Main, ref d.SetMain, level);
        SetIfChanged(d.Layer, ref d.SetLayer, level * MathF.Sin(d.LayerLevel * MathF.PI / 2f));
    }

    private static void SetIfChanged(IMusicStream? s, ref float last, float level)
    {
        if (s is null || level == last) return;
        last = level;
        s.SetVolume(level);
    }
}
