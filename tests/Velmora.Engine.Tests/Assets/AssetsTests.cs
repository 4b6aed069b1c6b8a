/*
 * Checks how asset names turn into paths and shared textures, and how the assets folder is found.
 * The loading and path tests run against the shipped assets, while the FindRoot tests build
 * throwaway directory trees through TempTree, which deletes them on disposal.
 */
namespace Velmora.Engine.Tests.Assets;

public class AssetsTests
{
    [Fact]
    public void LoadsAShippedPictureOnceAndSharesIt()
    {
        var first = Velmora.Engine.Assets.LoadTexture("world/WorldWar1.png");
        // The backslash spelling must reach the same cached texture, whose Name uses forward
        // slashes whichever way it was asked for.
        var again = Velmora.Engine.Assets.LoadTexture("world\\WorldWar1.png");

        Assert.Same(first, again);
        Assert.Equal("world/WorldWar1.png", first.Name);
        Assert.True(first.Width > 0 && first.Height > 0);
    }

    /// <summary>
    /// Covers climbing out directly, climbing out after first going down, rooted paths in both
    /// styles, and an empty name. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("world/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("")]
    public void PathsOutsideTheAssetsFolderAreRefused(string path)
    {
        Assert.ThrowsAny<ArgumentException>(() => Velmora.Engine.Assets.PathOf(path));
        Assert.ThrowsAny<ArgumentException>(() => Velmora.Engine.Assets.LoadTexture(path));
    }

    [Fact]
    public void APathThatStaysInsideIsAccepted()
    {
        // Parent steps are allowed as long as the resolved path ends up under the root.
        var path = Velmora.Engine.Assets.PathOf("world/../world/WorldWar2.png");
        Assert.Equal(Path.Combine(Velmora.Engine.Assets.Root, "world", "WorldWar2.png"), path);
    }

    [Fact]
    public void AMissingAssetNamesItself()
    {
        var error = Assert.Throws<FileNotFoundException>(() => Velmora.Engine.Assets.LoadTexture("world/Atlantis.png"));
        Assert.Contains("world/Atlantis.png", error.Message);
    }

    [Fact]
    public void TheProgramsOwnCopyComesFirstThenTheRepositoryAbove()
    {
        using var temp = new TempTree();
        var repo = temp.Dir("repo");
        // The solution file marks this directory as the repository; without such a mark an assets
        // folder higher up is refused, as the next test shows.
        File.WriteAllText(Path.Combine(repo, "Game.sln"), "");
        var repoAssets = temp.Dir("repo/assets");
        var bin = temp.Dir("repo/src/App/bin/Debug");

        Assert.Equal(repoAssets, Velmora.Engine.Assets.FindRoot(bin));

        // Created after the first lookup, so the second one has both folders to choose from and
        // must prefer the nearer.
        var own = temp.Dir("repo/src/App/bin/Debug/assets");
        Assert.Equal(own, Velmora.Engine.Assets.FindRoot(bin));
    }

    [Fact]
    public void AnUnrelatedAssetsFolderHigherUpIsNotTaken()
    {
        using var temp = new TempTree();
        temp.Dir("elsewhere/assets");
        var bin = temp.Dir("elsewhere/app/bin");

        Assert.Throws<DirectoryNotFoundException>(() => Velmora.Engine.Assets.FindRoot(bin));
    }

    private sealed class TempTree : IDisposable
    {
        private readonly string root = Path.Combine(Path.GetTempPath(), "velmora-assets-" + Guid.NewGuid().ToString("N"));

        public string Dir(string relative)
        {
            // GetFullPath turns the forward slashes into the platform's separators, so the
            // returned string can be compared directly with what FindRoot gives.
            var path = Path.GetFullPath(Path.Combine(root, relative));
            Directory.CreateDirectory(path);
            return path;
        }

        public void Dispose()
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
