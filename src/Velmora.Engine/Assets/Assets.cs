namespace Velmora.Engine;

/// <summary>
/// The files that ship with the game (fonts, world pictures). They live in an <c>assets</c> folder next to the
/// executable; when running from a source checkout without a copy, the repository's own <c>assets</c> folder is used.
/// Paths are relative to that folder with forward slashes, e.g. <c>"world/WorldWar1.png"</c>, and can never leave it.
/// </summary>
public static class Assets
{
    private static readonly Lock gate = new();
    private static string? root;
    private static readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>
    /// The assets folder. Set it to point the game (or a test) somewhere else; setting it forgets the loaded textures.
    /// Reading it fails with <see cref="DirectoryNotFoundException"/> when no assets folder can be found.
    /// </summary>
    public static string Root
    {
        get
        {
            lock (gate) return root ??= FindRoot(AppContext.BaseDirectory);
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (gate)
            {
                root = Path.GetFullPath(value);
                textures.Clear();
            }
        }
    }

    /// <summary>The assets folder for a program in <paramref name="baseDirectory"/>: its own copy first, else the nearest repository's.</summary>
    public static string FindRoot(string baseDirectory)
    {
        var start = Path.GetFullPath(baseDirectory);
        var beside = Path.Combine(start, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = Directory.GetParent(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // A bare "assets" folder higher up could belong to anything; the repository's sits beside the solution.
            if (Directory.Exists(candidate) && IsRepositoryRoot(dir.FullName)) return candidate;
        }
        throw new DirectoryNotFoundException($"No assets folder found beside '{start}' or in a repository above it.");
    }

    private static bool IsRepositoryRoot(string dir) =>
        Directory.EnumerateFiles(dir, "*.sln").Any() || Directory.EnumerateFiles(dir, "*.slnx").Any()
        || Directory.Exists(Path.Combine(dir, ".git")) || File.Exists(Path.Combine(dir, ".git"));

    /// <summary>The full path of an asset. Absolute paths and paths that climb out of the assets folder are refused.</summary>
    public static string PathOf(string relativePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(relativePath);
        if (Path.IsPathRooted(relativePath) || relativePath.Contains(':'))
            throw new ArgumentException($"Asset paths are relative to the assets folder: '{relativePath}'.", nameof(relativePath));
        var baseDir = Root;
        var full = Path.GetFullPath(Path.Combine(baseDir, relativePath.Replace('\\', '/')));
        var prefix = Path.EndsInDirectorySeparator(baseDir) ? baseDir : baseDir + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"Asset path '{relativePath}' leaves the assets folder.", nameof(relativePath));
        return full;
    }

    public static bool Exists(string relativePath) => File.Exists(PathOf(relativePath));

    /// <summary>The bytes of an asset; <see cref="FileNotFoundException"/> naming the asset when it is missing.</summary>
    public static byte[] ReadAllBytes(string relativePath)
    {
        var path = PathOf(relativePath);
        if (!File.Exists(path)) throw new FileNotFoundException($"Asset '{relativePath}' is missing (looked in '{Root}').", path);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// A PNG asset as a texture, row 0 at the bottom. Each path is read once; later calls return the same texture,
    /// which callers treat as read-only. Unreadable files fail with <see cref="InvalidDataException"/> or
    /// <see cref="NotSupportedException"/> naming the asset.
    /// </summary>
    public static Texture2D LoadTexture(string relativePath)
    {
        var key = relativePath.Replace('\\', '/');
        lock (gate)
        {
            if (textures.TryGetValue(key, out var cached)) return cached;
        }
        var texture = Png.Decode(ReadAllBytes(key), key);
        lock (gate)
        {
            if (textures.TryGetValue(key, out var raced)) return raced;
            textures[key] = texture;
            return texture;
        }
    }
}
