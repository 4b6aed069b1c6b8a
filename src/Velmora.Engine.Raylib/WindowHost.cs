using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

public enum MsaaMode { Auto, On, Off }

/// <summary>One frame's cost in milliseconds: frame to frame, the world's tick, and handing the draw calls to GL.</summary>
public readonly record struct FrameSample(float TotalMs, float TickMs, float SubmitMs);

/// <summary>How the window opens and how long it runs.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Velmora";
    public bool Resizable { get; init; } = true;
    /// <summary>Wait for the display between frames; off for measuring.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Auto: 4× multisampling on real GPUs, none on a software rasteriser where it costs whole milliseconds.</summary>
    public MsaaMode Msaa { get; init; } = MsaaMode.Auto;
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Longest frame time handed to the world; a stall (window drag, breakpoint) does not become a jump.</summary>
    public float MaxDeltaTime { get; init; } = 0.1f;
    /// <summary>Write the last frame drawn to this PNG before closing.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Open the sound device (off: the window's <see cref="WindowHost.Audio"/> is silent and raylib's audio is never started).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Hand the world this exact frame time instead of the measured one (repeatable captures).</summary>
    public float? FixedDeltaTime { get; init; }
}

/// <summary>
/// A native window that runs a world: each frame ticks the world with the real frame time (clamped),
/// then draws sky, scene and UI. Input and audio for the world come from here, so open it first.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowHostOptions options;
    private FrameRenderer? renderer;
    private UiRenderer? ui;
    private RaylibAudio? audio;
    private bool open;
    private readonly FrameSamples samples = new(KeptSamples);
    private readonly TeardownCollector teardown = new();
    private readonly YoungCollections young = new();
    private bool stopRequested;
    private bool fontsLoaded;

    /// <summary>Frame samples kept of a run with no frame limit: the last minute or so. A run with a limit keeps all of its frames (up to <see cref="MaxKeptSamples"/>).</summary>
    public const int KeptSamples = 4096;
    public const int MaxKeptSamples = 1 << 20;

    /// <summary>The largest window when the display's size cannot be read.</summary>
    public const int MaxWindowSize = 8192;

    /// <summary>Seconds between handing freed native memory back to the OS (see <see cref="NativeHeap"/>).</summary>
    private const int TrimEvery = 5;

    /// <summary>How often a minimised window looks for events (a close, a restore) while it waits.</summary>
    public static readonly TimeSpan MinimisedPoll = TimeSpan.FromMilliseconds(50);

    /// <summary>Looks for events taken while minimised in the last run (each followed by a short sleep).</summary>
    internal int MinimisedPolls => minimisedPolls;
    private volatile int minimisedPolls;

    public WindowHost(WindowHostOptions? options = null) => this.options = options ?? new WindowHostOptions();

    public RaylibInput Input { get; } = new();
    /// <summary>Fullscreen for the game (World.Window).</summary>
    public IWindowControl Control { get; } = new WindowControl();
    public IAudio Audio => audio ?? (IAudio)new SilentAudio();
    public string? GlRenderer { get; private set; }
    public bool MsaaEnabled { get; private set; }
    /// <summary>What the window's GL driver says about itself.</summary>
    public GlInfo Gl { get; } = new();
    /// <summary>The renderer of the window's frames: its passes and the last frame's counters.</summary>
    public FrameRenderer Renderer => renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Raised after each frame is drawn and before it is shown, with the frame's number from 1; <see cref="SaveScreenshot"/> works here.</summary>
    public event Action<int>? FrameDrawn;

    /// <summary>Ends the running loop after the frame being drawn, as if the frame limit had been reached.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>
    /// Timings of the last run's frames, oldest first: all of them (the first, which includes warm-up, left out)
    /// for a run with a frame limit, the last <see cref="KeptSamples"/> for a run without one.
    /// </summary>
    public ReadOnlySpan<FrameSample> Frames => samples.InOrder();

    /// <summary>Opens the window, GL context and audio device. False when no window can be made (no display).</summary>
    public bool Open()
    {
        if (open) return true;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display to open a window on (DISPLAY is not set). Use --headless, or run under xvfb-run.");
            return false;
        }
        RaylibLog.Install();
        NativeHeap.KeepLargeBlocksApart();

        bool msaa = options.Msaa == MsaaMode.On;
        // Multisampling must be asked for before the window exists, but only the context can say whether
        // the GPU is real. In auto mode the first window opens hidden without it; on real hardware it is
        // reopened with it, on a software rasteriser it is simply shown.
        OpenWindow(msaa, hidden: options.Msaa == MsaaMode.Auto);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no usable OpenGL 3.3 driver?).");
            return false;
        }
        GlRenderer = Gl.Renderer;
        if (options.Msaa == MsaaMode.Auto)
        {
            if (GlRenderer is not null && !GlInfo.IsSoftware(GlRenderer))
            {
                Raylib_cs.Raylib.CloseWindow();
                OpenWindow(true, hidden: false);
                msaa = true;
            }
            else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        MsaaEnabled = msaa;
        Log.Info($"GL renderer: {GlRenderer ?? "unknown"}; multisampling {(msaa ? "on" : "off")}.");

        // Escape belongs to the game (closing panels), not to raylib's quit shortcut.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);
        // No bigger than the display (or than it was asked to open at), and never past 8192: a window dragged or
        // set to 16384 wide would ask the driver for gigabytes of frame buffer, kept even after it shrinks again.
        var (maxW, maxH) = LargestWindow();
        Raylib_cs.Raylib.SetWindowMaxSize(maxW, maxH);
        KeepWithinLargest();
        Input.HookWindow();
        ui = new UiRenderer();
        renderer = new FrameRenderer(Gl, ui);
        audio = options.Audio ? new RaylibAudio() : null;
        open = true;
        return true;
    }

    // Without a window manager (or with one that ignores the size hints) nothing else holds the window to it.
    private void KeepWithinLargest()
    {
        var (maxW, maxH) = LargestWindow();
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        if (w > maxW || h > maxH) Raylib_cs.Raylib.SetWindowSize(Math.Min(w, maxW), Math.Min(h, maxH));
    }

    /// <summary>
    /// The largest size the window may take: the display's, or the size it was asked to open at when that is
    /// larger (a capture at 1920×1080 on a smaller screen), each side at most <see cref="MaxWindowSize"/>.
    /// </summary>
    public (int width, int height) LargestWindow()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int w = Raylib_cs.Raylib.GetMonitorWidth(monitor), h = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0) return (MaxWindowSize, MaxWindowSize);
        return (Math.Min(Math.Max(w, options.Width), MaxWindowSize), Math.Min(Math.Max(h, options.Height), MaxWindowSize));
    }

    private void OpenWindow(bool msaa, bool hidden)
    {
        // Raylib would otherwise stop inside its event poll while the window is minimised, and only look at a
        // close request once the window is restored; the loop below waits by itself instead.
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        WindowIcon.Apply();
        if (!options.VSync) Raylib_cs.Raylib.SetTargetFPS(0);
    }

    /// <summary>Runs frames until the window closes or the frame limit is reached; returns false if the screenshot failed.</summary>
    public bool Run(World world) => Run(world, options.MaxFrames);

    /// <summary>Runs <paramref name="world"/> for at most <paramref name="maxFrames"/> frames (0: until the window closes); the window stays open for the next run.</summary>
    public bool Run(World world, int maxFrames)
    {
        if (!Open()) return false;
        minimisedPolls = 0;
        samples.Reset(maxFrames > 0 ? Math.Clamp(maxFrames + 1, KeptSamples, MaxKeptSamples) : KeptSamples);
        var watch = Stopwatch.StartNew();
        long lastTicks = watch.ElapsedTicks, lastTrim = lastTicks;
        bool screenshotOk = options.ScreenshotPath is null;
        bool screenshotTaken = false;
        int frames = 0;
        bool reachedLimit = false;
        stopRequested = false;
        while (true)
        {
            // Both, not either alone: raylib's flag works where the event hook is not in, the hook's keeps what a poll dropped.
            if (GlfwEventHook.TakeCloseRequest() | Raylib_cs.Raylib.WindowShouldClose())
            {
                Log.Info("Window closed.");
                break;
            }
            if (StopSignal.Requested)
            {
                // A logout or Ctrl+C closes the game as its window's close would.
                StopSignal.LogIfStopped();
                break;
            }
            if (Raylib_cs.Raylib.IsWindowMinimized())
            {
                // Nothing to show: the game waits, looking for a close or a restore now and then, using no core.
                minimisedPolls++;
                Raylib_cs.Raylib.PollInputEvents();
                Thread.Sleep(MinimisedPoll);
                continue;
            }
            if (Raylib_cs.Raylib.IsWindowResized()) KeepWithinLargest();
            float dt = options.FixedDeltaTime ?? Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0f, options.MaxDeltaTime);
            long t0 = watch.ElapsedTicks;
            Input.BeginFrame();
            world.Tick(dt);
            long t1 = watch.ElapsedTicks;

            Raylib_cs.Raylib.BeginDrawing();
            DrawScene(world);
            long t2 = watch.ElapsedTicks;
            frames++;
            reachedLimit = maxFrames > 0 && frames >= maxFrames;
            if (reachedLimit && options.ScreenshotPath is not null)
            {
                screenshotOk = SaveScreenshot(options.ScreenshotPath);
                screenshotTaken = true;
            }
            FrameDrawn?.Invoke(frames);
            // With the first frame on screen (the loading screen), the fonts finish what it did not need, a step a frame.
            if (frames > 1 && !fontsLoaded) fontsLoaded = !(ui?.Fonts.LoadAheadStep() ?? false);
            reachedLimit |= stopRequested || world.QuitRequested;
            Raylib_cs.Raylib.EndDrawing();

            long now = watch.ElapsedTicks;
            samples.Add(new FrameSample(Ms(now - lastTicks), Ms(t1 - t0), Ms(t2 - t1)));
            if (teardown.AfterFrame(world.ObjectCount, watch.Elapsed)) lastTrim = watch.ElapsedTicks;
            else
            {
                young.AfterFrame();
                if (now - lastTrim > TrimEvery * Stopwatch.Frequency)
                {
                    ui?.Fonts.ReleaseIdle();
                    audio?.ReleaseIdle();
                    NativeHeap.Trim();
                    lastTrim = watch.ElapsedTicks;
                }
            }
            lastTicks = now;
            if (reachedLimit) break;
        }
        if (!screenshotTaken && options.ScreenshotPath is not null && frames > 0)
        {
            // Closed before the frame limit (or with none): the frame on screen is already swapped away,
            // so the same state is drawn once more, without ticking, and that is what gets saved.
            Raylib_cs.Raylib.BeginDrawing();
            DrawScene(world);
            screenshotOk = SaveScreenshot(options.ScreenshotPath);
            Raylib_cs.Raylib.EndDrawing();
        }
        return screenshotOk;
    }

    private void DrawScene(World world) =>
        renderer!.Draw(world, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);


    /// <summary>Writes what has been drawn so far this frame to a PNG; false (and a log line) when it cannot.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!open) return false;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (!ok) Log.Error($"Could not write the screenshot to {full}.");
            else Log.Info($"Screenshot written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (!open) return;
        // Passes and the UI give their GPU copies back while the context they live in still exists.
        renderer?.Dispose();
        ui?.Dispose();
        renderer = null;
        ui = null;
        audio?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        open = false;
    }
}

/// <summary>
/// The frame samples of one run in a ring of fixed size: a window left running for hours keeps the same few
/// kilobytes. Until the ring wraps the first sample (the warm-up frame) is left out of <see cref="InOrder"/>.
/// </summary>
internal sealed class FrameSamples(int capacity)
{
    private FrameSample[] ring = new FrameSample[capacity];
    private long count;

    public int Capacity => ring.Length;

    public void Reset(int newCapacity)
    {
        if (ring.Length != newCapacity) ring = new FrameSample[newCapacity];
        count = 0;
    }

    public void Add(FrameSample sample) => ring[count++ % ring.Length] = sample;

    /// <summary>The kept samples, oldest first (a copy once the ring has wrapped).</summary>
    public ReadOnlySpan<FrameSample> InOrder()
    {
        if (count <= ring.Length) return count <= 1 ? [] : ring.AsSpan(1, (int)count - 1);
        int start = (int)(count % ring.Length);
        var ordered = new FrameSample[ring.Length];
        ring.AsSpan(start).CopyTo(ordered);
        ring.AsSpan(0, start).CopyTo(ordered.AsSpan(ring.Length - start));
        return ordered;
    }
}
