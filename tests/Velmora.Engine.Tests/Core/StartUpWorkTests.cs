/*
 * Checks that work handed to StartUpWork runs off the calling thread, and that Finish waits for it
 * and rethrows its exception unwrapped.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class StartUpWorkTests
{
    [Fact]
    public void What_the_work_throws_is_thrown_by_Finish_on_the_waiting_thread()
    {
        var work = StartUpWork.Start(() => throw new IOException("settings.db is locked"), "failing");
        var e = Assert.Throws<IOException>(work.Finish);
        Assert.Equal("settings.db is locked", e.Message);
    }

    [Fact]
    public void The_work_runs_on_another_thread_and_what_it_made_is_there_after_Finish()
    {
        // Both start equal, so the final comparison also fails if the lambda never ran.
        int caller = Environment.CurrentManagedThreadId, worker = caller;
        int[]? made = null;
        var work = StartUpWork.Start(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            made = Enumerable.Range(0, 1000).ToArray();
        });
        work.Finish();
        Assert.NotEqual(caller, worker);
        Assert.Equal(499500, made!.Sum());
    }
}
