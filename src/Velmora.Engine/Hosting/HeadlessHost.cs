namespace Velmora.Engine;

/// <summary>
/// Runs a world with no window, one frame at a time with a fixed frame time. Tests and tools read
/// as a list of steps: <c>host.Step(60)</c>, <c>host.RunUntil(() => done, 600)</c>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
    }

    public HeadlessHost(WorldOptions? options = null, float frameTime = 1f / 60f) : this(new World(options), frameTime) { }

    public World World { get; }
    public float FrameTime { get; set; }

    /// <summary>Called after every frame (input edges are cleared here).</summary>
    public event Action? AfterFrame;

    /// <summary>Steps <paramref name="frames"/> frames, fewer when the game asks to quit or a stop signal came; returns the frames run.</summary>
    public int Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (ShouldStop) return i;
            Frame();
        }
        return frames;
    }

    /// <summary>The game asked to quit, or the process was asked to stop (see <see cref="StopSignal"/>): no more frames run.</summary>
    public bool ShouldStop => World.QuitRequested || StopSignal.Requested;

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (StopSignal.Requested) return false;
            Frame();
        }
        return condition();
    }

    /// <summary>Steps frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    private void Frame()
    {
        World.Tick(FrameTime);
        (World.Input as SimulatedInput)?.EndFrame();
        AfterFrame?.Invoke();
    }
}
