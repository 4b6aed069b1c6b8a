/*
 * Checks that WAV bytes become mono float samples, that music lengths come out of the shipped
 * files, and that the logging device reports what the mixer does. Wav builds small files in memory
 * with a chosen format, so sample values can be traced by hand. Refused files must raise
 * InvalidDataException, and for clips the message names the sound or the format.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Audio;

/// <summary>Reading the sound files: WAV clips, lengths from headers, and the log device's lines.</summary>
public class AudioFileTests
{
    private static byte[] Wav(short format, short channels, int rate, short bits, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows it: 4 bytes for WAVE, 24 for the format chunk and 8
        // for the data chunk's header make 36, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write(bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void WavClipsReadAsMonoFloatsWhateverTheirSampleWidth()
    {
        // Samples are little-endian, so 00 40 is 16384, and divided by 32768 it gives 0.5. The
        // largest value, 32767, therefore stays just below 1.
        var s16 = AudioClip.FromWav("a", Wav(1, 1, 22050, 16, [0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F]));
        Assert.Equal(22050, s16.SampleRate);
        Assert.Equal([0.5f, -0.5f, 32767f / 32768f], s16.Samples);
        // Stereo is mixed down to one channel.
        var stereo = AudioClip.FromWav("b", Wav(1, 2, 8000, 16, [0x00, 0x40, 0x00, 0x00]));
        // Left 0.5 and right 0 average to 0.25, leaving one sample per stereo frame.
        Assert.Equal([0.25f], stereo.Samples);
        var u8 = AudioClip.FromWav("c", Wav(1, 1, 8000, 8, [128, 0, 192]));
        // Eight-bit samples are unsigned around 128, so 0 becomes -1 and 192 becomes 64 / 128 =
        // 0.5.
        Assert.Equal([0f, -1f, 0.5f], u8.Samples);
        var f32 = AudioClip.FromWav("d", Wav(3, 1, 8000, 32, BitConverter.GetBytes(0.25f)));
        Assert.Equal([0.25f], f32.Samples);
        Assert.Equal(1f / 8000f, f32.Length, 6);
    }

    /// <summary>
    /// The first text has no RIFF mark; the second has valid marks but ends right after the data
    /// tag, before any size.
    /// </summary>
    [Theory]
    [InlineData("not a wav at all")]
    [InlineData("RIFF\u0010\0\0\0WAVEdata")]
    public void BrokenWavFilesFailNamingTheSound(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("castle-fall", System.Text.Encoding.Latin1.GetBytes(text)));
        Assert.Contains("castle-fall", e.Message);
    }

    [Fact]
    public void ACompressedWavIsRefusedRatherThanReadAsNoise()
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("adpcm", Wav(2, 1, 8000, 4, [1, 2, 3, 4])));
        Assert.Contains("format 2", e.Message);
    }

    [Fact]
    public void TheShippedMusicFilesGiveTheirLengthsFromTheirHeaders()
    {
        Assert.Equal(76.8f, AudioFileInfo.Length(Engine.Assets.ReadAllBytes("audio/music/match-theme.ogg")), 2);
        Assert.Equal(68.571f, AudioFileInfo.Length(Engine.Assets.ReadAllBytes("audio/music/menu-theme.ogg")), 2);
        Assert.Throws<InvalidDataException>(() => AudioFileInfo.Length("OggS but nothing else, far too short to be real"u8));
    }

    [Fact]
    public void TheLogDeviceWritesALineForEverySoundAndPieceStartedAndEnded()
    {
        using var _ = Log.Capture(out var lines);
        var m = new AudioMixer(new LoggingAudio());
        var fx = new SoundEffect("coin-pop", ["audio/sfx/coin-pop-1.wav"], volume: 0.5f);
        Assert.True(m.Play(fx));
        m.PlayMusic(new MusicCue("victory", "audio/music/victory.ogg", loop: false), 0.3f);
        // 300 steps of 0.02 s make 6 s, enough for the 4.5 s piece to end and log it.
        for (int i = 0; i < 300; i++) m.Update(0.02f);
        // Comparing the whole list also proves that the fade logs one line rather than one per
        // update, and that the sound's end logs none.
        Assert.Equal(
        [
            "audio: sound coin-pop (coin-pop-1) volume 0.50 pitch 1.00 voice 1/2",
            "audio: music victory starts (4.5 s)",
            "audio: music victory fades in over 0.3 s",
            "audio: music victory ends",
        ], lines.Select(l => l.line));
    }
}
