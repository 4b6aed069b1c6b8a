/*
 * Exercises the gold balance at the edges of spending, then the label, price button and type
 * lookups built on it. Most tests call Gold, which writes a balance into a fresh World before
 * adding the CurrencyManager, so the manager starts from that number. Tests with a label or button
 * also step a HeadlessHost once their objects exist, because the components need a step before
 * their behaviour is checked. The spending tests repeat each case on a bare PlayerCurrency, which
 * must follow the same rules without a world.
 */
using Velmora.Engine;
using Velmora.Scripts.Game.Players;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Menu.Currencies;

namespace Velmora.Game.Tests.Meta;

/// <summary>Spending, labels and price buttons at their edges.</summary>
public class CurrencyEdgeTests
{
    /// <summary>
    /// A negative argument, the default, leaves "COINS" unwritten, and the manager then begins with
    /// 25. Zero is a real balance and is written.
    /// </summary>
    private static (World world, CurrencyManager manager) Gold(int stored = -1)
    {
        var world = new World();
        if (stored >= 0) world.Settings.SetInt("COINS", stored);
        // Two separate texture objects, so that Assert.Same can tell which icon a button was
        // given.
        var manager = world.CreateObject("c").AddComponent<CurrencyManager>(c => { c.goldSprite = new Texture2D(1, 1, "gold"); c.adSprite = new Texture2D(1, 1, "ad"); });
        return (world, manager);
    }

    // A negative price must never add money (spending -10 used to add 10; int.MinValue wrapped the balance).
    [Theory]
    [InlineData(-10)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void ANegativePriceIsRefusedAndChangesNothing(int price)
    {
        var (world, manager) = Gold(100);
        var gold = manager.GoldCurrency;
        int notified = 0;
        // Counts change events: a refused spend must raise none, besides leaving the balance and
        // the store alone.
        gold.CurrencyChanged += _ => notified++;
        Assert.False(gold.TryToSpendCurrencyValue(price));
        Assert.Equal(100, gold.Value);
        Assert.Equal(100, world.Settings.GetInt("COINS"));
        Assert.Equal(0, notified);

        var purse = new PlayerCurrency(100);
        Assert.False(purse.TryToSpendCurrencyValue(price));
        Assert.Equal(100, purse.Value);
    }

    /// <summary>
    /// The balance must exceed the price, so a purchase can never empty the purse: 25 against 25 is
    /// refused, 25 against 24 leaves 1. A price of 0 passes and takes nothing.
    /// </summary>
    [Theory]
    [InlineData(25, 25, false, 25)]
    [InlineData(25, 24, true, 1)]
    [InlineData(25, 0, true, 25)]
    [InlineData(1, 1, false, 1)]
    public void APurchaseNeedsStrictlyMoreThanThePrice(int balance, int price, bool bought, int after)
    {
        var (_, manager) = Gold(balance);
        Assert.Equal(bought, manager.GoldCurrency.TryToSpendCurrencyValue(price));
        Assert.Equal(after, manager.GoldCurrency.Value);
        var purse = new PlayerCurrency(balance);
        Assert.Equal(bought, purse.TryToSpendCurrencyValue(price));
        Assert.Equal(after, purse.Value);
    }

    [Fact]
    public void AddingZeroNotifiesAndWritesTheUnchangedBalance()
    {
        var (world, manager) = Gold();
        var seen = new List<int>();
        manager.GoldCurrency.CurrencyChanged += seen.Add;
        manager.GoldCurrency.AddCurrencyValue(0);
        Assert.Equal([25], seen);
        // The fallback of -1 would come back if the key were absent, so reading 25 proves that the
        // add wrote it.
        Assert.Equal(25, world.Settings.GetInt("COINS", -1));
    }

    [Fact]
    public void ABalanceLabelShowsFullDigitsFollowsChangesAndLetsGoWhenDestroyed()
    {
        var (world, manager) = Gold(123456);
        var host = new HeadlessHost(world);
        var label = world.CreateObject("label").AddComponent<Text>();
        var follower = label.SceneObject.AddComponent<CurrencyText>(c => c.text = label);
        host.Step(1);
        Assert.Equal("123456", label.text);
        // No step follows before the next assertion: the label must change during the add itself,
        // not on a later frame.
        manager.AddGold(10);
        Assert.Equal("123466", label.text);
        // Only the follower is destroyed. The Text lives on and keeps 123466 while the balance
        // moves to 123476.
        world.Destroy(follower);
        host.Step(1);
        manager.AddGold(10);
        Assert.Equal("123466", label.text);
    }

    [Fact]
    public void ABalanceLabelAskedForAdvertisementsWarnsAndStaysEmpty()
    {
        var (world, _) = Gold();
        var host = new HeadlessHost(world);
        // Starts with text, so an empty label later shows that it was cleared.
        var label = world.CreateObject("label").AddComponent<Text>(t => t.text = "x");
        label.SceneObject.AddComponent<CurrencyText>(c => { c.type = CurrencyType.ADS; c.text = label; });
        List<(LogLevel level, string line)> lines;
        // Two steps with exactly one warning expected, so a warning repeated on each frame would
        // fail.
        using (Log.Capture(out lines)) host.Step(2);
        Assert.Equal("", label.text);
        Assert.Single(lines, l => l.level == LogLevel.Warning);
        Assert.DoesNotContain(lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void APriceButtonTakesGoldOrSaysNoAndAnAdvertisementPriceAlwaysCallsBack()
    {
        var (world, manager) = Gold(30);
        var host = new HeadlessHost(world);
        MessageTemplate.Coloured.Instantiate(world);
        var price = world.CreateObject("price").AddComponent<Text>();
        var icon = world.CreateObject("icon").AddComponent<Image>();
        var button = world.CreateObject("buy").AddComponent<PurchaseButton>(b => { b.priceText = price; b.currencyTypeImage = icon; });
        host.Step(1);

        int bought = 0;
        // From 30 gold the first click leaves 10. The second is refused, since 10 is not more than
        // 20, and must not call back.
        button.Setup(20, CurrencyType.COINS, () => bought++, "20");
        Assert.Equal("20", price.text);
        Assert.Same(manager.goldSprite, icon.sprite);
        button.OnClick();
        Assert.Equal((1, 10), (bought, manager.GoldCurrency.Value));
        button.OnClick();
        Assert.Equal((1, 10), (bought, manager.GoldCurrency.Value));
        Assert.Equal(PurchaseButton.RefusalMessage, MessageHandler._instance!.prevText);

        // The 3 is not charged as gold: two clicks raise the count from 1 to 3 and the balance
        // stays at 10.
        button.Setup(3, CurrencyType.ADS, () => bought++, "1/3");
        Assert.Same(manager.adSprite, icon.sprite);
        button.OnClick();
        button.OnClick();
        Assert.Equal((3, 10), (bought, manager.GoldCurrency.Value));
    }

    [Fact]
    public void WithNoPurseAliveAGoldPriceIsRefusedAndAnAdvertisementPriceStillCallsBack()
    {
        var host = new HeadlessHost();
        var world = host.World;
        MessageTemplate.Coloured.Instantiate(world);
        var price = world.CreateObject("price").AddComponent<Text>();
        // No CurrencyManager is added to this world and the button gets no icon image, so Setup
        // and OnClick must cope without either.
        var button = world.CreateObject("buy").AddComponent<PurchaseButton>(b => b.priceText = price);
        host.Step(1);

        int bought = 0;
        button.Setup(20, CurrencyType.COINS, () => bought++, "20");
        Assert.False(button.CanPay);
        button.OnClick();
        Assert.Equal(0, bought);
        Assert.Equal(PurchaseButton.RefusalMessage, MessageHandler._instance!.prevText);

        button.Setup(2, CurrencyType.ADS, () => bought++, "0/2");
        button.OnClick();
        Assert.Equal(1, bought);
    }

    [Fact]
    public void IconsAndCurrenciesByType()
    {
        var (_, manager) = Gold();
        Assert.Same(manager.GoldCurrency, manager.GetCurrencyByType(CurrencyType.COINS));
        // Advertisements have an icon but no balance, so asking for their currency throws.
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetCurrencyByType(CurrencyType.ADS)).ParamName);
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetIconByType((CurrencyType)7)).ParamName);
        // 25 and 12000 make 12025, which the short form cuts to one decimal of a thousand.
        manager.AddGold(12000);
        Assert.Equal("12.0K", manager.GetCoinsString());
    }
}
