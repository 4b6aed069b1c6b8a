using System.Diagnostics;

namespace Velmora.Window.Tests;

/// <summary>
/// The build players get (native, trimmed) does what the JIT build does. Trimming strips what only reflection
/// reaches, so a component's callbacks or the analytics JSON can vanish from it with no error at build time:
/// these tests run the published executable itself. `.ci/run` publishes it and names its folder in
/// VELMORA_PUBLISHED_BUILD; without that the tests skip, saying so.
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmora-published-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [PublishedBuildFact]
    public void MatchesPlayOutInThePublishedBuildAsInTheJitBuild()
    {
        const string args = "simulate --map adventure --level 3 --matches 2 --seed 11 --jobs 1";
        var published = RunPublished(args);
        var jit = VelmoraProcess.Run(args, withDisplay: false);
        Assert.True(published.code == 0, published.stderr);
        // Units move and castles fall only through the components' per-frame callbacks: without them every
        // match runs out its time.
        Assert.DoesNotContain("outcome=timeout", published.stdout);
        Assert.Matches(@"^match 1: map=adventure level=3 seed=11 outcome=(victory|defeat) ", published.stdout);
        Assert.Equal(jit.Out, published.stdout);
    }

    [PublishedBuildFact]
    public void ThePublishedBuildStartsFromAnEmptyEnvironmentAndWritesItsAnalyticsLines()
    {
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        var script = Path.Combine(root, "walk.txt");
        File.WriteAllText(script, """
            3.2 click first-run-close
            3.5 click tutorial-end
            4.5 click color-2
            5.0 click play-campaign
            8 quit
            """);
        // No .NET on the path, no DOTNET_ROOT, no profile given: the per-user folder under HOME.
        var r = RunPublished($"--headless --seed 4 --script \"{script}\"", clean: new() { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" });
        Assert.True(r.code == 0, r.stderr);
        var profile = Path.Combine(home, ".local", "share", "velmora");
        var events = File.ReadAllLines(Path.Combine(profile, "analytics.jsonl"));
        var colour = Assert.Single(events, l => l.Contains("\"colorSelected\""));
        Assert.Matches("""^\{"event":"colorSelected","values":\{"skin":"2"\},"time":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z"\}$""", colour);
        Assert.Contains("Board seed ", File.ReadAllText(Path.Combine(profile, "velmora.log")));
    }

    private (int code, string stdout, string stderr) RunPublished(string args, Dictionary<string, string>? clean = null)
    {
        var exe = Path.Combine(PublishedBuildFactAttribute.Folder!, OperatingSystem.IsWindows() ? "velmora.exe" : "velmora");
        var psi = new ProcessStartInfo(exe, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        if (clean is not null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in clean) psi.Environment[k] = v;
        }
        else
        {
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "home-data");
            psi.Environment.Remove("DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(VelmoraProcess.PatienceMs)) { p.Kill(true); throw new TimeoutException($"velmora {args} did not finish"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test of the published build; skipped, with the reason, when no published build is named.</summary>
public sealed class PublishedBuildFactAttribute : FactAttribute
{
    public static string? Folder => Environment.GetEnvironmentVariable("VELMORA_PUBLISHED_BUILD");

    public PublishedBuildFactAttribute()
    {
        var dir = Folder;
        if (string.IsNullOrEmpty(dir))
            Skip = "No published build: set VELMORA_PUBLISHED_BUILD to a `dotnet publish -r linux-x64` folder (.ci/run does).";
        else if (!File.Exists(Path.Combine(dir, "velmora")) && !File.Exists(Path.Combine(dir, "velmora.exe")))
            Skip = $"VELMORA_PUBLISHED_BUILD names '{dir}', which holds no velmora executable.";
    }
}
