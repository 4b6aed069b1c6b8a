/*
 * Covers how a computer player spends its coins: which upgrade it favours, what it buys in one
 * act, and when it acts. Most tests set the focus and coins by hand, push actTimer up to timeToAct
 * so that an act is due, step one frame and read the upgrade levels. Upgrades are addressed by
 * their dictionary ids 0 to 3, and the match seed fixes the random choices.
 */
using Velmora.Engine;
using Velmora.Spells;

namespace Velmora.Game.Tests.Match;

public class AiPlayerTests
{
    private static MatchFixture Match(int seed = 7) => new(MatchFixture.Rows(10, 10, (1, 1), (7, 7)), seed: seed);

    /// <summary>
    /// The cases sit on both sides of each boundary: 0 to 32 gives no focus (-1), 33 to 59 gives
    /// upgrade 0, 60 to 79 gives 1 and 80 to 99 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(32, -1)]
    [InlineData(33, 0)]
    [InlineData(59, 0)]
    [InlineData(60, 1)]
    [InlineData(79, 1)]
    [InlineData(80, 2)]
    [InlineData(99, 2)]
    public void TheFocusDrawPicksTheFavouriteUpgrade(int r, int id) => Assert.Equal(id, AiPlayer.FocusIdFor(r));

    /// <summary>
    /// The leftovers are chosen to be below the cheapest price of 10, so a second purchase fails:
    /// 20 - 17 leaves 3, and 30 - 24 leaves 6.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 3, new[] { 1, 0, 0, 0 })]
    [InlineData(30, 2, 6, new[] { 0, 0, 1, 0 })]
    public void AnActBuysTheFocusFirstAndNothingItCannotPay(int coins, int focus, int left, int[] levels)
    {
        var m = Match();
        var ai = m.Ai();
        ai.upgradeInFocus = ai.upgrades.upgradesDictionary[focus];
        ai.Coins = coins;
        // A full timer makes the act due on the very next frame, so one step is enough.
        ai.actTimer = ai.timeToAct;
        m.Step();
        Assert.Equal(left, ai.Coins);
        Assert.Equal(levels, ai.upgrades.upgradesDictionary.Values.Select(u => u.Level));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AnActBuysAtMostTwoLevelsTheSecondInARandomOrder(int seed)
    {
        var m = Match(seed);
        var ai = m.Ai();
        var u = ai.upgrades.upgradesDictionary;
        ai.upgradeInFocus = u[CoinBonusUpgrade.GetId()];
        ai.Coins = 50;
        ai.actTimer = ai.timeToAct;
        m.Step();
        // Coin bonus (24) first, then the first of the others it can pay from 26: unit count 17, speed 10 or power 19.
        Assert.Equal(1, u[2].Level);
        // Money alone rules out a third level here: from 26 coins the second purchase leaves 9, 16
        // or 7, too little for either remaining upgrade. The limit of two with coins to spare is
        // checked in the test without a focus.
        Assert.Equal(1, u[0].Level + u[1].Level + u[3].Level);
        Assert.Equal(50 - 24 - (u[0].Level * 17 + u[1].Level * 10 + u[3].Level * 19), ai.Coins);
    }

    [Fact]
    public void TheSecondPurchaseFallsOnEachOfTheOthersOverSeveralSeeds()
    {
        var bought = new HashSet<int>();
        // The loop stops as soon as all three other upgrades have been seen; 40 seeds is the limit
        // before the test fails.
        for (int seed = 1; seed <= 40 && bought.Count < 3; seed++)
        {
            var m = Match(seed);
            var ai = m.Ai();
            var u = ai.upgrades.upgradesDictionary;
            ai.upgradeInFocus = u[2];
            ai.Coins = 50;
            ai.actTimer = ai.timeToAct;
            m.Step();
            foreach (var id in new[] { 0, 1, 3 }) if (u[id].Level == 1) bought.Add(id);
        }
        Assert.Equal([0, 1, 3], bought.Order());
    }

    [Fact]
    public void WithoutAFocusTheFirstTryIsARandomUpgradeAndTheFocusStaysNone()
    {
        var m = Match();
        var ai = m.Ai();
        ai.upgradeInFocus = null;
        ai.Coins = 1000;
        ai.actTimer = ai.timeToAct;
        m.Step();
        Assert.Null(ai.upgradeInFocus);
        // With 1000 coins money is no limit, so the total of 2 shows the cap on one act.
        Assert.Equal(2, ai.upgrades.upgradesDictionary.Values.Sum(u => u.Level));
    }

    [Fact]
    public void ItActsOnItsOwnPeriodOnlyWhileTheGameRunsAndNeverOnceEliminated()
    {
        var m = Match();
        var ai = m.Ai();
        Assert.InRange(ai.timeToAct, 2f, 7f);
        Assert.InRange(ai.CoinMultiplier, 1f, 1.55f);
        Assert.Contains(ai.PlayerName, ai.aiNames);
        Assert.Equal(38, ai.aiNames.Length);

        // Plenty of coins, so that a missing purchase can only come from the timing rules.
        ai.Coins = 100000;
        m.Step(); // the speed control sets its first speed on the first frame
        m.World.Clock.TimeScale = 0f;
        // Ten seconds is longer than the longest period of 7, yet nothing is bought while the time
        // scale is 0.
        m.Seconds(10f);
        Assert.Equal(0, ai.upgrades.upgradesDictionary.Values.Sum(u => u.Level));

        m.World.Clock.TimeScale = 1f;
        // The freeze spell doesn't hold back purchases: the act still comes while the flag is set.
        FreezeSpell.IsFreezed = true;
        // Just over one period allows one act, hence one or two levels.
        m.Seconds(ai.timeToAct + 0.1f);
        Assert.InRange(ai.upgrades.upgradesDictionary.Values.Sum(u => u.Level), 1, 2);
        FreezeSpell.IsFreezed = false;

        int levels = ai.upgrades.upgradesDictionary.Values.Sum(u => u.Level);
        ai.IsDead = true;
        // Fifteen seconds covers at least two full periods, so a living player would have acted
        // again.
        m.Seconds(15f);
        Assert.Equal(levels, ai.upgrades.upgradesDictionary.Values.Sum(u => u.Level));
    }

    [Fact]
    public void AComputerPurchaseNeverAsksForAnInterstitial()
    {
        var m = Match();
        var ads = m.World.CreateObject("ads").AddComponent<Velmora.Ads.AdsManager>(_ => { });
        var checks = 0;
        ads.Interstitials.Checked += () => checks++;
        m.Ai().Coins = 100;
        Assert.True(m.Ai().upgrades.upgradesDictionary[1].Upgrade());
        Assert.Equal(0, checks);
        m.Human.Coins = 100;
        // The human's purchase raises the counter, which proves that the zero above isn't due to
        // an unconnected event.
        Assert.True(m.Human.upgrades.upgradesDictionary[1].Upgrade());
        Assert.Equal(1, checks);
    }
}
