using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

public class WindowHostTests
{
    private sealed class TickCounter : Component
    {
        public int Ticks;
        protected override void OnUpdate() => Ticks++;
    }

    [DisplayFact]
    public void ACloseRequestIsHonouredWhileMinimisedAndTheGameWaitsMeanwhile()
    {
        var title = "velmora-minimise-" + Guid.NewGuid().ToString("N")[..8];
        var world = new World();
        var counter = world.CreateObject("counter").AddComponent<TickCounter>();
        using var host = new WindowHost(new WindowHostOptions { Width = 320, Height = 240, Title = title, VSync = false, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f });
        Assert.True(host.Open());
        var window = X11WindowManager.FindWindow(title);

        int ticksWhenMinimised = -1;
        host.FrameDrawn += n =>
        {
            if (n != 5) return;
            ticksWhenMinimised = counter.Ticks;
            using var wm = new X11WindowManager();
            wm.Minimise(window);
        };
        using var returned = new ManualResetEventSlim();
        bool restoredByGuard = false;
        var windowManager = new Thread(() =>
        {
            using var wm = new X11WindowManager();
            // Close it once the game is waiting minimised, as the close button of a task bar would.
            SpinWait.SpinUntil(() => host.MinimisedPolls >= 2, TimeSpan.FromSeconds(20));
            wm.RequestClose(window);
            // The guard only keeps a loop that ignores the close from hanging the run; it never decides the outcome.
            if (!returned.Wait(TimeSpan.FromSeconds(20)))
            {
                restoredByGuard = true;
                wm.Restore(window);
            }
        });
        windowManager.Start();
        host.Run(world, 0);
        returned.Set();
        windowManager.Join();

        Assert.False(restoredByGuard, "the close request waited until the window was restored");
        Assert.True(host.MinimisedPolls >= 2, $"the loop waited minimised {host.MinimisedPolls} times");
        Assert.Equal(ticksWhenMinimised, counter.Ticks);   // nothing ran while minimised
        Assert.Equal(4, host.Frames.Length);                // five frames drawn, the first left out as warm-up
    }

    [DisplayFact]
    public void ACloseRequestTakenByAnExtraEventPollIsStillHonoured()
    {
        var title = "velmora-close-" + Guid.NewGuid().ToString("N")[..8];
        var world = new World();
        using var host = new WindowHost(new WindowHostOptions { Width = 320, Height = 240, Title = title, VSync = false, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f });
        Assert.True(host.Open());
        var window = X11WindowManager.FindWindow(title);
        int closedAt = -1;
        host.FrameDrawn += n =>
        {
            if (n != 3) return;
            using (var wm = new X11WindowManager()) wm.RequestClose(window);
            // Polls until the request is in (the guard only keeps a lost message from hanging the run)...
            var guard = System.Diagnostics.Stopwatch.StartNew();
            do Raylib_cs.Raylib.PollInputEvents();
            while (!Raylib_cs.Raylib.WindowShouldClose() && guard.Elapsed < TimeSpan.FromSeconds(10));
            closedAt = n;
            // ...so the frame's own poll, right after this, is a second one before the loop looks: raylib forgets the close there.
        };

        host.Run(world, 200);

        Assert.Equal(3, closedAt);
        Assert.Equal(2, host.Frames.Length);   // three frames drawn (the first left out as warm-up): the close ended the run, not the limit
    }

    [DisplayFact]
    public void TheWindowIsKeptWithinTheDisplayOrItsOwnSize()
    {
        var title = "velmora-size-" + Guid.NewGuid().ToString("N")[..8];
        using var host = new WindowHost(new WindowHostOptions { Width = 640, Height = 360, Title = title, VSync = false, Msaa = MsaaMode.Off });
        Assert.True(host.Open());
        var (maxW, maxH) = host.LargestWindow();
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        Assert.Equal((Math.Min(Raylib_cs.Raylib.GetMonitorWidth(monitor), WindowHost.MaxWindowSize), Math.Min(Raylib_cs.Raylib.GetMonitorHeight(monitor), WindowHost.MaxWindowSize)), (maxW, maxH));

        // Someone (a script, a window manager that ignores the hints) makes it bigger than the display: it comes
        // back. (A little bigger is enough to show it; 16384 square would cost the X server a gigabyte.)
        var window = X11WindowManager.FindWindow(title);
        host.FrameDrawn += n =>
        {
            if (n == 2) System.Diagnostics.Process.Start("xdotool", $"windowsize {window} {maxW + 400} {maxH + 300}")!.WaitForExit();
        };
        var world = new World();
        host.Run(world, 30);
        Assert.True(Raylib_cs.Raylib.GetScreenWidth() <= maxW && Raylib_cs.Raylib.GetScreenHeight() <= maxH,
            $"left at {Raylib_cs.Raylib.GetScreenWidth()}×{Raylib_cs.Raylib.GetScreenHeight()}");
    }

    [Theory]
    [InlineData(5, 8, new float[] { 1, 2, 3, 4 })]            // not full: all but the warm-up frame
    [InlineData(8, 8, new float[] { 1, 2, 3, 4, 5, 6, 7 })]   // exactly full
    [InlineData(13, 8, new float[] { 5, 6, 7, 8, 9, 10, 11, 12 })]   // wrapped: the last eight, oldest first
    [InlineData(1_000, 4, new float[] { 996, 997, 998, 999 })]
    public void FrameSamplesKeepTheLastOnesInOrderInAFixedRing(int added, int capacity, float[] expected)
    {
        var ring = new FrameSamples(capacity);
        for (int i = 0; i < added; i++) ring.Add(new FrameSample(i, 0, 0));
        Assert.Equal(expected, ring.InOrder().ToArray().Select(s => s.TotalMs));
        Assert.Equal(capacity, ring.Capacity);
        ring.Reset(capacity);
        Assert.True(ring.InOrder().IsEmpty);
    }
}
