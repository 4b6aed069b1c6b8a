using System.CommandLine;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.App.Commands;

/// <summary>What every host reads from the command line, resolved and checked.</summary>
internal sealed record HostSettings(string? ProfileDir, int Seed, int Frames, string? ScreenshotPath, bool Headless, MsaaMode Msaa, string? ScriptPath = null)
{
    /// <summary>Which advertising service runs.</summary>
    public AdServiceMode Ads { get; init; } = AdServiceMode.Local;
    /// <summary>Base address of the online clock.</summary>
    public Uri ClockUrl { get; init; } = ClockAddress.Default;
    /// <summary>Where the sound goes.</summary>
    public AudioMode Audio { get; init; } = AudioMode.Auto;
    /// <summary>--msaa was on the command line (else the settings page's choice holds).</summary>
    public bool MsaaGiven { get; init; }
    /// <summary>The calendar the game reads its day from: the machine's, or moved to the day of --date.</summary>
    public TimeProvider Calendar { get; init; } = TimeProvider.System;
}

/// <summary>Where the game's sound goes: the sound device when there is one, nowhere, or a log line per sound.</summary>
internal enum AudioMode { Auto, Off, Log }

/// <summary>The online clock's base address: a setting, HTTPS unless the command line names another.</summary>
internal static class ClockAddress
{
    public static readonly Uri Default = new("https://worldclockapi.com");

    /// <summary>An absolute http or https address with no user name, query or fragment; null otherwise.</summary>
    public static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        return uri;
    }
}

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

    public readonly Option<string> Ads = new("--ads")
    {
        Description = "Advertising service: local (shown in the window), off (as with no network), or fail-init, fail-load, fail-show",
        HelpName = "local|off|fail-init|fail-load|fail-show",
        DefaultValueFactory = _ => "local",
        Recursive = true,
    };

    public readonly Option<string?> ClockUrl = new("--clock-url")
    {
        Description = "Base address of the online clock used for offline earnings",
        HelpName = "URL",
        Recursive = true,
    };

    public readonly Option<string?> Date = new("--date")
    {
        Description = "Play as if today were this day (the board of the day and its streak), the time of day kept",
        HelpName = "YYYY-MM-DD",
        Recursive = true,
    };

    private static readonly Dictionary<string, AdServiceMode> adModes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["local"] = AdServiceMode.Local,
        ["off"] = AdServiceMode.Off,
        ["fail-init"] = AdServiceMode.FailInit,
        ["fail-load"] = AdServiceMode.FailLoad,
        ["fail-show"] = AdServiceMode.FailShow,
    };

    public readonly Option<AudioMode> Audio = new("--audio")
    {
        Description = "Sound: auto (the sound device when there is one), off, or log (silent, one log line per sound and piece of music)",
        DefaultValueFactory = _ => AudioMode.Auto,
        Recursive = true,
    };

    public HostOptions()
    {
        NamesOnly(Msaa);
        NamesOnly(Audio);
        Ads.Validators.Add(r =>
        {
            if (r.Tokens.Count == 0) return; // the default
            var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (v is null || !adModes.ContainsKey(v)) r.AddError("--ads must be one of local, off, fail-init, fail-load, fail-show.");
        });
        ClockUrl.Validators.Add(r =>
        {
            if (r.Tokens.Count == 0) return;
            var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (ClockAddress.Parse(v) is null) r.AddError("--clock-url needs an http or https address, such as https://clock.example.com (no user name, query or fragment).");
        });
        Date.Validators.Add(r =>
        {
            if (r.Tokens.Count == 0) return;
            if (ShiftedCalendar.Parse(r.Tokens.Count == 1 ? r.Tokens[0].Value : null) is null) r.AddError("--date needs a day written YYYY-MM-DD, such as 2027-01-02.");
        });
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

    /// <summary>The option is on the command line (with or without a usable value).</summary>
    internal static bool Given(System.CommandLine.Parsing.SymbolResult r, Option option) => r.GetResult(option) is { Implicit: false };

    /// <summary>The option's value, false when it has none that parses (its own error says why): validators must never throw.</summary>
    internal static bool TryValue<T>(System.CommandLine.Parsing.SymbolResult r, Option<T> option, out T value)
    {
        try
        {
            value = r.GetValue(option)!;
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>
    /// An enum option takes its names only: the parser would also take any number ("--msaa 5") and hand the game a
    /// value that is none of the choices.
    /// </summary>
    internal static void NamesOnly<TEnum>(Option<TEnum> option) where TEnum : struct, Enum => option.Validators.Add(r =>
    {
        if (r.Tokens.Count != 1) return;
        var v = r.Tokens[0].Value;
        if (!Enum.GetNames<TEnum>().Any(n => string.Equals(n, v, StringComparison.OrdinalIgnoreCase)))
            r.AddError($"{option.Name} must be one of: {string.Join(", ", Enum.GetNames<TEnum>().Select(n => n.ToLowerInvariant()))}.");
    });

    /// <summary>The option's value when it was given as a whole number; null otherwise (parse errors speak for themselves).</summary>
    internal static int? IntToken(System.CommandLine.Parsing.OptionResult r) =>
        r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out var n) ? n : null;

    public readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Show the log's info lines on the console too (they always go to the log file)",
        Recursive = true,
    };

    public void AddTo(Command command)
    {
        command.Add(Verbose);
        command.Add(Profile);
        command.Add(Seed);
        command.Add(Frames);
        command.Add(Screenshot);
        command.Add(Headless);
        command.Add(Msaa);
        command.Add(Script);
        command.Add(Ads);
        command.Add(ClockUrl);
        command.Add(Audio);
        command.Add(Date);
        command.Validators.Add(r =>
        {
            // Given at all, value or not: a missing value has its own error, and reading it here would throw.
            if (Given(r, Headless) && Given(r, Screenshot) && !(TryValue(r, Headless, out var headless) && !headless))
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
        });
    }

    /// <summary>For commands that play by themselves (simulate, bench): a script has nothing to drive there.</summary>
    public void RefuseScript(Command command) => command.Validators.Add(r =>
    {
        if (r.GetResult(Script) is { Implicit: false }) r.AddError($"{command.Name} plays by itself; --script is for the game (velmora, play, demo).");
    });

    public HostSettings Read(ParseResult result)
    {
        Log.Verbose = result.GetValue(Verbose);
        return ReadSettings(result);
    }

    private HostSettings ReadSettings(ParseResult result) => new(
        result.GetValue(Profile),
        // Without a seed every run differs; the launcher may read the clock, game code never does.
        result.GetValue(Seed) ?? Environment.TickCount,
        result.GetValue(Frames),
        result.GetValue(Screenshot),
        result.GetValue(Headless),
        result.GetValue(Msaa),
        result.GetValue(Script))
    {
        Ads = adModes.GetValueOrDefault(result.GetValue(Ads) ?? "local", AdServiceMode.Local),
        ClockUrl = ClockAddress.Parse(result.GetValue(ClockUrl)) ?? ClockAddress.Default,
        Calendar = ShiftedCalendar.Parse(result.GetValue(Date)) is { } day ? ShiftedCalendar.To(day) : TimeProvider.System,
        Audio = result.GetValue(Audio),
        MsaaGiven = result.GetResult(Msaa) is { Implicit: false },
    };
}
