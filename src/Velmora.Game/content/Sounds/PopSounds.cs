using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The units' hit sounds, made once at start: short bubbly pops, a sine whose pitch drops fast under a
/// quick decay, with a soft click on the attack. Each variant has its own pitch and length, so a field
/// of units taking cubes sounds like rain on a pond rather than one note repeated.
/// </summary>
public static class PopSounds
{
    public const int SampleRate = 22050;

    /// <summary>Start pitch (Hz), how far it falls (share of the start), length (s).</summary>
    public static readonly (float hz, float drop, float seconds)[] Variants =
    [
        (880f, 0.55f, 0.070f),
        (740f, 0.50f, 0.080f),
        (990f, 0.60f, 0.060f),
        (660f, 0.45f, 0.090f),
    ];

    private static readonly Lazy<AudioClip[]> clips = new(() => Variants.Select((v, i) => Pop($"pop {i + 1}", v.hz, v.drop, v.seconds)).ToArray());

    /// <summary>The pop clips, shared by every unit.</summary>
    public static AudioClip[] All => clips.Value;

    public static AudioClip Pop(string name, float hz, float drop, float seconds)
    {
        int n = Math.Max(1, (int)(SampleRate * seconds));
        var samples = new float[n];
        double phase = 0;
        // A fixed little noise sequence for the click: the same clip every run.
        uint noise = 0x9E3779B9u;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = i / (float)n;
            float f = hz * (1f - drop * MathF.Min(1f, k * 2.2f));
            phase += 2.0 * Math.PI * f / SampleRate;
            float attack = MathF.Min(1f, t / 0.003f);
            float decay = MathF.Exp(-k * 5.5f) * (1f - k);
            noise = noise * 1664525u + 1013904223u;
            float click = ((noise >> 9) / (float)(1 << 23) - 0.5f) * MathF.Max(0f, 1f - t / 0.006f) * 0.5f;
            samples[i] = (MathF.Sin((float)phase) * attack * decay + click) * 0.42f;
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
