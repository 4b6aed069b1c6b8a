namespace Velmora.Engine;

/// <summary>
/// A sound effect as the game names it: one or more WAV clips (one is picked at random each time), how loud it
/// plays, how much its pitch wanders, how many copies may sound at once and how it fades with distance.
/// The clips load from the assets folder the first time they are needed.
/// </summary>
public sealed class SoundEffect
{
    private readonly Lazy<AudioClip[]> clips;

    /// <param name="name">The name the game and the log use.</param>
    /// <param name="files">Asset paths of the clips, e.g. "audio/sfx/ui-click.wav".</param>
    public SoundEffect(string name, string[] files, float volume = 1f, float pitchJitter = 0f, int maxVoices = 2,
        float minGap = 0f, float near = 0f, float far = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (files.Length == 0) throw new ArgumentException($"Sound '{name}' names no clip.", nameof(files));
        Name = name;
        Files = files;
        Volume = volume;
        PitchJitter = pitchJitter;
        MaxVoices = Math.Max(1, maxVoices);
        MinGap = minGap;
        Near = near;
        Far = far;
        clips = new(() => [.. files.Select(f => AudioClip.FromWav(Path.GetFileNameWithoutExtension(f), Assets.ReadAllBytes(f)))]);
    }

    public string Name { get; }
    public IReadOnlyList<string> Files { get; }
    /// <summary>Level before the player's effects and master volumes, 0..1.</summary>
    public float Volume { get; }
    /// <summary>Each play's pitch is 1 ± up to this share (0.05: five per cent either way).</summary>
    public float PitchJitter { get; }
    /// <summary>Most copies sounding at once; a play beyond it is dropped.</summary>
    public int MaxVoices { get; }
    /// <summary>Seconds (real time) that must pass between two starts; a play sooner is dropped.</summary>
    public float MinGap { get; }
    /// <summary>Distance from the listener within which a placed sound plays at full level (0: not placed, never fades).</summary>
    public float Near { get; }
    /// <summary>Distance at and beyond which a placed sound is not played at all.</summary>
    public float Far { get; }

    public AudioClip[] Clips => clips.Value;

    /// <summary>
    /// Level for a sound at <paramref name="distance"/> from the listener: 1 within <see cref="Near"/>, then falling
    /// as near / distance, and 0 from <see cref="Far"/> on.
    /// </summary>
    public float Falloff(float distance)
    {
        if (Near <= 0f || !(distance > Near)) return 1f;
        if (Far > Near && distance >= Far) return 0f;
        return Near / distance;
    }
}

/// <summary>
/// A piece of music: its file, an optional second layer played in step on top of it (faded in and out by
/// the game's intensity), its level and whether it loops.
/// </summary>
public sealed class MusicCue(string name, string file, string? layerFile = null, float volume = 1f, bool loop = true)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public string? LayerFile { get; } = layerFile;
    public float Volume { get; } = volume;
    public bool Loop { get; } = loop;
}
