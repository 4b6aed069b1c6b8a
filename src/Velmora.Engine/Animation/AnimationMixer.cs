namespace Velmora.Engine;

/// <summary>
/// Plays named states (clips) on a tree of transforms: one state at a time, optionally cross-faded from the
/// one before. Every property any state drives is bound once, with the pose it had then as its rest value;
/// a state that does not drive a bound property holds it at rest, so switching state never leaves a part
/// stranded where the last state put it. Advancing and applying allocate nothing.
/// </summary>
public sealed class AnimationMixer
{
    private sealed class Channel(Transform target, TransformProperty property, Vec3 rest)
    {
        public readonly Transform Target = target;
        public readonly TransformProperty Property = property;
        public readonly Vec3 Rest = rest;
    }

    private sealed class State(AnimationClip clip, TransformTrack?[] byChannel)
    {
        public readonly AnimationClip Clip = clip;
        public readonly TransformTrack?[] ByChannel = byChannel;
    }

    private readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    private readonly List<Channel> channels = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly string owner;
    private State? current, previous;
    private float time, previousTime, fade, fadeLength;

    /// <param name="root">The object the tracks' paths start from.</param>
    /// <param name="clips">The states; a later clip of the same name replaces an earlier one.</param>
    /// <param name="owner">Named in the log when a state is missing.</param>
    public AnimationMixer(Transform root, IEnumerable<AnimationClip> clips, string? owner = null)
    {
        this.owner = owner ?? root.Name;
        var clipList = clips.ToList();
        // A track whose object the model lacks simply drives nothing.
        foreach (var clip in clipList)
            foreach (var track in clip.Tracks)
                if (Target(root, track) is { } target && ChannelOf(root, track) < 0) AddChannel(target, track.Property);
        foreach (var clip in clipList)
        {
            var byChannel = new TransformTrack?[channels.Count];
            foreach (var track in clip.Tracks)
            {
                int c = ChannelOf(root, track);
                if (c >= 0) byChannel[c] = track;
            }
            states[clip.Name] = new State(clip, byChannel);
        }
    }

    /// <summary>Multiplies every state's own speed; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the state now playing, or null before the first <see cref="Play"/>.</summary>
    public string? CurrentState => current?.Clip.Name;

    /// <summary>Seconds into the current state (wrapped for a looping state, held at the end for a state played once).</summary>
    public float Time => time;

    /// <summary>True while a cross-fade is still mixing in the state before.</summary>
    public bool IsFading => previous is not null;

    /// <summary>A state played once has reached its end (a looping state never does).</summary>
    public bool IsFinished => current is { } s && !s.Clip.Loop && time >= s.Clip.Length;

    public bool HasState(string name) => states.ContainsKey(name);

    public IEnumerable<string> StateNames => states.Keys;

    /// <summary>
    /// Starts state <paramref name="name"/> from its beginning: a clean cut, or blended in over
    /// <paramref name="fadeSeconds"/> from the pose of the state that was playing. An unknown name is
    /// reported once and changes nothing. True when the state started.
    /// </summary>
    public bool Play(string name, float fadeSeconds = 0f)
    {
        if (!states.TryGetValue(name, out var next))
        {
            if (reportedMissing.Add(name)) Log.Warning($"{owner}: no animation state named \"{name}\".");
            return false;
        }
        if (fadeSeconds > 0f && current is not null)
        {
            previous = current;
            previousTime = time;
            fade = 0f;
            fadeLength = fadeSeconds;
        }
        else previous = null;
        current = next;
        time = 0f;
        return true;
    }

    /// <summary>Moves the playing states on by <paramref name="deltaTime"/> seconds times <see cref="Speed"/>.</summary>
    public void Advance(float deltaTime)
    {
        if (current is null) return;
        float dt = deltaTime * Speed;
        if (!(dt > 0f)) return;
        time = Step(current.Clip, time, dt);
        if (previous is not null)
        {
            previousTime = Step(previous.Clip, previousTime, dt);
            fade += dt;
            if (fade >= fadeLength) previous = null;
        }
    }

    /// <summary>Writes the pose of the playing states into the bound transforms.</summary>
    public void Apply()
    {
        if (current is null) return;
        float w = previous is null ? 1f : TransformTrack.Eased(Math.Clamp(fade / fadeLength, 0f, 1f), Ease.InOut);
        for (int i = 0; i < channels.Count; i++)
        {
            var c = channels[i];
            var value = Sample(current, time, i, c);
            if (c.Property == TransformProperty.Rotation)
            {
                var q = MathUtil.Euler(value);
                if (previous is not null) q = Quat.Slerp(MathUtil.Euler(Sample(previous, previousTime, i, c)), q, w);
                c.Target.LocalRotation = q;
                continue;
            }
            if (previous is not null) value = StableMath.Lerp(Sample(previous, previousTime, i, c), value, w);
            if (c.Property == TransformProperty.Position) c.Target.LocalPosition = value;
            else c.Target.LocalScale = value;
        }
    }

    private static Vec3 Sample(State s, float t, int channel, Channel c) =>
        s.ByChannel[channel] is { } track ? track.Evaluate(t) : c.Rest;

    private static float Step(AnimationClip clip, float t, float dt)
    {
        t += dt * clip.Speed;
        float length = clip.Length;
        if (length <= 0f) return 0f;
        if (clip.Loop) return t >= length ? t - MathF.Floor(t / length) * length : t;
        return Math.Min(t, length);
    }

    private int ChannelOf(Transform root, TransformTrack track)
    {
        if (Target(root, track) is not { } target) return -1;
        for (int i = 0; i < channels.Count; i++)
            if (ReferenceEquals(channels[i].Target, target) && channels[i].Property == track.Property) return i;
        return -1;
    }

    private static Transform? Target(Transform root, TransformTrack track) => track.Path.Length == 0 ? root : root.Find(track.Path);

    private void AddChannel(Transform target, TransformProperty property)
    {
        var rest = property switch
        {
            TransformProperty.Position => target.LocalPosition,
            TransformProperty.Scale => target.LocalScale,
            _ => target.LocalEulerAngles,
        };
        channels.Add(new Channel(target, property, rest));
    }
}
