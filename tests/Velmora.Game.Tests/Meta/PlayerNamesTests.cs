using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Meta;

public class PlayerNamesTests
{
    [Theory]
    [InlineData("Alice", "Alice")]
    [InlineData("  Alice  ", "Alice")]
    [InlineData("", "PlayerName")]
    [InlineData("   ", "PlayerName")]
    [InlineData(null, "PlayerName")]
    [InlineData("Ann\tLee", "AnnLee")]
    [InlineData("Ann\nLee\r", "AnnLee")]
    [InlineData("\u202EAlice", "Alice")]                       // a right-to-left override would turn the ranking row around
    [InlineData("<color=red>Bob</color>", "<color=red>Bob</")] // kept as typed, cut at 16 text elements
    [InlineData("ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKLMNOP")]
    [InlineData("Ann Lee", "Ann Lee")]
    [InlineData("Zoë", "Zoë")]
    [InlineData("Zoe\u0308", "Zoe\u0308")]                    // a letter with a combining mark counts once
    [InlineData("ABCDEFGHIJKLMNO\U0001F600\U0001F600", "ABCDEFGHIJKLMNO\U0001F600")] // an emoji is never split
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467 Fam", "\U0001F468\u200D\U0001F469\u200D\U0001F467 Fam")]
    public void NamesAreTrimmedFreedOfControlsCappedByTextElementAndNeverEmpty(string? typed, string kept) =>
        Assert.Equal(kept, PlayerNames.Clean(typed));

    [Fact]
    public void TheTypingCutKeepsSpacesBetweenWords()
    {
        Assert.Equal("Ann ", PlayerNames.Limit("Ann "));
        Assert.Equal("", PlayerNames.Limit("  "));
    }
}
