/*
 * Checks the version line both as VersionInfo.Line builds it from a string and as the built game
 * prints it from a process of its own. The second test compares the output with the version
 * stamped on the assembly loaded here, then checks its shape, which depends on whether RepoRoot
 * leads to a git clone.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Velmora.App;

namespace Velmora.Window.Tests;

public sealed class VersionTests
{
    [Theory]
    [InlineData("0.9.0+56911985b328", "velmora 0.9.0 (commit 56911985b328)")]
    [InlineData("1.2.0-beta.3+0a1b2c3d4e5f", "velmora 1.2.0-beta.3 (commit 0a1b2c3d4e5f)")]
    // A build from an unpacked source archive has no git to ask.
    [InlineData("0.9.0", "velmora 0.9.0 (commit unknown)")]
    [InlineData("0.9.0+", "velmora 0.9.0 (commit unknown)")]
    [InlineData(" 0.9.0+abc \n", "velmora 0.9.0 (commit abc)")]
    [InlineData("", "velmora (version unknown, commit unknown)")]
    [InlineData(null, "velmora (version unknown, commit unknown)")]
    public void TheVersionLineNamesTheReleaseAndTheCommit(string? informational, string expected) =>
        Assert.Equal(expected, VersionInfo.Line(informational));

    [Fact]
    public void TheGamePrintsItsOwnVersionAndCommitAndExits()
    {
        // Runs with the display variables removed, so printing the version must not need a window.
        var r = VelmoraProcess.Run("--version", withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        var stamped = typeof(VersionInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(VersionInfo.Line(stamped) + "\n", r.Out.Replace("\r\n", "\n"));
        // The project's version, and a commit where the build had a clone to read it from.
        var git = Directory.Exists(Path.Combine(RepoRoot(), ".git")) || File.Exists(Path.Combine(RepoRoot(), ".git"));
        Assert.Matches(git ? @"^velmora \d+\.\d+\.\d+ \(commit [0-9a-f]{12}\)\n$" : @"^velmora \d+\.\d+\.\d+ \(commit unknown\)\n$", r.Out);
    }

    /// <summary>
    /// Climbs from the output directory to the nearest one holding Velmora.sln. If there is none,
    /// the output directory itself is returned.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) dir = dir.Parent;
        return dir?.FullName ?? AppContext.BaseDirectory;
    }
}
