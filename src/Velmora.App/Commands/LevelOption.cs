using System.CommandLine;

namespace Velmora.App.Commands;

/// <summary>The `--level` option the match commands share: a campaign level, with one range for both.</summary>
internal static class LevelOption
{
    /// <summary>The highest campaign level a command line may ask for.</summary>
    public const int Max = 100_000;

    public static Option<int?> Create(string description)
    {
        var level = new Option<int?>("--level") { Description = description, HelpName = "N" };
        level.Validators.Add(r => { if (HostOptions.IntToken(r) is < 0 or > Max) r.AddError($"--level must be 0 to {Max}."); });
        return level;
    }
}
