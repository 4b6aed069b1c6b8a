namespace Velmora.Engine;

/// <summary>
/// What a timed sequence can yield. Yielding null waits one frame; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a <see cref="Sequence"/> waits for it.
/// </summary>
public abstract class Wait
{
    /// <summary>One frame (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>The end of the current frame, after every after-update callback.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Seconds of game time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());
    public static Wait ForTask(Task task) => new UntilWait(() => task.IsCompleted);

    /// <summary>The value of a task that a sequence has already waited for with <see cref="ForTask"/>. It never
    /// blocks: asking for the value of a task still running is a mistake and throws.</summary>
    public static T ResultOf<T>(Task<T> task) => task.IsCompleted
        ? task.GetAwaiter().GetResult()
        : throw new InvalidOperationException("The task is still running: wait for it with Wait.ForTask first.");

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds, bool scaled) : Wait
    {
        public readonly float seconds = seconds;
        public readonly bool scaled = scaled;
    }
    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public readonly Func<bool> condition = condition;
    }
}
