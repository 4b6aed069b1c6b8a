namespace Velmora.Engine;

/// <summary>A sound clip: mono float samples. The backend uploads it the first time it plays.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
    /// <summary>Backend handle, set by the backend.</summary>
    public object? Native { get; set; }

    /// <summary>
    /// A clip from the bytes of a PCM WAV file (8, 16 or 24-bit integer or 32-bit float; several channels are
    /// mixed down to one). Anything else fails with <see cref="InvalidDataException"/> naming the clip.
    /// </summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        static int I32(ReadOnlySpan<byte> b, int at) => BitConverter.ToInt32(b.Slice(at, 4));
        static int I16(ReadOnlySpan<byte> b, int at) => BitConverter.ToInt16(b.Slice(at, 2));
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"Sound '{name}' is not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= wav.Length;)
        {
            int size = I32(wav, at + 4);
            if (size < 0 || at + 8 + (long)size > wav.Length) throw new InvalidDataException($"Sound '{name}' is cut short.");
            var body = wav.Slice(at + 8, size);
            if (wav.Slice(at, 4).SequenceEqual("fmt "u8) && size >= 16)
            {
                format = I16(body, 0); channels = I16(body, 2); rate = I32(body, 4); bits = I16(body, 14);
                if (format == -2 && size >= 26) format = I16(body, 24); // extensible: the real format is in the sub-format
            }
            else if (wav.Slice(at, 4).SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0) break;
                return new AudioClip(name, Decode(name, body, format, channels, bits), rate);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"Sound '{name}' has no readable format and data.");
    }

    private static float[] Decode(string name, ReadOnlySpan<byte> data, int format, int channels, int bits)
    {
        int width = bits / 8;
        if (!(format == 1 && width is 1 or 2 or 3) && !(format == 3 && bits == 32))
            throw new InvalidDataException($"Sound '{name}' uses WAV format {format} with {bits} bits; only PCM and 32-bit float are read.");
        int frames = data.Length / (width * channels);
        var outp = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                var s = data.Slice((f * channels + c) * width, width);
                sum += format == 3 ? BitConverter.ToSingle(s)
                    : width == 1 ? (s[0] - 128) / 128f
                    : width == 2 ? BitConverter.ToInt16(s) / 32768f
                    : ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f;
            }
            outp[f] = sum / channels;
        }
        return outp;
    }
}
