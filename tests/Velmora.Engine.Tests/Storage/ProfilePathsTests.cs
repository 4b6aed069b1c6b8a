/*
 * Checks how the profile folder is chosen: from an override if one is given, otherwise from the
 * platform and its environment variables. DefaultFolder and Resolve take the platform and a lookup
 * function as arguments, so the rules of all three systems can be tested on any one of them
 * without touching the real environment. Tests that create folders do so inside a temporary
 * profile that Dispose removes. A folder that cannot be used must give a ProfileFolderException
 * whose message helps the player.
 */
using static Velmora.Engine.ProfilePaths;

namespace Velmora.Engine.Tests.Storage;

public sealed class ProfilePathsTests : IDisposable
{
    private readonly TemporaryProfile scratch = CreateTemporary();

    public void Dispose() => scratch.Dispose();

    [Theory]
    [InlineData(Platform.Linux, "HOME=/home/ann", "/home/ann/.local/share/velmora")]
    [InlineData(Platform.Linux, "HOME=/home/ann;XDG_DATA_HOME=/data/ann", "/data/ann/velmora")]
    [InlineData(Platform.Linux, "HOME=/home/ann;XDG_DATA_HOME=relative/dir", "/home/ann/.local/share/velmora")]
    [InlineData(Platform.Linux, "HOME=/home/ann;XDG_DATA_HOME=", "/home/ann/.local/share/velmora")]
    [InlineData(Platform.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/data/ann", "/Users/ann/Library/Application Support/Velmora")]
    [InlineData(Platform.Windows, "HOME=/home/ann;APPDATA=/roaming/ann", "/roaming/ann/Velmora")]
    public void TheDefaultFolderFollowsThePlatform(Platform platform, string env, string expected)
    {
        // Turns "HOME=/home/ann;XDG_DATA_HOME=" into two entries, the second an empty string.
        // Splitting at most once keeps any later '=' in the value.
        var vars = env.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // Slashes are made alike on both sides, because paths for one platform may be joined here
        // on another that uses a different separator.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar),
            DefaultFolder(platform, n => vars.GetValueOrDefault(n)).Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    // A relative folder would follow the current directory: progress would seem lost on the next start.
    [InlineData(Platform.Windows, "APPDATA=Roaming;HOME=/home/ann")]
    [InlineData(Platform.MacOS, "HOME=Users/ann")]
    [InlineData(Platform.Linux, "HOME=home/ann;XDG_DATA_HOME=data")]
    public void ARelativeUserFolderIsAClearErrorNotAFolderBesideTheGame(Platform platform, string env)
    {
        var vars = env.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // A variable not in the row is looked up as null. On Linux both values are relative, so
        // falling back from XDG_DATA_HOME to HOME does not help either.
        var e = Assert.Throws<ProfileFolderException>(() => DefaultFolder(platform, n => vars.GetValueOrDefault(n)));
        Assert.Contains("absolute path", e.Message);
    }

    [Theory]
    [InlineData(Platform.Linux)]
    [InlineData(Platform.MacOS)]
    [InlineData(Platform.Windows)]
    public void AMissingHomeIsAClearError(Platform platform)
    {
        // There is no override and each lookup gives null, so no folder can be worked out. The
        // message must name the --profile option, the player's way out.
        var e = Assert.Throws<ProfileFolderException>(() => Resolve(null, platform, _ => null));
        Assert.Contains("--profile", e.Message);
    }

    [Fact]
    public void TheDefaultFolderIsCreatedUnderTheDataHome()
    {
        // This folder does not exist yet, so Resolve has to create it as well as "velmora" inside
        // it.
        var dataHome = Path.Join(scratch.Directory, "data");
        var dir = Resolve(null, Platform.Linux, n => n == "XDG_DATA_HOME" ? dataHome : null);
        Assert.Equal(Path.Join(dataHome, "velmora"), dir);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void AnOverrideIsMadeAbsoluteAndCreatedWithItsParents()
    {
        // The ".." cancels "b", so a/b/../profile must come back as a/profile. Neither "a" nor
        // "profile" exists beforehand.
        var wanted = Path.Join(scratch.Directory, "a", "b", "..", "profile");
        var dir = Resolve(wanted);
        Assert.Equal(Path.Join(scratch.Directory, "a", "profile"), dir);
        Assert.True(Directory.Exists(dir));
        Assert.Equal(dir, Resolve(wanted));   // an existing folder is fine
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file")]
    [InlineData("file/inside")]
    public void AnOverrideThatCannotBeAFolderIsAClearError(string name)
    {
        // An ordinary file stands at this path, so no folder can be made in its place or inside
        // it.
        File.WriteAllText(Path.Join(scratch.Directory, "file"), "x");
        // A blank name is passed on as it is. Joining "" to the scratch folder would give the
        // scratch folder itself, which is a valid override.
        var target = string.IsNullOrWhiteSpace(name) ? name : Path.Join(scratch.Directory, name);
        var e = Assert.Throws<ProfileFolderException>(() => Resolve(target));
        Assert.Contains("profile folder", e.Message);
    }

    [Fact]
    public void ATemporaryProfileIsGoneAfterDispose()
    {
        string dir;
        using (var temp = CreateTemporary())
        {
            dir = temp.Directory;
            Assert.True(Directory.Exists(dir));
            // Leaves a real database behind, closed before the profile goes, and then a nested
            // folder with a file, so deleting the profile has to be recursive.
            using (var store = new SqliteSettingsStore(dir)) store.SetInt("COINS", 1);
            Directory.CreateDirectory(Path.Join(dir, "nested"));
            File.WriteAllText(Path.Join(dir, "nested", "f.txt"), "x");
        }
        Assert.False(Directory.Exists(dir));
    }
}
