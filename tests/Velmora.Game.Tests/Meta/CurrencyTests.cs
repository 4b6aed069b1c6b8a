/*
 * Checks how counts are shortened for display, and how the gold balance starts, is stored and
 * stops at int.MaxValue.
 */
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Meta;

public class CurrencyTests
{
    /// <summary>
    /// Three digits are kept and the rest is cut, not rounded, so 99999 gives 99.9K. Counts below
    /// 10000, negative ones included, stay in full.
    /// </summary>
    [Theory]
    [InlineData(-123456L, "-123456")]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "10.0K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(99999L, "99.9K")]
    [InlineData(123456L, "123K")]
    [InlineData(1000000L, "1.00M")]
    [InlineData(98765432L, "98.7M")]
    [InlineData(2147483647L, "2.14B")]
    [InlineData(1000000000000L, "1.00T")]
    [InlineData(9223372036854775807L, "9.22Qi")]
    public void CountsShortenByCuttingDigits(long n, string text) => Assert.Equal(text, CurrencyManager.GetSuffix(n));

    [Fact]
    public void GoldStartsAtTwentyFiveIsStoredOnChangeAndNeverWraps()
    {
        var world = new World();
        var gold = world.CreateObject("c").AddComponent<CurrencyManager>(_ => { }).GoldCurrency;
        Assert.Equal(25, gold.Value);
        Assert.False(world.Settings.HasKey("COINS"));

        // A negative amount is ignored. Had it been taken, 20 would be left and the purchase at 24
        // below would fail.
        gold.AddCurrencyValue(-5);
        Assert.False(world.Settings.HasKey("COINS"));
        Assert.False(gold.TryToSpendCurrencyValue(25));
        Assert.True(gold.TryToSpendCurrencyValue(24));
        Assert.Equal(1, world.Settings.GetInt("COINS"));

        // The balance is 1 here, so a plain int addition would wrap to a negative number.
        gold.AddCurrencyValue(int.MaxValue);
        Assert.Equal(int.MaxValue, gold.Value);
    }
}
