namespace Velmora.Engine;

/// <summary>
/// The sound device: plays clips and streams music files. The game talks to it only through the world's
/// <see cref="AudioMixer"/>, which sets every volume and pitch; without a device (<see cref="Available"/> false)
/// the mixer makes no call at all.
/// </summary>
public interface IAudio
{
    bool Available { get; }
    /// <summary>Whether the game's window has the keyboard focus (always true where there is no window).</summary>
    bool Focused => true;
    void Play(AudioClip clip, float volume = 1f, float pitch = 1f);
    /// <summary>Plays a voice of a sound effect; devices that log say which effect it was and how many of its voices now sound.</summary>
    void Play(in VoiceStart voice) => Play(voice.Clip, voice.Volume, voice.Pitch);
    /// <summary>Opens a music file (an asset path such as "audio/music/menu-theme.ogg") for streaming; null when it cannot be opened.</summary>
    IMusicStream? OpenMusic(string name, string assetPath) => null;
    /// <summary>A note for the log of what the mixer decided (a cross-fade, a voice refused); devices that log keep it.</summary>
    void Trace(string line) { }
}

/// <summary>One voice the mixer starts: the effect, its clip, level and pitch, and its voice count with this one against the cap.</summary>
public readonly record struct VoiceStart(string Effect, AudioClip Clip, float Volume, float Pitch, int Voices, int MaxVoices);

/// <summary>A music file streamed from disk, fed a little every frame.</summary>
public interface IMusicStream : IDisposable
{
    string Name { get; }
    /// <summary>Length in seconds.</summary>
    float Length { get; }
    bool Playing { get; }
    /// <summary>Starts from the beginning; a looping stream starts again at its end.</summary>
    void Play(bool loop);
    void Stop();
    void SetVolume(float volume);
    /// <summary>Feeds the device; once a frame with the frame's real (unscaled) time.</summary>
    void Update(float deltaTime);
}

/// <summary>No sound device: nothing is heard and no clip is ever touched.</summary>
public sealed class SilentAudio : IAudio
{
    public bool Available => false;
    public int PlayCount { get; private set; }
    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f) => PlayCount++;
}
