namespace Velmora.Engine;

/// <summary>Game time of one world: time scale, scaled and unscaled frame times, the fixed physics step.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped, so a stall cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 20;

    private float timeScale = 1f;
    private double accumulator;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time this frame (the physics step length inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Seconds of game time of this frame, also when read inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public bool InFixedStep { get; internal set; }

    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public double FixedTimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float FixedTime => (float)FixedTimeAsDouble;
    public int FrameCount { get; private set; }

    /// <summary>
    /// Where the clock stands: game, real and physics time, the scaled time gathered towards the next physics
    /// step and the game time of the frame under way. Taken at a match's start and given back to another world's
    /// clock, the replayed match's steps and timed waits fall exactly as they fell, and whatever the match's setup
    /// moves by "this frame's time" (a castle cube's first rise) moves as far as it did.
    /// </summary>
    public ClockMoment Moment
    {
        get => new(TimeAsDouble, UnscaledTimeAsDouble, FixedTimeAsDouble, accumulator, FrameDeltaTime);
        set
        {
            TimeAsDouble = Finite(value.Time);
            UnscaledTimeAsDouble = Finite(value.UnscaledTime);
            FixedTimeAsDouble = Finite(value.FixedTime);
            accumulator = Math.Clamp(Finite(value.StepAccumulator), 0, FixedDeltaTime);
            FrameDeltaTime = (float)Finite(value.FrameDelta);
        }
    }

    private static double Finite(double v) => double.IsFinite(v) && v > 0 ? v : 0;

    public int FixedStepCount { get; private set; }

    /// <summary>Starts a frame of <paramref name="unscaledDelta"/> real seconds; returns the number of physics steps due.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * timeScale;
        UnscaledTimeAsDouble += unscaledDelta;
        TimeAsDouble += FrameDeltaTime;

        accumulator += FrameDeltaTime;
        // A tiny tolerance keeps 1/60 s frames from drifting into an extra or missing step through rounding.
        int steps = (int)Math.Floor((accumulator + 1e-9) / FixedDeltaTime);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            accumulator = 0;
        }
        else accumulator -= steps * (double)FixedDeltaTime;
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    internal void AdvanceFixed()
    {
        FixedStepCount++;
        FixedTimeAsDouble += FixedDeltaTime;
    }
}

/// <summary>A clock's standing at one moment (see <see cref="Clock.Moment"/>).</summary>
public readonly record struct ClockMoment(double Time, double UnscaledTime, double FixedTime, double StepAccumulator, double FrameDelta = 0);

/// <summary>The clock of the current world, for code that reads time the way game scripts do.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float fixedDeltaTime => C.FixedDeltaTime;
    public static float time => C.Time;
    public static float unscaledTime => C.UnscaledTime;
    public static int frameCount => C.FrameCount;
}
