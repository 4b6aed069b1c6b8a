/*
 * Checks that the difficulty reaches the computer players' tuning and leaves the human, the board
 * and the castles alone. It can come from the stored setting, as in Match, or from
 * requestedDifficulty on the manager; either must be set before the game starts. Expected values
 * are read from DifficultyTable, and only the Normal row is pinned to literal numbers. Fingerprint
 * turns a board into a string with its cells sorted, and other test classes use it to compare
 * boards.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Statistics;

public class DifficultyTests
{
    /// <summary>
    /// A stored value of -1 means that the key is not written at all, which tests the default
    /// rather than a bad number.
    /// </summary>
    private static MatchFixture Match(int stored) =>
        new(MatchFixture.Rows(30, 12, (1, 1), (12, 9), (25, 1), (25, 9), (12, 1)), castles: 5, before: w =>
        {
            if (stored != -1) w.Settings.SetInt(DifficultyNames.SettingKey, stored);
        });

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void AComputerPlayerEarnsAtLeastACoinPerCubeAtEveryDifficulty(Difficulty d)
    {
        // Income is truncated to whole coins: a factor under 1 would pay nothing for a cube and the computer
        // player would never shop.
        var m = Match((int)d);
        var ai = m.Ai(1);
        int before = ai.Coins;
        // The list fixes the ten free cubes before the first one changes owner.
        foreach (var c in m.Board.CubeList.Where(c => c.Owner is null).Take(10).ToList()) c.Conquer(ai, null);
        Assert.True(ai.Coins - before >= 10, $"{d}: {ai.Coins - before} coins for 10 cubes");
    }

    /// <summary>
    /// Pins the Normal tuning to literal values, so a change to that row of the table fails here
    /// even though the other tests, which read the table, would follow it.
    /// </summary>
    [Fact]
    public void NormalIsTheGameAsItHasAlwaysPlayed() =>
        Assert.Equal(new AiTuning(new Vec2(2f, 7f), new FocusThresholds(33, 60, 80), new Vec2(1f, 1.55f)), DifficultyTable.Normal);

    /// <summary>
    /// Values past either end go to the nearest difficulty: 7 becomes Hard and -4 Easy. A missing
    /// setting gives Normal.
    /// </summary>
    [Theory]
    [InlineData(-1, Difficulty.Normal)]
    [InlineData(0, Difficulty.Easy)]
    [InlineData(1, Difficulty.Normal)]
    [InlineData(2, Difficulty.Hard)]
    [InlineData(7, Difficulty.Hard)]
    [InlineData(-4, Difficulty.Easy)]
    public void TheStoredSettingChoosesTheDifficultyAndADamagedOneIsHeldInsideTheRange(int stored, Difficulty expected)
    {
        var m = Match(stored);
        Assert.Equal(expected, m.Manager.Difficulty);
        AssertTuned(m, DifficultyTable.For(expected));
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void TheDifficultyTunesEveryComputerPlayerAndNothingElse(Difficulty difficulty)
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var board = (AdventureMapGenerator)BoardTemplates.Adventure(BoardTemplates.Cells.Create()).Instantiate(world);
        var manager = GameManagerTemplate.Manager.Instantiate(world);
        manager.mapGenerator = board;
        manager.requestedDifficulty = difficulty;
        // World seed 3, board seed 4242 and level 12 are repeated in BoardAt; if one side changes
        // alone, the fingerprints no longer compare the same board.
        manager.requestedBoardSeed = 4242;
        world.Settings.SetInt(GameManager.AdventureLevelKey, 12);
        manager.InitGame("Tester", MapType.Adventure);

        Assert.Equal(difficulty, manager.Difficulty);
        var tuning = DifficultyTable.For(difficulty);
        // Player 0 is the human, so the computer players start at index 1.
        foreach (var ai in manager.Players.Skip(1).Cast<AiPlayer>())
        {
            Assert.Equal(tuning.TimeToActRange, ai.timeToActRange);
            Assert.Equal(tuning.Focus, ai.focusThresholds);
            // The delay and the coin factor are drawn per player, so they can only be held to
            // their range, ends included.
            Assert.InRange(ai.timeToAct, tuning.TimeToActRange.X, tuning.TimeToActRange.Y);
            Assert.InRange(ai.CoinMultiplier, tuning.CoinMultiplierRange.X, tuning.CoinMultiplierRange.Y);
        }
        // The human, the board and the castle places are the same at every difficulty.
        Assert.Equal(1f, manager.Players[0].CoinMultiplier);
        Assert.Equal(BoardAt(Difficulty.Normal), Fingerprint(manager));
    }

    /// <summary>
    /// Builds the reference board with the same seeds and level as the test above, so the
    /// difficulty is the only thing that may differ.
    /// </summary>
    private static string BoardAt(Difficulty d)
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var manager = GameManagerTemplate.Manager.Instantiate(world);
        manager.mapGenerator = BoardTemplates.Adventure(BoardTemplates.Cells.Create()).Instantiate(world);
        manager.requestedDifficulty = d;
        manager.requestedBoardSeed = 4242;
        world.Settings.SetInt(GameManager.AdventureLevelKey, 12);
        manager.InitGame("Tester", MapType.Adventure);
        return Fingerprint(manager);
    }

    /// <summary>Every cube's cell, every player's castle cell in player order, and the human's prices.</summary>
    internal static string Fingerprint(GameManager m) =>
        string.Join(";", m.mapGenerator!.CubeList.Select(c => c.GridPosition).OrderBy(p => (p.x, p.y)).Select(p => $"{p.x},{p.y}"))
        + " | " + string.Join(";", m.Players.Select(p => $"{p.Castles[0].GridPosition.x},{p.Castles[0].GridPosition.y}"))
        + " | " + string.Join(";", m.Players[0].upgrades.upgradesDictionary.Values.Select(u => u.GetUpgradeCost()));

    /// <summary>
    /// A threshold belongs to the favourite it opens: under the standard 33, 60 and 80, a draw of
    /// 32 gives none, 33 gives count, 60 speed and 80 coins. Easy reaches coins from 20 on, while
    /// Hard has a favourite even at 0.
    /// </summary>
    [Theory]
    // draw, favourite under the standard thresholds, under Easy's, under Hard's (-1: none; 0 count, 1 speed, 2 coins)
    [InlineData(0, -1, 0, 0)]
    [InlineData(9, -1, 0, 0)]
    [InlineData(10, -1, 1, 0)]
    [InlineData(19, -1, 1, 0)]
    [InlineData(20, -1, 2, 0)]
    [InlineData(32, -1, 2, 0)]
    [InlineData(33, 0, 2, 0)]
    [InlineData(39, 0, 2, 0)]
    [InlineData(40, 0, 2, 1)]
    [InlineData(59, 0, 2, 1)]
    [InlineData(60, 1, 2, 1)]
    [InlineData(70, 1, 2, 2)]
    [InlineData(80, 2, 2, 2)]
    [InlineData(99, 2, 2, 2)]
    public void TheFocusThresholdsSplitTheFavouriteDraw(int r, int standard, int easy, int hard)
    {
        // The call without thresholds must agree with the Normal row of the table.
        Assert.Equal(standard, AiPlayer.FocusIdFor(r));
        Assert.Equal(standard, AiPlayer.FocusIdFor(r, DifficultyTable.Normal.Focus));
        Assert.Equal(easy, AiPlayer.FocusIdFor(r, DifficultyTable.Easy.Focus));
        Assert.Equal(hard, AiPlayer.FocusIdFor(r, DifficultyTable.Hard.Focus));
    }

    /// <summary>
    /// Compares the ranges handed to each computer player, not the values drawn from them, so the
    /// result does not depend on chance.
    /// </summary>
    private static void AssertTuned(MatchFixture m, AiTuning tuning)
    {
        foreach (var ai in m.Manager.Players.Skip(1).Cast<AiPlayer>())
        {
            Assert.Equal(tuning.TimeToActRange, ai.timeToActRange);
            Assert.Equal(tuning.Focus, ai.focusThresholds);
            Assert.Equal(tuning.CoinMultiplierRange, ai.coinMultiplierRange);
        }
    }
}
