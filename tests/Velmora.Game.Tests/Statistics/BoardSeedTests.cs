/*
 * Checks that a board seed alone fixes the board, whatever the world's own seed is, and that a
 * replay request brings a played board back. Start builds a manager with both seeds given
 * separately, and the tests vary one while holding the other. Boards are compared by
 * DifficultyTests.Fingerprint, which covers cells, castle places and the human's prices.
 * BoardReplay holds its request in static state, so the replay test also checks that nothing is
 * left behind.
 */
using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Statistics;

public class BoardSeedTests
{
    private static readonly Texture2D? WorldPicture = LoadPicture();

    /// <summary>
    /// Gives null when the picture is not beside the test binaries, so loading the class does not
    /// throw.
    /// </summary>
    private static Texture2D? LoadPicture()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "world", "WorldWar1.png");
        return File.Exists(path) ? Png.Decode(File.ReadAllBytes(path), "WorldWar1") : null;
    }

    /// <summary>A match in a world of its own global seed; a board seed builds that board.</summary>
    private static GameManager Start(MapType map, int worldSeed, int? boardSeed, int level = 20)
    {
        // Level, generator and requested seed must all be in place before InitGame, which builds
        // the board from them.
        var world = new World(new WorldOptions { Seed = worldSeed });
        world.Settings.SetInt(GameManager.AdventureLevelKey, level);
        var generators = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create(), [WorldPicture, null, null]);
        var manager = GameManagerTemplate.Manager.Instantiate(world);
        // The map type is used as an index, so the generators must stand in the order of the enum.
        // Only the WorldWar1 picture is passed, as the tests here start no other picture board.
        manager.mapGenerator = generators[(int)map].Instantiate(world);
        manager.requestedBoardSeed = boardSeed;
        manager.InitGame("Tester", map);
        return manager;
    }

    [Theory]
    [InlineData(MapType.Adventure)]
    [InlineData(MapType.WorldWar1)]
    public void TheSameBoardSeedBuildsTheSameCellsAndCastlesWhateverElseWasDrawn(MapType map)
    {
        // The first two differ only in the world seed, the first and third only in the board seed,
        // so each comparison below has a single cause.
        var first = Start(map, worldSeed: 1, boardSeed: 987654);
        var again = Start(map, worldSeed: 2, boardSeed: 987654);
        var other = Start(map, worldSeed: 1, boardSeed: 123);

        Assert.Equal(987654, first.BoardSeed);
        Assert.True(first.Players.Count >= 2);
        Assert.Equal(DifficultyTests.Fingerprint(first), DifficultyTests.Fingerprint(again));
        Assert.NotEqual(DifficultyTests.Fingerprint(first), DifficultyTests.Fingerprint(other));
        // The rest of the match still follows the game's own seed: the computer players differ.
        Assert.NotEqual(first.Players.Skip(1).Select(p => p.PlayerName), again.Players.Skip(1).Select(p => p.PlayerName));
    }

    [Fact]
    public void ADifferentCampaignSeedGrowsADifferentIslandAndTheLogNamesTheSeed()
    {
        var a = Start(MapType.Adventure, worldSeed: 1, boardSeed: 5);
        var b = Start(MapType.Adventure, worldSeed: 1, boardSeed: 6);
        // Sorted by position, so two boards with the same cells in another list order would count
        // as equal.
        var cells = (GameManager m) => m.mapGenerator!.CubeList.Select(c => c.GridPosition).OrderBy(p => (p.x, p.y)).ToArray();
        Assert.NotEqual(((AdventureMapGenerator)a.mapGenerator!).FillSeed, ((AdventureMapGenerator)b.mapGenerator!).FillSeed);
        Assert.NotEqual(cells(a), cells(b));
        Assert.StartsWith("Board seed 5: campaign level 20, fill seed ", a.BoardLogLine());
    }

    [Fact]
    public void WithoutASeedEveryMatchDrawsItsOwnBoardAndShowsTheSeedThatBuildsItAgain()
    {
        var drawn = Start(MapType.Adventure, worldSeed: 8, boardSeed: null);
        // World seed 99 instead of 8: the board can match only through the seed reported by the
        // first match.
        var rebuilt = Start(MapType.Adventure, worldSeed: 99, boardSeed: drawn.BoardSeed);
        Assert.Equal(DifficultyTests.Fingerprint(drawn), DifficultyTests.Fingerprint(rebuilt));
        Assert.NotEqual(drawn.BoardSeed, Start(MapType.Adventure, worldSeed: 9, boardSeed: null).BoardSeed);
    }

    [Fact]
    public void AReplayRequestBuildsThatBoardAtThatLevelOnceAndOnlyForItsBoardKind()
    {
        var played = Start(MapType.Adventure, worldSeed: 4, boardSeed: null, level: 12);
        var world = new World(new WorldOptions { Seed = 77 });
        // The stored level has moved on to 13, so reading 12 below proves that the request
        // overrides the setting.
        world.Settings.SetInt(GameManager.AdventureLevelKey, 13);
        BoardReplay.Request(world, new ReplayRequest(MapType.Adventure, 12, played.BoardSeed, Difficulty.Hard));
        Assert.NotNull(BoardReplay.Peek());

        var manager = GameManagerTemplate.Manager.Instantiate(world);
        manager.mapGenerator = BoardTemplates.Adventure(BoardTemplates.Cells.Create()).Instantiate(world);
        // No seed or difficulty is set on this manager; both must come from the request, which
        // InitGame uses up.
        manager.InitGame("Tester", MapType.Adventure);

        Assert.Equal(12, manager.levelNum);
        Assert.Equal(Difficulty.Hard, manager.Difficulty);
        Assert.Equal(DifficultyTests.Fingerprint(played), DifficultyTests.Fingerprint(manager));
        Assert.Null(BoardReplay.Peek());

        // A request for another board kind is not handed out, but asking still clears it, so it
        // cannot surface in a later match.
        BoardReplay.Request(world, new ReplayRequest(MapType.WorldWar2, 0, 1, Difficulty.Normal));
        Assert.Null(BoardReplay.TakeFor(MapType.Adventure));
        Assert.Null(BoardReplay.Peek());
    }
}
