/*
 * Rounds floating-point samples to 16 bits, then stores them behind a 44-byte header.
 */
namespace Velmora.Synth;

/// <summary>16-bit mono PCM WAV files.</summary>
public static class Wav
{
    public static short[] Quantise(ReadOnlySpan<double> x)
    {
        var s = new short[x.Length];
        // Clamping precedes the cast so overshoot clips rather than wraps: 1.2 gives 32767.
        for (int i = 0; i < x.Length; i++) s[i] = (short)Math.Clamp(Math.Round(x[i] * 32767.0), -32768, 32767);
        return s;
    }

    public static void Write(string path, short[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes: 44 + bytes - 8.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
