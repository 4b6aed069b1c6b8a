using System.Runtime.ExceptionServices;

namespace Velmora.Engine;

/// <summary>
/// Work a host hands to another thread while its own thread waits on something else (a window and GL context
/// coming up); <see cref="Finish"/> waits for it. The work must touch nothing the host's thread uses meanwhile.
/// What it throws is thrown again by <see cref="Finish"/>, as if the work had run there.
/// </summary>
public sealed class StartUpWork
{
    private readonly Thread thread;
    private ExceptionDispatchInfo? failure;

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
                failure = ExceptionDispatchInfo.Capture(e);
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

    /// <summary>Waits until the work has ended; everything it did is then visible to the caller, and what it threw is thrown here.</summary>
    public void Finish()
    {
        thread.Join();
        failure?.Throw();
    }
}
