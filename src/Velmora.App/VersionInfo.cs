using System.Reflection;

namespace Velmora.App;

/// <summary>What `velmora --version` prints: the release and the commit it was built from.</summary>
internal static class VersionInfo
{
    /// <summary>The line for this build, from the informational version the build stamps ("0.9.0+1a2b3c4d5e6f").</summary>
    public static string Current =>
        Line(typeof(VersionInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"velmora 0.9.0 (commit 1a2b3c4d5e6f)"; a build made outside a clone has no commit to name.</summary>
    public static string Line(string? informationalVersion)
    {
        var text = informationalVersion?.Trim();
        if (string.IsNullOrEmpty(text)) return "velmora (version unknown, commit unknown)";
        int plus = text.IndexOf('+');
        var version = plus < 0 ? text : text[..plus];
        var commit = plus < 0 ? "" : text[(plus + 1)..];
        if (version.Length == 0) version = "(version unknown)";
        return $"velmora {version} (commit {(commit.Length == 0 ? "unknown" : commit)})";
    }
}
