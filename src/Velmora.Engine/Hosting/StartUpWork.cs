namespace Velmora.Engine;

/// <summary>
/// Work a host hands to another thread while its own thread waits on something else (a window and GL context
/// coming up); <see cref="Finish"/> waits for it. The work must touch nothing the host's thread uses meanwhile.
/// A failure there is logged and otherwise dropped: the code that needs the result does the work again itself.
/// </summary>
public sealed class StartUpWork
{
    private readonly Thread thread;

    private StartUpWork(Action work, string name)
    {
        thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Warning($"Start-up work '{name}' failed ({e.GetType().Name}: {e.Message}); it is done again when needed.");
            }
        })
        { IsBackground = true, Name = name };
    }

    /// <summary>Starts <paramref name="work"/> on a thread of its own.</summary>
    public static StartUpWork Start(Action work, string name = "start-up work")
    {
        var w = new StartUpWork(work, name);
        w.thread.Start();
        return w;
    }

    /// <summary>Waits until the work has ended; everything it did is then visible to the caller.</summary>
    public void Finish() => thread.Join();
}
