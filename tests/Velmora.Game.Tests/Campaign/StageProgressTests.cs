using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Campaign;

/// <summary>The campaign's progress in the store: the stored level and each stage's levels done, on a win and when the book first opens.</summary>
public class StageProgressTests
{
    private const string LevelKey = GameManager.AdventureLevelKey;
    private static readonly StageSpan[] Book = MenuBookPage.Spans();

    /// <summary>A store from "level;Stage1=10,Stage2=4": the stored level (empty for none) and stage keys.</summary>
    private static MemorySettingsStore Store(string setup)
    {
        var store = new MemorySettingsStore();
        var parts = setup.Split(';');
        if (parts[0].Length > 0) store.SetInt(LevelKey, int.Parse(parts[0]));
        if (parts.Length > 1 && parts[1].Length > 0)
            foreach (var pair in parts[1].Split(','))
            {
                var kv = pair.Split('=');
                store.SetInt(kv[0], int.Parse(kv[1]));
            }
        return store;
    }

    /// <summary>Every stage's key as "1=10 2=4 3=-" ('-' for a locked stage, whose key is absent).</summary>
    private static string Stages(ISettingsStore store) =>
        string.Join(" ", Book.Select(s => s.Id + "=" + (store.HasKey(s.Key) ? store.GetInt(s.Key).ToString() : "-")));

    [Theory]
    // first win of a fresh campaign
    [InlineData(";Stage1=0", 0, 1, "1=1 2=- 3=- 4=- 5=- 6=-")]
    // a win inside a stage
    [InlineData("5;Stage1=5", 5, 6, "1=6 2=- 3=- 4=- 5=- 6=-")]
    // the win that fills stage 1 opens stage 2 with nothing done
    [InlineData("9;Stage1=9", 9, 10, "1=10 2=0 3=- 4=- 5=- 6=-")]
    // the first win in stage 2
    [InlineData("10;Stage1=10,Stage2=0", 10, 11, "1=10 2=1 3=- 4=- 5=- 6=-")]
    // a level won before, played again: nothing moves back
    [InlineData("14;Stage1=10,Stage2=4", 3, 14, "1=10 2=4 3=- 4=- 5=- 6=-")]
    // a replay by a player whose stages were never counted brings them up to the stored level
    [InlineData("14;Stage1=0", 12, 14, "1=10 2=4 3=- 4=- 5=- 6=-")]
    // the last level of the book fills the last stage
    [InlineData("59;Stage1=10,Stage2=10,Stage3=10,Stage4=10,Stage5=10,Stage6=9", 59, 60, "1=10 2=10 3=10 4=10 5=10 6=10")]
    // past the book the level still climbs, and the stages stay full
    [InlineData("70;Stage1=10,Stage2=10,Stage3=10,Stage4=10,Stage5=10,Stage6=10", 70, 71, "1=10 2=10 3=10 4=10 5=10 6=10")]
    public void AWinMovesTheStoredLevelAndTheStagesOnButNeverBack(string setup, int levelWon, int storedAfter, string stagesAfter)
    {
        var store = Store(setup);
        Assert.Equal(storedAfter, StageProgress.RecordWin(store, Book, levelWon, LevelKey));
        Assert.Equal(storedAfter, store.GetInt(LevelKey));
        Assert.Equal(stagesAfter, Stages(store));
    }

    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void TheLastLevelDoesNotWrapRound(int levelWon, int storedAfter)
    {
        var store = Store(";Stage1=0");
        Assert.Equal(storedAfter, StageProgress.RecordWin(store, Book, levelWon, LevelKey));
        Assert.Equal("1=10 2=10 3=10 4=10 5=10 6=10", Stages(store));
    }

    [Theory]
    // a fresh install: only the first stage, empty
    [InlineData(";", 0, "1=0 2=- 3=- 4=- 5=- 6=-")]
    // a player of fourteen wins from before the stages counted
    [InlineData(";Stage1=0", 14, "1=10 2=4 3=- 4=- 5=- 6=-")]
    // exactly a full stage: the next opens empty
    [InlineData(";Stage1=0", 20, "1=10 2=10 3=0 4=- 5=- 6=-")]
    // a stored stage ahead of the level is never lowered
    [InlineData(";Stage1=10,Stage2=7", 12, "1=10 2=7 3=- 4=- 5=- 6=-")]
    // a full stage opens the next even when the stored level lags behind it
    [InlineData(";Stage1=10", 3, "1=10 2=0 3=- 4=- 5=- 6=-")]
    public void TheFillFromTheStoredLevelCountsWhatWasWonAndNeverLowers(string setup, int storedLevel, string stagesAfter)
    {
        var store = Store(setup);
        StageProgress.Fill(store, Book, storedLevel);
        Assert.Equal(stagesAfter, Stages(store));
    }

    [Theory]
    [InlineData(1, "Win level 9 to open stage 2")]
    [InlineData(2, "Win level 19 to open stage 3")]
    [InlineData(5, "Win level 49 to open stage 6")]
    public void ALockedStageNamesTheLevelThatOpensIt(int index, string rule) =>
        Assert.Equal(rule, StageProgress.UnlockRule(Book, index));

    [Fact]
    public void TheBookReachesLevelSixtyInStagesOfTen()
    {
        Assert.Equal(60, Book[^1].LastLevel + 1);
        Assert.All(Book.Zip(Book.Skip(1)), p => Assert.Equal(p.First.LastLevel + 1, p.Second.FirstLevel));
    }
}
