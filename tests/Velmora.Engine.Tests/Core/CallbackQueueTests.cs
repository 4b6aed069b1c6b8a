/*
 * Tests the world's callback queue, which Post fills and the start of each frame empties, and
 * WhenDone, which passes a task's outcome through that same queue. Other threads may post, but the
 * callbacks run on the thread that steps the host. Each test queues work, checks that nothing has
 * run yet, then calls HeadlessHost.Step and looks at what arrived and in which order.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class CallbackQueueTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Null until the AddComponent initializer sets it, which has to happen before OnStart
        /// reads it.
        /// </summary>
        public List<string>? lines;
        protected internal override void OnStart() => lines!.Add($"{World.Clock.FrameCount} start");
        protected internal override void OnUpdate() => lines!.Add($"{World.Clock.FrameCount} update");
    }

    [Fact]
    public void CallbacksRunInOrderAtTheStartOfTheNextFrameBeforeEveryComponentAndWhatTheyQueueWaitsAFrame()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var lines = new List<string>();
        world.CreateObject("r").AddComponent<Recorder>(r => r.lines = lines);
        world.Post(() => lines.Add($"{world.Clock.FrameCount} first"));
        world.Post(() =>
        {
            lines.Add($"{world.Clock.FrameCount} second");
            world.Post(() => lines.Add($"{world.Clock.FrameCount} queued by second"));
        });
        Assert.Empty(lines);
        host.Step(2);
        // The nested callback logs frame 2: what is posted while the queue is being emptied stays
        // for the next frame, so a callback that posts itself again cannot hold one frame forever.
        Assert.Equal(["1 first", "1 second", "1 start", "1 update", "2 queued by second", "2 update"], lines);
        Assert.Equal(0, world.PendingCallbacks);
    }

    [Fact]
    public void CallbacksPostedFromOtherThreadsRunOnTheMainThreadAndAFailingOneDoesNotStopTheRest()
    {
        var host = new HeadlessHost();
        var world = host.World;
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Many threads post at once, yet the plain List needs no lock, because the callbacks that
        // add to it run one after another inside Step.
        Parallel.For(0, 50, _ => world.Post(() => threads.Add(Environment.CurrentManagedThreadId)));
        world.Post(() => throw new InvalidOperationException("boom"));
        // Posted after the throwing callback, so the -1 shows that the queue went on past the
        // failure. With the 50 thread ids it makes 51 entries.
        world.Post(() => threads.Add(-1));
        List<(LogLevel level, string line)> log;
        // The capture has to surround Step, since the exception is logged when the callback runs
        // and not when it is posted.
        using (Log.Capture(out log)) host.Step();
        Assert.Equal(51, threads.Count);
        Assert.All(threads.Take(50), t => Assert.Equal(mainThread, t));
        Assert.Equal(-1, threads[^1]);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.line.Contains("boom"));
    }
}

public class WhenDoneTests
{
    [Fact]
    public async Task ATasksValueOrFaultArrivesThroughTheQueueOnTheMainThreadAtAFrameStart()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var source = new TaskCompletionSource<int>();
        var failing = new TaskCompletionSource<int>();
        int? got = null;
        Exception? fault = null;
        world.WhenDone(source.Task, v => got = v);
        world.WhenDone(failing.Task, _ => { }, e => fault = e);
        await Task.Run(() => { source.SetResult(7); failing.SetException(new IOException("gone")); });
        // Nothing arrives between frames, only in the next one.
        Assert.Null(got);
        // The tasks' continuations ran as they ended, on the other thread: both callbacks wait in the queue.
        Assert.Equal(2, world.PendingCallbacks);
        Assert.Null(got);
        host.Step();
        Assert.Equal(7, got);
        // The handler gets the exception the task was failed with, not an AggregateException
        // around it.
        Assert.IsType<IOException>(fault);
    }
}
