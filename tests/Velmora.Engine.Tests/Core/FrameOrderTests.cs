/*
 * Pins down the order of callbacks within a frame, and how creation, destruction, hiding and time
 * scale fit into it. Recorder components append "name:callback" to a list shared by the whole
 * test, and the test compares that list after each HeadlessHost.Step. A frame time of 0.02 s gives
 * one physics step per frame, which keeps the traces short. The later tests cover physics step
 * counts, the delta time seen inside a step, and allocation in a settled scene.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Writes every callback it gets into a shared trace as "name:callback".</summary>
    private sealed class Recorder : Component
    {
        public List<string> trace = null!;
        public string tag = "";
        public Action<Recorder>? onUpdate;

        private void Add(string what) => trace.Add($"{tag}:{what}");
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnStart() => Add("start");
        protected internal override void OnFixedUpdate() => Add("fixed");
        protected internal override void OnUpdate()
        {
            Add("update");
            onUpdate?.Invoke(this);
        }
        protected internal override void OnLateUpdate() => Add("late");
        protected internal override void OnDestroyed() => Add("destroyed");

        /// <summary>
        /// The two waits resume at different points of a frame: the null wait after the updates,
        /// and Wait.EndOfFrame after the late updates. A single pass through one frame therefore
        /// shows both.
        /// </summary>
        public IEnumerator FrameWaits()
        {
            yield return null;
            Add("next-frame");
            yield return Wait.EndOfFrame;
            Add("end-of-frame");
        }
    }

    /// <summary>
    /// The fields are set in the initializer because OnCreate runs within AddComponent on a visible
    /// object and already writes to the trace. Setting them afterwards would leave trace null at
    /// that first callback.
    /// </summary>
    private static Recorder Add(World world, List<string> trace, string tag, Action<Recorder>? onUpdate = null) =>
        world.CreateObject(tag).AddComponent<Recorder>(r => { r.trace = trace; r.tag = tag; r.onUpdate = onUpdate; });

    [Fact]
    public void OneFrameRunsCreationStartPhysicsUpdateSequencesLateEndOfFrameThenDestruction()
    {
        var trace = new List<string>();
        // A 0.02 s frame holds exactly one physics step.
        var host = new HeadlessHost(new WorldOptions(), frameTime: 0.02f);
        var a = Add(host.World, trace, "a");
        a.StartSequence(a.FrameWaits());
        Assert.Equal(new[] { "a:create" }, trace); // creation is immediate, the first frame is not

        host.Step();
        Assert.Equal(new[] { "a:create", "a:start", "a:fixed", "a:update", "a:next-frame", "a:late", "a:end-of-frame" }, trace);

        trace.Clear();
        host.World.Destroy(a.SceneObject);
        Assert.True(a.IsAlive()); // deferred
        host.Step();
        // An object marked for destruction between frames still gets one full frame of callbacks
        // and is removed at its end.
        Assert.Equal(new[] { "a:fixed", "a:update", "a:late", "a:destroyed" }, trace);
        Assert.False(a.IsAlive());

        trace.Clear();
        host.Step();
        Assert.Empty(trace);
    }

    [Fact]
    public void ObjectsMadeOrDestroyedDuringAFrameJoinOrLeaveAtTheRightPoint()
    {
        var trace = new List<string>();
        var host = new HeadlessHost(new WorldOptions(), frameTime: 0.02f);
        Recorder? late = null;
        // b is added before a, and callbacks follow that order. So b has already been updated when
        // a's update destroys it, and its late update is what shows that it stays in the frame.
        var b = Add(host.World, trace, "b");
        var a = Add(host.World, trace, "a", r =>
        {
            // a updates in every frame. Without this guard the second step would create another
            // object and destroy b again.
            if (late is not null) return;
            late = Add(r.World, trace, "new");   // created mid-frame: starts at the end of this frame
            r.Destroy(b);                        // b still gets this frame's callbacks after a
        });

        host.Step();
        // The new component is created at once, inside a's update, but gets no late update in this
        // frame. Its start comes last, after b has been destroyed.
        Assert.Equal(new[]
        {
            "b:create", "a:create",
            "b:start", "a:start",
            "b:fixed", "a:fixed",
            "b:update", "a:update", "new:create",
            "b:late", "a:late",
            "b:destroyed",
            "new:start",
        }, trace);

        trace.Clear();
        host.Step();
        // The new object was already started at the end of the previous frame, so it now joins at
        // the physics step with no second start. It runs after a because it was added later.
        Assert.Equal(new[] { "a:fixed", "new:fixed", "a:update", "new:update", "a:late", "new:late" }, trace);
    }

    [Fact]
    public void DelayedDestructionWaitsForGameTimeAndNeverComesWhilePaused()
    {
        var trace = new List<string>();
        var host = new HeadlessHost(new WorldOptions(), frameTime: 0.1f);
        var a = Add(host.World, trace, "a");
        // The delay counts scaled game time: at 0.1 s a frame, four frames leave it 0.1 s short.
        host.World.Destroy(a.SceneObject, 0.5f);

        host.Step(4); // 0.4 s
        Assert.True(a.IsAlive());

        host.World.Clock.TimeScale = 0f;
        // At time scale 0 these 100 frames add 10 s of unscaled time and no game time, so the
        // remaining 0.1 s does not shrink.
        host.Step(100);
        Assert.True(a.IsAlive());

        host.World.Clock.TimeScale = 1f;
        host.Step(); // 0.5 s of game time
        Assert.False(a.IsAlive());
        Assert.Equal("a:destroyed", trace[^1]);
    }

    [Fact]
    public void DisabledOrHiddenComponentsGetNoFrameCallbacksButAreStillDestroyed()
    {
        var trace = new List<string>();
        var host = new HeadlessHost(new WorldOptions(), frameTime: 0.02f);
        var a = Add(host.World, trace, "a");
        var b = Add(host.World, trace, "b");
        // This frame gets the start callbacks over with, so that an empty trace afterwards speaks
        // only of the frame callbacks.
        host.Step();
        trace.Clear();

        // Two separate switches with the same effect: Enabled silences one component, SetActive
        // the whole object.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        host.Step();
        Assert.Empty(trace);

        host.World.Destroy(a.SceneObject);
        host.World.Destroy(b.SceneObject);
        host.Step();
        Assert.Equal(new[] { "a:destroyed", "b:destroyed" }, trace);
    }

    [Fact]
    public void AComponentOnAHiddenObjectIsCreatedAndStartedWhenItIsFirstShown()
    {
        var trace = new List<string>();
        var host = new HeadlessHost(new WorldOptions(), frameTime: 0.02f);
        var parent = host.World.CreateObject("parent");
        parent.SetActive(false);
        var child = host.World.CreateObject("child", parent.Transform);
        // The child is hidden only through its parent. The initializer is given as usual, but
        // OnCreate is held back until the object is first shown.
        child.AddComponent<Recorder>(r => { r.trace = trace; r.tag = "c"; });
        host.Step();
        Assert.Empty(trace);

        parent.SetActive(true);
        // Showing the parent runs OnCreate inside SetActive, whereas OnStart waits for the next
        // frame.
        Assert.Equal(new[] { "c:create" }, trace);
        host.Step();
        Assert.Equal(new[] { "c:create", "c:start", "c:fixed", "c:update", "c:late" }, trace);
    }

    [Theory]
    // time scale, frames of 1/60 s, physics steps expected
    [InlineData(0f, 60, 0)]
    [InlineData(1f, 60, 50)]
    [InlineData(2f, 60, 100)]
    [InlineData(1f, 600, 500)]  // no drift over ten seconds of 1/60 s frames
    [InlineData(0.5f, 60, 25)]
    public void PhysicsStepsFollowScaledTime(float scale, int frames, int steps)
    {
        var host = new HeadlessHost(new WorldOptions());
        host.World.Clock.TimeScale = scale;
        host.Step(frames);
        var clock = host.World.Clock;
        // Steps are scaled time divided by 0.02 s. At scale 2, 60 frames make 2 s of game time and
        // so 100 steps.
        Assert.Equal(steps, clock.FixedStepCount);
        Assert.Equal(frames / 60.0 * scale, clock.TimeAsDouble, 4);
        // Unscaled time ignores the scale: at 0.5, 60 frames give 0.5 s of game time but a full
        // second here.
        Assert.Equal(frames / 60.0, clock.UnscaledTimeAsDouble, 4);
    }

    [Fact]
    public void InsideAPhysicsStepDeltaTimeIsTheStepLength()
    {
        var host = new HeadlessHost(new WorldOptions(), frameTime: 0.05f);
        var seen = new List<float>();
        host.World.CreateObject("probe").AddComponent<DeltaProbe>(p => p.seen = seen);
        host.World.Clock.TimeScale = 2f;
        host.Step();
        // 0.1 s of game time: five steps of 0.02, then the frame itself
        Assert.Equal(new[] { 0.02f, 0.02f, 0.02f, 0.02f, 0.02f, 0.1f }, seen);
    }

    /// <summary>
    /// Reads the same Time.deltaTime from both callbacks, to show that its value depends on which
    /// phase of the frame is running.
    /// </summary>
    private sealed class DeltaProbe : Component
    {
        public List<float> seen = null!;
        protected internal override void OnFixedUpdate() => seen.Add(Time.deltaTime);
        protected internal override void OnUpdate() => seen.Add(Time.deltaTime);
    }

    /// <summary>
    /// Idle overrides no callback and Busy overrides only an empty OnUpdate, so any allocation
    /// measured belongs to the engine's own frame work.
    /// </summary>
    private sealed class Idle : Component { }
    private sealed class Busy : Component { protected internal override void OnUpdate() { } }

    [Fact]
    public void AFrameOfAStandingSceneAllocatesNothing()
    {
        var host = new HeadlessHost(new WorldOptions());
        var world = host.World;
        for (int i = 0; i < 100; i++)
        {
            var o = world.CreateObject("cube");
            o.AddComponent<Idle>();
            if (i % 10 == 0) o.AddComponent<Busy>();
        }
        var waiter = world.CreateObject("waiter").AddComponent<Idle>();
        // A sequence that is resumed in every frame brings the waiting machinery into the
        // measurement too.
        waiter.StartSequence(Forever());
        // Starts the components and lets first-time allocations happen before the count begins.
        host.Step(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ticks the world directly, so that the host's own work stays out of the count, which
        // covers only the current thread.
        for (int i = 0; i < 100; i++) world.Tick(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The iterator object is allocated once, when the sequence starts. Yielding null
        // afterwards allocates nothing.
        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }
}
