using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

public class DeviceTests
{
    [Fact]
    public void EveryKeyMapsToItsOwnRaylibKey()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        foreach (var k in Enum.GetValues<Key>())
        {
            var mapped = RaylibInput.MapKey(k);
            if (k == Key.None) Assert.Equal(Raylib_cs.KeyboardKey.Null, mapped);
            else Assert.True(seen.Add(mapped), $"{k} shares {mapped} with another key");
        }
    }

    [Fact]
    public void AudioPlaysOrStaysSilentWithoutFailing()
    {
        // With a sound device the clip plays (and overlaps itself); without one every call is a no-op.
        // Either way nothing may throw or crash, including a clip with no samples.
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.1f;
        var clip = new AudioClip("beep", samples, 22050);
        using (var audio = new RaylibAudio())
        {
            for (int i = 0; i < 6; i++) audio.Play(clip, volume: 0.01f, pitch: 1f + i * 0.1f);
            audio.Play(new AudioClip("empty", [], 22050));
            audio.Play(clip, volume: float.NaN, pitch: -3f);
        }
    }
}
