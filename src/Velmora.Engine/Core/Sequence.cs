/*
 * Runs iterator routines in slices across the frames of one world. Starting a routine puts it in
 * the runner's list and steps it straight away to its first wait; what it yields is stored on the
 * sequence as a wait kind plus a time, condition or awaited sequence. Two passes per frame then
 * test those waits, one for frames, time, conditions and other sequences, one for the end of the
 * frame. Finishing only flags a sequence, and the list is cleaned at the end of a pass, so
 * routines can start or stop sequences while a pass walks it.
 */
using System.Collections;

namespace Velmora.Engine;

/// <summary>A running timed sequence. Stop it, or test whether it is still running.</summary>
public sealed class Sequence
{
    /// <summary>
    /// The innermost routine is on top; a routine that yielded another enumerator stays below it
    /// until that one is done.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind kind;
    /// <summary>
    /// In seconds on the game clock or the real-time clock, depending on the wait kind.
    /// </summary>
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Sequence? awaited;
    /// <summary>
    /// Frame of the last step, which keeps a sequence from resuming twice in one frame. -1 marks an
    /// end-of-frame wait that may resume in this same frame, -2 one made during the end-of-frame
    /// pass.
    /// </summary>
    internal int lastStepFrame = -1;
    private readonly SequenceRunner? runner;

    internal Sequence(Component owner, IEnumerator routine, SequenceRunner? runner = null)
    {
        Owner = owner;
        this.runner = runner;
        stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => Finish();

    /// <summary>
    /// The guard lets this run any number of times while the owner's count drops only once.
    /// </summary>
    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        condition = null;
        awaited = null;
        Owner.sequenceCount--;
        // Stopped from outside too: the runner must drop it, or stopped sequences pile up.
        runner?.MarkFinished();
    }

    internal enum WaitKind { Frame, EndOfFrame, ScaledTime, RealTime, Condition, Sequence }
}

/// <summary>Runs every timed sequence of one world at the points of the frame the component comment lists.</summary>
public sealed class SequenceRunner
{
    private readonly World world;
    private readonly List<Sequence> running = new();
    private bool anyFinished;

    internal SequenceRunner(World world) => this.world = world;

    public int Count => running.Count;

    /// <summary>
    /// The returned sequence may already be finished, if the routine ended or failed before its
    /// first wait.
    /// </summary>
    internal Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!EngineObject.Alive(owner))
        {
            var dead = new Sequence(owner, routine);
            // Balances the decrement in Finish, so the dead owner's count ends where it began.
            owner.sequenceCount++;
            dead.Finish();
            return dead;
        }
        var s = new Sequence(owner, routine, this);
        owner.sequenceCount++;
        running.Add(s);
        Advance(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        if (owner.sequenceCount == 0) return;
        // Finish leaves the list itself alone, so it can be called while enumerating.
        foreach (var s in running)
            if (s.Owner == owner) s.Finish();
        anyFinished = true;
    }

    /// <summary>Resumes sequences that wait on frames, time or conditions (after the every-frame callbacks).</summary>
    internal void ResumeFrameWaits()
    {
        var clock = world.Clock;
        // Sequences started during the pass are appended beyond this count; they have already
        // taken their first step.
        var count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            // A routine started in frame 7 that yields null is skipped by frame 7's pass and
            // resumes in frame 8.
            if (!s.IsRunning || s.lastStepFrame == clock.FrameCount) continue;
            // List order matters when one sequence awaits another: if the awaited one sits later
            // and ends in this pass, the waiter resumes a frame later.
            bool ready = s.kind switch
            {
                Sequence.WaitKind.Frame => true,
                Sequence.WaitKind.ScaledTime => clock.TimeAsDouble >= s.resumeAt,
                Sequence.WaitKind.RealTime => clock.UnscaledTimeAsDouble >= s.resumeAt,
                Sequence.WaitKind.Condition => Check(s, s.condition!),
                Sequence.WaitKind.Sequence => !s.awaited!.IsRunning,
                _ => false,
            };
            if (ready) Advance(s);
        }
        Compact();
    }

    /// <summary>Resumes sequences that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        var frame = world.Clock.FrameCount;
        var count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsRunning && s.kind == Sequence.WaitKind.EndOfFrame && s.lastStepFrame != -2) Advance(s, endOfFrame: true);
        }
        // Sequences that yielded end-of-frame during this pass wait for the next frame's pass.
        foreach (var s in running) if (s.lastStepFrame == -2) s.lastStepFrame = frame;
        Compact();
    }

    internal void OwnerDestroyed(Component owner) => StopAll(owner);

    internal void MarkFinished() => anyFinished = true;

    /// <summary>A condition that throws ends its own sequence with an error line, never the frame.</summary>
    private static bool Check(Sequence s, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Log.Error($"Wait condition of a sequence of {s.Owner} failed: {e}");
            s.Finish();
            return false;
        }
    }

    private void Advance(Sequence s, bool endOfFrame = false)
    {
        var clock = world.Clock;
        while (s.IsRunning)
        {
            if (!EngineObject.Alive(s.Owner)) { s.Finish(); break; }
            var top = s.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Sequence of {s.Owner} failed: {e}");
                s.Finish();
                break;
            }
            // Stopping cleared the stack, so the Pop below would throw.
            if (!s.IsRunning) break; // stopped from inside its own step
            if (!moved)
            {
                // The outer routine continues in the same frame, without an extra wait.
                s.stack.Pop();
                if (s.stack.Count == 0) { s.Finish(); break; }
                continue;
            }

            s.lastStepFrame = clock.FrameCount;
            switch (top.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    s.kind = Sequence.WaitKind.Frame;
                    return;
                case Wait.EndOfFrameWait:
                    s.kind = Sequence.WaitKind.EndOfFrame;
                    // Yielded during the end-of-frame pass itself: resume at the next frame's end.
                    if (endOfFrame) s.lastStepFrame = -2;
                    else s.lastStepFrame = -1;
                    return;
                case Wait.SecondsWait w:
                    s.kind = w.scaled ? Sequence.WaitKind.ScaledTime : Sequence.WaitKind.RealTime;
                    // At time 10, a wait of 0.5 resumes in the first frame whose clock reads 10.5
                    // or more. Scaled waits stand still at time scale 0.
                    s.resumeAt = (w.scaled ? clock.TimeAsDouble : clock.UnscaledTimeAsDouble) + w.seconds;
                    return;
                case Wait.UntilWait w:
                    // A condition that already holds costs no frame; the routine just runs on.
                    if (Check(s, w.condition)) continue;
                    if (!s.IsRunning) return; // its condition failed
                    s.kind = Sequence.WaitKind.Condition;
                    s.condition = w.condition;
                    return;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    s.kind = Sequence.WaitKind.Sequence;
                    s.awaited = other;
                    return;
                case IEnumerator nested:
                    s.stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame like null.
                    s.kind = Sequence.WaitKind.Frame;
                    return;
            }
        }
        anyFinished = true;
    }

    private void Compact()
    {
        if (!anyFinished) return;
        running.RemoveAll(static s => !s.IsRunning);
        anyFinished = false;
    }
}
