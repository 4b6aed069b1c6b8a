namespace Velmora.Engine;

/// <summary>
/// A sound device that plays nothing and writes a log line for every sound and piece of music started or stopped,
/// and every decision the mixer notes: the scripted runs' ear. Music "plays" for its real length, read from
/// the file's header, so a sting ends when it would have.
/// </summary>
public sealed class LoggingAudio : IAudio
{
    public const string Prefix = "audio: ";

    public bool Available => true;

    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f) =>
        Log.Info($"{Prefix}sound {clip.Name} volume {volume:0.00} pitch {pitch:0.00}");

    public void Play(in VoiceStart v) =>
        Log.Info($"{Prefix}sound {v.Effect} ({v.Clip.Name}) volume {v.Volume:0.00} pitch {v.Pitch:0.00} voice {v.Voices}/{v.MaxVoices}");

    public IMusicStream? OpenMusic(string name, string assetPath)
    {
        float length;
        try
        {
            length = AudioFileInfo.Length(Assets.ReadAllBytes(assetPath));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            Log.Warning($"{Prefix}music {name} cannot be opened: {e.Message}");
            return null;
        }
        return new Stream(name, length);
    }

    public void Trace(string line) => Log.Info(Prefix + line);

    private sealed class Stream(string name, float length) : IMusicStream
    {
        private float position;
        private bool loop;
        public string Name { get; } = name;
        public float Length { get; } = length;
        public bool Playing { get; private set; }

        public void Play(bool loop)
        {
            this.loop = loop;
            position = 0f;
            Playing = true;
            Log.Info($"{Prefix}music {Name} starts ({Length:0.0} s{(loop ? ", looping" : "")})");
        }

        public void Stop()
        {
            if (!Playing) return;
            Playing = false;
            Log.Info($"{Prefix}music {Name} stops");
        }

        public void SetVolume(float volume) { }

        public void Update(float deltaTime)
        {
            if (!Playing) return;
            position += deltaTime;
            if (position < Length) return;
            if (loop) position %= Math.Max(Length, 1e-3f);
            else
            {
                Playing = false;
                Log.Info($"{Prefix}music {Name} ends");
            }
        }

        public void Dispose() => Playing = false;
    }
}

/// <summary>Lengths of the sound files the game ships, read from their headers without decoding them.</summary>
public static class AudioFileInfo
{
    /// <summary>Seconds in an Ogg Vorbis file (from its last page's granule position) or a WAV file.</summary>
    public static float Length(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 12 && file[..4].SequenceEqual("RIFF"u8)) return AudioClip.FromWav("file", file).Length;
        if (file.Length < 64 || !file[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("Not an Ogg or WAV file.");
        // The identification header sits in the first page: "\x01vorbis", version, channels, rate.
        int id = file[..Math.Min(file.Length, 256)].IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > file.Length) throw new InvalidDataException("Not an Ogg Vorbis file.");
        int rate = BitConverter.ToInt32(file.Slice(id + 12, 4));
        int last = file.LastIndexOf("OggS"u8);
        if (rate <= 0 || last < 0 || last + 14 > file.Length) throw new InvalidDataException("The Ogg file is cut short.");
        long granule = BitConverter.ToInt64(file.Slice(last + 6, 8));
        return granule / (float)rate;
    }
}
