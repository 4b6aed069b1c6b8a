namespace Velmora.Engine;

/// <summary>How a curve moves into a key from the key before it.</summary>
public enum Ease
{
    Linear,
    /// <summary>Starts slowly, arrives fast.</summary>
    In,
    /// <summary>Leaves fast, settles softly.</summary>
    Out,
    /// <summary>Slow at both ends.</summary>
    InOut,
    /// <summary>Holds the previous value and jumps at the key.</summary>
    Step,
}

/// <summary>Which part of a transform a track drives: local position, local Euler angles in degrees, or local scale.</summary>
public enum TransformProperty { Position, Rotation, Scale }

/// <summary>One key of a transform track: a value at a time, and how the curve eases into it.</summary>
public readonly record struct TransformKey(float time, Vec3 value, Ease ease = Ease.InOut);

/// <summary>
/// A curve of one transform property of one object, found by its path of child names below the object that
/// plays the clip ("" for that object itself). Rotation keys are Euler angles in degrees and are eased as
/// numbers, so a key of 360 after 0 makes a whole turn.
/// </summary>
public sealed class TransformTrack
{
    private readonly TransformKey[] keys;

    public TransformTrack(string path, TransformProperty property, params TransformKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        Path = path;
        Property = property;
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public string Path { get; }
    public TransformProperty Property { get; }
    public IReadOnlyList<TransformKey> Keys => keys;
    public float EndTime => keys[^1].time;

    /// <summary>The value at <paramref name="time"/>; held at the first and last key beyond them.</summary>
    public Vec3 Evaluate(float time)
    {
        var k = keys;
        if (!(time > k[0].time)) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int hi = 1;
        while (k[hi].time < time) hi++;
        var a = k[hi - 1];
        var b = k[hi];
        float span = b.time - a.time;
        float s = span <= 0f ? 1f : (time - a.time) / span;
        return StableMath.Lerp(a.value, b.value, Eased(s, b.ease));
    }

    /// <summary>The share of the way from one key to the next at share <paramref name="s"/> of the time between them.</summary>
    public static float Eased(float s, Ease ease) => ease switch
    {
        Ease.Linear => s,
        Ease.In => s * s,
        Ease.Out => 1f - (1f - s) * (1f - s),
        Ease.InOut => s * s * (3f - 2f * s),
        _ => s >= 1f ? 1f : 0f,
    };
}

/// <summary>
/// A named motion: transform tracks played together, once (holding the last pose) or looping. Its length is
/// the last key of any track unless given.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformTrack> tracks = new();
    private float length;

    public AnimationClip(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    /// <summary>Playback rate of this clip at player speed 1.</summary>
    public float Speed { get; set; } = 1f;
    public IReadOnlyList<TransformTrack> Tracks => tracks;

    /// <summary>Seconds of one pass; the latest key unless set longer.</summary>
    public float Length
    {
        get => length;
        set => length = Math.Max(value, 0f);
    }

    public AnimationClip Add(TransformTrack track)
    {
        tracks.Add(track);
        length = Math.Max(length, track.EndTime);
        return this;
    }

    public AnimationClip Position(string path, params TransformKey[] keys) => Add(new TransformTrack(path, TransformProperty.Position, keys));
    public AnimationClip Rotation(string path, params TransformKey[] keys) => Add(new TransformTrack(path, TransformProperty.Rotation, keys));
    public AnimationClip Scale(string path, params TransformKey[] keys) => Add(new TransformTrack(path, TransformProperty.Scale, keys));
}
