namespace Velmora.Engine;

/// <summary>The folder could not be found or made; the message says which folder and why.</summary>
public sealed class ProfileFolderException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Where the player's data lives: the settings file, the log and anything else kept between runs.
/// </summary>
public static class ProfilePaths
{
    public const string LinuxFolderName = "velmora";
    public const string FolderName = "Velmora";

    public enum Platform { Linux, Windows, MacOS }

    /// <summary>
    /// Returns the profile folder, created if needed: <paramref name="overrideDir"/> when given
    /// (relative paths are taken from the current directory), otherwise the per-user data folder
    /// of this platform.
    /// </summary>
    /// <exception cref="ProfileFolderException">The folder cannot be determined or created.</exception>
    public static string Resolve(string? overrideDir = null) =>
        Resolve(overrideDir, CurrentPlatform(), SystemEnvironment);

    /// <summary>The same as <see cref="Resolve(string?)"/> for a given platform and environment.</summary>
    public static string Resolve(string? overrideDir, Platform platform, Func<string, string?> environment)
    {
        var dir = overrideDir is null ? DefaultFolder(platform, environment) : FromOverride(overrideDir);
        if (File.Exists(dir))
            throw new ProfileFolderException($"Cannot use '{dir}' as the profile folder: a file of that name exists.");
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ProfileFolderException($"Cannot create the profile folder '{dir}': {e.Message}", e);
        }
        return dir;
    }

    /// <summary>The per-user data folder of <paramref name="platform"/>, without creating it.</summary>
    public static string DefaultFolder(Platform platform, Func<string, string?> environment)
    {
        switch (platform)
        {
            case Platform.Windows:
                return Path.Join(RequireAbsolute(environment("APPDATA"), "APPDATA"), FolderName);
            case Platform.MacOS:
                return Path.Join(RequireAbsolute(environment("HOME"), "HOME"), "Library", "Application Support", FolderName);
            default:
                // Relative values of XDG_DATA_HOME are to be ignored, as if it were not set.
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
                    return Path.Join(xdg, LinuxFolderName);
                return Path.Join(RequireAbsolute(environment("HOME"), "HOME"), ".local", "share", LinuxFolderName);
        }
    }

    /// <summary>The settings file inside a profile folder.</summary>
    public static string SettingsFile(string profileDir) => Path.Join(profileDir, SqliteSettingsStore.FileName);

    /// <summary>The log file inside a profile folder.</summary>
    public static string LogFile(string profileDir) => Path.Join(profileDir, FileLogSink.FileName);

    /// <summary>A fresh, empty profile in the temporary folder, deleted with everything in it on dispose.</summary>
    public static TemporaryProfile CreateTemporary() => new();

    public static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : Platform.Linux;

    private static string? SystemEnvironment(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrEmpty(value)) return value;
        // Services and some launchers start without HOME or APPDATA; the OS still knows the folders.
        return name switch
        {
            "HOME" => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            "APPDATA" => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            _ => null,
        };
    }

    private static string FromOverride(string overrideDir)
    {
        if (string.IsNullOrWhiteSpace(overrideDir))
            throw new ProfileFolderException("The profile folder name is empty.");
        try
        {
            return Path.GetFullPath(overrideDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ProfileFolderException($"'{overrideDir}' is not a usable folder name: {e.Message}", e);
        }
    }

    private static string RequireAbsolute(string? value, string variable)
    {
        if (string.IsNullOrEmpty(value) || !Path.IsPathFullyQualified(value))
            throw new ProfileFolderException(
                $"Cannot find the user data folder: {variable} is not set to an absolute path. Pass --profile DIR to choose a folder.");
        return value;
    }
}

/// <summary>A throw-away profile folder for tests and simulations; removed on dispose.</summary>
public sealed class TemporaryProfile : IDisposable
{
    internal TemporaryProfile()
    {
        Directory = Path.Join(Path.GetTempPath(), "velmora-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    public void Dispose()
    {
        try
        {
            if (System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary profile {Directory}: {e.Message}");
        }
    }
}
