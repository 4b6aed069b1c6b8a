/*
 * Checks that a profile folder has one lock holder at a time, both within this process and between
 * processes. Each test works in its own temporary profile, since xUnit creates a new instance of
 * the class for every test and disposes it afterwards. The test across processes starts a separate
 * probe program through ProbeStart, waits until it reports that it holds the lock, then kills it
 * and takes the lock itself.
 */
using System.Diagnostics;

namespace Velmora.Engine.Tests.Storage;

public sealed class ProfileLockTests : IDisposable
{
    private readonly TemporaryProfile profile = ProfilePaths.CreateTemporary();

    public void Dispose() => profile.Dispose();

    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        // Leaving this block disposes the first lock. That release is what lets the same call
        // succeed below.
        using (var first = ProfileLock.TryAcquire(profile.Directory))
        {
            Assert.NotNull(first);
            Assert.True(first.IsHeld);
            Assert.Null(ProfileLock.TryAcquire(profile.Directory));
            Assert.Null(ProfileLock.TryAcquire(profile.Directory + "/."));   // the same folder by another name
        }
        using var again = ProfileLock.TryAcquire(profile.Directory);
        Assert.NotNull(again);
        Assert.True(again.IsHeld);
    }

    [Fact]
    public async Task ALockHeldByAnotherProcessRefusesUsAndIsFreedWhenThatProcessIsKilled()
    {
        using var process = Process.Start(ProbeStart("lock", profile.Directory))!;
        try
        {
            // The guard only keeps a broken probe from hanging the run; it never decides the outcome.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.Equal("locked", line);
            Assert.Null(ProfileLock.TryAcquire(profile.Directory));
        }
        finally
        {
            // In the finally block, so the probe does not outlive a failed assertion. The wait
            // matters too: the lock is asked for next, and the process must be gone by then.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        // Killed without a chance to clean up, yet nothing stale is left behind.
        using var ours = ProfileLock.TryAcquire(profile.Directory);
        Assert.NotNull(ours);
        Assert.True(ours.IsHeld);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a link into a missing folder")]
    public void ALockFileThatCannotBeOpenedGivesNoLockAndSaysWhy(string what)
    {
        var path = Path.Join(profile.Directory, ProfileLock.FileName);
        // Both cases put something at the lock's path that cannot be opened as a file: a folder,
        // or a link whose target lies in a folder that does not exist.
        if (what == "a folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, Path.Join(profile.Directory, "missing", "velmora.lock"));

        using var taken = ProfileLock.TryAcquire(profile.Directory, out var problem);

        Assert.Null(taken);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    /// <summary>
    /// Builds the command "dotnet exec &lt;probe&gt; &lt;args&gt;" without starting it. The probe's
    /// path comes from the StoreProbePath metadata of this test assembly, and Single throws if that
    /// entry is missing or repeated.
    /// </summary>
    internal static ProcessStartInfo ProbeStart(params string[] args)
    {
        var probe = typeof(ProfileLockTests).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreProbePath").Value!;
        Assert.True(File.Exists(probe), $"the probe should have been built at {probe}");
        // DOTNET_HOST_PATH names the running dotnet host when it is set; otherwise "dotnet" is
        // looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a profile path with spaces needs no
        // quoting.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
