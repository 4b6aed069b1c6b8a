using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The engine's seedable generator (xoshiro128**). One lives in each world as the global generator;
/// a seed reproduces every draw. Integer ranges exclude the upper bound; float ranges include both.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom(int seed) => SetSeed(seed);

    public int Seed { get; private set; }

    /// <summary>The generator's whole state: taken at a point and given back, the draws from there repeat exactly.</summary>
    public (uint, uint, uint, uint) State
    {
        get => (s0, s1, s2, s3);
        set
        {
            (s0, s1, s2, s3) = value;
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }
    }

    public void SetSeed(int seed)
    {
        Seed = seed;
        // SplitMix64 spreads the seed over the whole state.
        ulong x = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        s0 = (uint)Mix(ref x); s1 = (uint)Mix(ref x); s2 = (uint)Mix(ref x); s3 = (uint)Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong Mix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Lemire's multiply-shift with rejection: unbiased.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)min + (long)(m >> 32));
    }

    /// <summary>Uniform float in [min, max]: both bounds can come out.</summary>
    public float Range(float min, float max)
    {
        var t = Value;
        // min + (max - min) rounds past max for many pairs of bounds, so the top end is taken as given
        // and the rest is held inside the range.
        if (t >= 1f) return max;
        var v = min + (max - min) * t;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>Uniform float in [0, 1], both bounds included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform double in [0, 1).</summary>
    public double NextDouble() => (((ulong)NextUInt() << 21) ^ (NextUInt() >> 11)) * (1.0 / (1UL << 53));

    public bool Chance(float probability) => Value < probability;
}

/// <summary>A generator of its own, for code that must not disturb the global draws (the campaign board's fill).</summary>
public sealed class SeededRandom
{
    private readonly GameRandom inner;

    public SeededRandom(int seed) => inner = new GameRandom(seed);

    /// <summary>Uniform integer in [min, max).</summary>
    public int Next(int min, int max) => inner.Range(min, max);

    /// <summary>Uniform integer in [0, max).</summary>
    public int Next(int max) => inner.Range(0, max);

    public double NextDouble() => inner.NextDouble();
}

/// <summary>The global generator of the current world.</summary>
public static class Rng
{
    private static GameRandom R => World.Current.Random;
    public static int Range(int min, int max) => R.Range(min, max);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float value => R.Value;
    public static void InitState(int seed) => R.SetSeed(seed);
}
