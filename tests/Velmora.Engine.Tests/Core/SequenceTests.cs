/*
 * Checks how sequences, iterator methods started on a component, wait, resume, nest and end. A
 * test gets a host and an owner from Setup, starts one or more iterators on the owner, and drives
 * them with host.Step. The After helper turns a resume into data: it appends the clock's frame
 * count once its wait is over, so an assertion can name the exact frame. StartSequence must come
 * before the steps it is measured against, because the expected frame numbers count from a world
 * that has not stepped yet.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Owner : Component { }

    private static (HeadlessHost host, Owner owner) Setup(float timeScale = 1f)
    {
        // Frames of 0.1 s make the expected frame numbers plain arithmetic: a wait of 0.3 s ends
        // at frame 3 at time scale 1. Changing this value shifts the frame numbers asserted below.
        var host = new HeadlessHost(new WorldOptions(), frameTime: 0.1f);
        host.World.Clock.TimeScale = timeScale;
        return (host, host.World.CreateObject("owner").AddComponent<Owner>());
    }

    /// <summary>Runs until the wait, then counts how often it got past it.</summary>
    private static IEnumerator After(object wait, List<int> resumedAtFrame, World world)
    {
        yield return wait;
        resumedAtFrame.Add(world.Clock.FrameCount);
    }

    /// <summary>
    /// Scaled time stands still at scale 0, so "seconds" has no resume frame. Real time still adds
    /// 0.1 s a frame, and 0.45 s is first covered at frame 5 (0.5 s). The task completes after
    /// frame 1 and is noticed in frame 2.
    /// </summary>
    public static TheoryData<string, int?> WaitsWhilePaused => new()
    {
        // wait, frame it resumes at with 0.1 s frames and time scale 0 (null: never)
        { "seconds", null },
        { "real seconds", 5 },
        { "next frame", 1 },
        { "end of frame", 1 },
        { "until", 3 },
        { "task", 2 },
    };

    [Theory]
    [MemberData(nameof(WaitsWhilePaused))]
    public void EachWaitUnderTimeScaleZero(string kind, int? frame)
    {
        var (host, owner) = Setup(timeScale: 0f);
        var world = host.World;
        var task = new TaskCompletionSource();
        object wait = kind switch
        {
            "seconds" => Wait.Seconds(0.5f),
            "real seconds" => Wait.RealSeconds(0.45f),
            "next frame" => Wait.NextFrame,
            "end of frame" => Wait.EndOfFrame,
            "until" => Wait.Until(() => world.Clock.FrameCount >= 3),
            _ => Wait.ForTask(task.Task),
        };
        var resumed = new List<int>();
        owner.StartSequence(After(wait, resumed, world));
        // AfterFrame is raised again on later steps, and a second SetResult would throw, hence the
        // test for frame 1.
        host.AfterFrame += () => { if (world.Clock.FrameCount == 1) task.SetResult(); };

        host.Step(60);
        // Comparing whole lists also catches a second resume; a null frame stands for an empty
        // list after 60 steps.
        Assert.Equal(frame is null ? [] : new[] { frame.Value }, resumed);
    }

    [Fact]
    public void ScaledSecondsFollowTheTimeScaleAndRealSecondsDoNot()
    {
        var (host, owner) = Setup(timeScale: 2f);
        var scaled = new List<int>();
        var real = new List<int>();
        owner.StartSequence(After(Wait.Seconds(1f), scaled, host.World));
        owner.StartSequence(After(Wait.RealSeconds(1f), real, host.World));
        host.Step(20);
        // At scale 2 a frame adds 0.2 s of game time, so 1 s takes 5 frames; the real wait needs
        // 10 frames of 0.1 s.
        Assert.Equal(new[] { 5 }, scaled); // 1 s of game time after 0.5 s of real time
        Assert.Equal(new[] { 10 }, real);
    }

    [Fact]
    public void ASequenceRunsToItsFirstWaitAtOnceAndNestedRoutinesRunInLine()
    {
        var (host, owner) = Setup();
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner again");
        }
        IEnumerator Outer()
        {
            steps.Add("outer");
            yield return Inner();
            steps.Add("outer again");
        }
        var s = owner.StartSequence(Outer());
        // No step has run yet, so StartSequence itself ran Outer into Inner, up to Inner's yield.
        Assert.Equal(new[] { "outer", "inner" }, steps);
        host.Step();
        // A single step finishes Inner and carries on with Outer in the same frame; returning from
        // a nested routine costs no extra frame.
        Assert.Equal(new[] { "outer", "inner", "inner again", "outer again" }, steps);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void ASequenceCanWaitForAnother()
    {
        var (host, owner) = Setup();
        var first = owner.StartSequence(After(Wait.Seconds(0.3f), [], host.World));
        var resumed = new List<int>();
        owner.StartSequence(After(first, resumed, host.World));
        host.Step(10);
        Assert.Equal(new[] { 4 }, resumed); // the frame after the awaited one ended at frame 3
    }

    public static TheoryData<string> Cancellations => new() { "stop one", "stop all", "destroy component", "destroy object" };

    [Theory]
    [MemberData(nameof(Cancellations))]
    public void StoppingOrDestroyingEndsSequencesAtTheirWait(string how)
    {
        var (host, owner) = Setup();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                // The wait is as long as one frame, so a running sequence adds one tick per step.
                // This makes ticks a measure of how many frames the sequences lived.
                yield return Wait.Seconds(0.1f);
            }
        }
        var a = owner.StartSequence(Forever());
        var b = owner.StartSequence(Forever());
        host.Step(3);
        // Taken after the cancellation point is reached, so the ticks made at the start and in the
        // first 3 steps drop out of the final comparison.
        var before = ticks;

        switch (how)
        {
            case "stop one": owner.StopSequence(a); break;
            case "stop all": owner.StopAllSequences(); break;
            case "destroy component": owner.Destroy(owner); break;
            default: owner.Destroy(owner.SceneObject); break;
        }
        host.Step(5);

        Assert.False(a.IsRunning);
        Assert.Equal(how == "stop one", b.IsRunning);
        // A destroyed owner still runs to the end of the frame it was destroyed in.
        var lastFrame = how.StartsWith("destroy") ? 2 : 0;
        // Beyond before, "stop one" leaves b ticking for 5 steps (+5), "stop all" adds nothing,
        // and both destroy cases add 2, one last tick from each of the two sequences.
        Assert.Equal(before + (how == "stop one" ? 5 : 0) + lastFrame, ticks);
        Assert.Equal(how == "stop one" ? 1 : 0, host.World.Sequences.Count);
    }

    [Fact]
    public void ASequenceCanStopItselfAndAnotherOwnersStopDoesNotReachIt()
    {
        var (host, owner) = Setup();
        var other = host.World.CreateObject("other").AddComponent<Owner>();
        // The iterator captures this variable, which is assigned when StartSequence returns. The
        // first yield in StopsItself is therefore needed: without it the stop would run while self
        // is still null.
        Sequence? self = null;
        var after = false;
        IEnumerator StopsItself()
        {
            yield return null;
            owner.StopSequence(self);
            // Stopping does not abort the code that is running; the sequence gets as far as this
            // yield and is not resumed from it, so after stays false.
            yield return null;
            after = true;
        }
        self = owner.StartSequence(StopsItself());
        // A 10 s wait outlasts the 3 steps (0.3 s), so this sequence can end early only by being
        // stopped.
        var kept = owner.StartSequence(After(Wait.Seconds(10f), [], host.World));
        other.StopSequence(kept); // not its sequence
        other.StopAllSequences();
        host.Step(3);
        Assert.False(self.IsRunning);
        Assert.False(after);
        Assert.True(kept.IsRunning);
    }

    [Fact]
    public void AFailingStepOrConditionEndsOnlyItsSequenceWithAnErrorLine()
    {
        var (host, owner) = Setup();
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var failing = 0;
        using var _ = Log.Capture(out var lines);
        var a = owner.StartSequence(Throws());
        // The condition returns false on its first call, when failing becomes 1, and throws on its
        // second. The failure thus comes from a later check of a wait that had already been
        // accepted.
        var b = owner.StartSequence(After(Wait.Until(() => ++failing > 1 ? throw new InvalidOperationException("bad condition") : false), [], host.World));
        var resumed = new List<int>();
        owner.StartSequence(After(Wait.Seconds(0.2f), resumed, host.World));

        host.Step(3);

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // The third sequence still resumes on time, 0.2 s being 2 frames, so neither failure
        // disturbed its neighbour or the step itself.
        Assert.Equal(new[] { 2 }, resumed);
        Assert.Equal(2, lines.Count(l => l.level == LogLevel.Error));
    }

    [Fact]
    public void ASequenceOnADestroyedOwnerNeverRuns()
    {
        var (host, owner) = Setup();
        owner.Destroy(owner);
        // Destruction completes at the end of a frame, so a step must pass before the owner counts
        // as destroyed.
        host.Step();
        var ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
        // Starting on a destroyed owner does not throw; it hands back a sequence that has already
        // ended, and the body is not entered even up to its first wait.
        var s = owner.StartSequence(Body());
        Assert.False(ran);
        Assert.False(s.IsRunning);
    }
}
