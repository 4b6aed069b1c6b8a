using System.CommandLine;
using Velmora.Engine.Raylib;

namespace Velmora.App.Commands;

/// <summary>What every host reads from the command line, resolved and checked.</summary>
internal sealed record HostSettings(string? ProfileDir, int Seed, int Frames, string? ScreenshotPath, bool Headless, MsaaMode Msaa, string? ScriptPath = null);

/// <summary>
/// The options every way of running the game understands. They are recursive, so a subcommand
/// added later (simulate, play, bench) takes them without redeclaring.
/// </summary>
internal sealed class HostOptions
{
    public readonly Option<string?> Profile = new("--profile")
    {
        Description = "Folder for saved progress, instead of the player's own data folder",
        HelpName = "DIR",
        Recursive = true,
    };

    public readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of the game's random generator, to replay the same match",
        HelpName = "N",
        Recursive = true,
    };

    public readonly Option<int> Frames = new("--frames")
    {
        Description = "Quit after this many frames (0: run until the window closes; headless runs default to 600)",
        HelpName = "N",
        Recursive = true,
    };

    public readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG before quitting",
        HelpName = "FILE",
        Recursive = true,
    };

    public readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run the same scenes with no window",
        Recursive = true,
    };

    public readonly Option<MsaaMode> Msaa = new("--msaa")
    {
        Description = "Multisampling: auto (on unless the GPU is a software rasteriser), on or off",
        DefaultValueFactory = _ => MsaaMode.Auto,
        Recursive = true,
    };

    public readonly Option<string?> Script = new("--script")
    {
        Description = "Drive the game from a file of timed input lines (click, key, drag, type, screenshot, quit)",
        HelpName = "FILE",
        Recursive = true,
    };

    public HostOptions()
    {
        Frames.Validators.Add(r =>
        {
            // Read the token itself: a value that did not parse already has its own error.
            if (IntToken(r) < 0) r.AddError("--frames must be 0 or more.");
        });
        Screenshot.Validators.Add(r =>
        {
            var path = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--screenshot needs a file name.");
            else if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot writes PNG files: give a name ending in .png.");
            else if (path.IndexOfAny(Path.GetInvalidPathChars()) >= 0) r.AddError("--screenshot: that is not a valid file name.");
        });
        Script.Validators.Add(r =>
        {
            var path = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--script needs a file name.");
        });
        Profile.Validators.Add(r =>
        {
            var dir = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(dir) || dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0) r.AddError("--profile needs a folder name.");
        });
    }

    /// <summary>The option's value when it was given as a whole number; null otherwise (parse errors speak for themselves).</summary>
    internal static int? IntToken(System.CommandLine.Parsing.OptionResult r) =>
        r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out var n) ? n : null;

    public void AddTo(Command command)
    {
        command.Add(Profile);
        command.Add(Seed);
        command.Add(Frames);
        command.Add(Screenshot);
        command.Add(Headless);
        command.Add(Msaa);
        command.Add(Script);
        command.Validators.Add(r =>
        {
            if (r.GetValue(Headless) && r.GetValue(Screenshot) is not null) r.AddError("--screenshot needs a window; it cannot be used with --headless.");
        });
    }

    /// <summary>For commands that play by themselves (simulate, bench): a script has nothing to drive there.</summary>
    public void RefuseScript(Command command) => command.Validators.Add(r =>
    {
        if (r.GetResult(Script) is { Implicit: false }) r.AddError($"{command.Name} plays by itself; --script is for the game (velmora, play, demo).");
    });

    public HostSettings Read(ParseResult result) => new(
        result.GetValue(Profile),
        // Without a seed every run differs; the launcher may read the clock, game code never does.
        result.GetValue(Seed) ?? Environment.TickCount,
        result.GetValue(Frames),
        result.GetValue(Screenshot),
        result.GetValue(Headless),
        result.GetValue(Msaa),
        result.GetValue(Script));
}
