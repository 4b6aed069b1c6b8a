namespace Velmora.Engine;

/// <summary>
/// A sound device for tests and tools: plays nothing, remembers every play and every music stream with its level,
/// and can be told it has no device or has lost the focus. Music "plays" for the length it is given.
/// </summary>
public sealed class RecordingAudio : IAudio
{
    public readonly record struct Played(string Effect, string Clip, float Volume, float Pitch);

    public bool Available { get; set; } = true;
    public bool Focused { get; set; } = true;
    /// <summary>Seconds every opened piece lasts (the files are not read).</summary>
    public float MusicLength { get; set; } = 60f;
    public List<Played> Plays { get; } = new();
    public List<Stream> Streams { get; } = new();
    public List<string> Traces { get; } = new();
    /// <summary>Every call the mixer made, of any kind.</summary>
    public int Calls { get; private set; }

    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f) => Play(new VoiceStart(clip.Name, clip, volume, pitch, 1, 1));

    public void Play(in VoiceStart v)
    {
        Calls++;
        Plays.Add(new Played(v.Effect, v.Clip.Name, v.Volume, v.Pitch));
    }

    public IMusicStream? OpenMusic(string name, string assetPath)
    {
        Calls++;
        var s = new Stream(this, name, assetPath, MusicLength);
        Streams.Add(s);
        return s;
    }

    public void Trace(string line) => Traces.Add(line);

    /// <summary>The streams of <paramref name="name"/> opened so far, last one last.</summary>
    public Stream Last(string name) => Streams.Last(s => s.Name == name);

    public sealed class Stream(RecordingAudio owner, string name, string path, float length) : IMusicStream
    {
        private float position;
        private bool loop;
        public string Name { get; } = name;
        public string Path { get; } = path;
        public float Length { get; } = length;
        public bool Playing { get; private set; }
        public bool Disposed { get; private set; }
        public float Volume { get; private set; }
        public int Starts { get; private set; }

        public void Play(bool loop)
        {
            owner.Calls++;
            this.loop = loop;
            position = 0f;
            Playing = true;
            Starts++;
        }

        public void Stop()
        {
            owner.Calls++;
            Playing = false;
        }

        public void SetVolume(float volume)
        {
            owner.Calls++;
            Volume = volume;
        }

        public void Update(float deltaTime)
        {
            owner.Calls++;
            if (!Playing) return;
            position += deltaTime;
            if (position >= Length)
            {
                if (loop) position %= Length;
                else Playing = false;
            }
        }

        public void Dispose()
        {
            Playing = false;
            Disposed = true;
        }
    }
}
