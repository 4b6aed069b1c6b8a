namespace Velmora.Engine;

/// <summary>A sound clip: mono float samples. The backend uploads it the first time it plays.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Backend handle, set by the backend.</summary>
    public object? Native { get; set; }
}

/// <summary>Plays clips. Without a sound device the game runs silent.</summary>
public interface IAudio
{
    bool Available { get; }
    void Play(AudioClip clip, float volume = 1f, float pitch = 1f);
}

public sealed class SilentAudio : IAudio
{
    public bool Available => false;
    public int PlayCount { get; private set; }
    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f) => PlayCount++;
}
