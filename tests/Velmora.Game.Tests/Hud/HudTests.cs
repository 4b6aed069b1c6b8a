/*
 * Drives the in-match HUD through a real match and reads back its texts, colours and positions:
 * the level label, the ranking, the coin label, the upgrade rows and the end panels. Most tests
 * get their match from the Match helper, change the players' cubes, coins or upgrade levels, and
 * then look at the widgets, stepping the world only where the HUD needs frames to react. The
 * ranking row test instead builds a HUD alone on a headless host. Upgrade rows are reached through
 * the PlayerUpgrades singleton, so they are read after the match has been created.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;

namespace Velmora.Game.Tests.Hud;

public class HudTests
{
    /// <summary>
    /// Three castle cells are laid out although two castles are the default; the ranking test asks
    /// for all three. Settings a test depends on go in through before, as with the stored level.
    /// </summary>
    private static MatchFixture Match(int castles = 2, MapType map = MapType.WorldWar1, Action<World>? before = null) =>
        new(MatchFixture.Rows(20, 10, (1, 1), (15, 6), (10, 2)), castles, map, before: before);

    [Theory]
    [InlineData(MapType.WorldWar2, 3, false)]
    [InlineData(MapType.Adventure, 3, true)]
    public void LevelLabelShowsTheCampaignLevelOnlyOnTheCampaignBoard(MapType map, int stored, bool shown)
    {
        var m = Match(map: map, before: w => w.Settings.SetInt("ADVENTURE_LEVEL", stored));
        Assert.Equal(shown, m.Hud.levelText!.SceneObject.ActiveSelf);
        // The literal goes with the stored 3 in the shown case; change both together.
        if (shown) Assert.Equal("Level 3", m.Hud.levelText.text);
    }

    /// <summary>Gives <paramref name="p"/> unowned cubes until it holds <paramref name="count"/>.</summary>
    private static void Hold(MatchFixture m, PlayerBase p, int count)
    {
        // Cubes a player already holds count towards the target, and owned cubes are skipped, so
        // calls for several players never take from each other.
        foreach (var c in m.Board.CubeList)
        {
            if (p.ConqueredCubes.Count >= count) break;
            if (c.Owner is null && !c.IsSpecialCube()) c.Conquer(p, null);
        }
        // Fails both when the free cubes run out and when the player held more than count to begin
        // with, so a ranking is not judged on wrong holdings.
        Assert.Equal(count, p.ConqueredCubes.Count);
    }

    [Theory]
    [InlineData(25, 25, 40, new[] { 2, 0, 1 })] // the human wins its tie with a computer player
    [InlineData(40, 25, 25, new[] { 0, 1, 2 })] // computer players tied keep their order
    [InlineData(5, 30, 60, new[] { 2, 1, 0 })]
    public void RankingSortsByCubesStablyAndBlanksTheSpareRows(int human, int first, int second, int[] order)
    {
        var m = Match(castles: 3);
        // Index 0 is the human and the computer players follow; the order arrays in the data are
        // indices into this array, listed from first place down.
        var players = m.Manager.Players.ToArray();
        Hold(m, players[0], human);
        Hold(m, players[1], first);
        Hold(m, players[2], second);

        m.Hud.SetRankingWindow();

        var rows = m.Hud.rankingPanels;
        Assert.Equal(HudTemplate.RankingRows, rows.Count);
        for (int i = 0; i < order.Length; i++)
        {
            var p = players[order[i]];
            var label = rows[i].nameText!;
            Assert.StartsWith($"{i + 1}. {p.PlayerName}   (", label.text);
            Assert.Equal(p.PlayerColors.unitColor, label.color);
            Assert.True(rows[i].background!.color.a > 0.5f);       // a shown row stands on its pill
            Assert.Equal(p.PlayerColors.unitColor, rows[i].swatch!.color);
        }
        for (int i = order.Length; i < rows.Count; i++)
        {
            // Spare rows still get a text, with an empty name between the position and the share:
            // with three players the fourth row reads "4.    (0%)". Only the zero alphas below
            // keep it off the screen.
            Assert.Equal($"{i + 1}.    (0%)", rows[i].nameText!.text);
            Assert.Equal(new Rgba(0, 0, 0, 0), rows[i].nameText!.color);
            Assert.Equal(0f, rows[i].background!.color.a);          // an empty row shows nothing at all
            Assert.Equal(0f, rows[i].swatch!.color.a);
        }
    }

    /// <summary>
    /// The expected x values fit 138 - 3.2 × percent with a floor of 10: 12.34 gives 138 - 39.488 =
    /// 98.512, 40 lands exactly on 10, and 50 would give -22 but stays at 10. The text cuts the
    /// share to one decimal instead of rounding it, so 9.99 reads 9.9%, while the position uses the
    /// uncut value.
    /// </summary>
    [Theory]
    [InlineData(1, "Dopp", 12.34f, "1. Dopp   (12.3%)", 98.512f)]
    [InlineData(2, "Vask", 9.99f, "2. Vask   (9.9%)", 106.032f)]
    [InlineData(1, "Brenn", 50f, "1. Brenn   (50%)", 10f)]
    [InlineData(1, "Ira", 40f, "1. Ira   (40%)", 10f)]
    [InlineData(3, "Oku", 0f, "3. Oku   (0%)", 138f)]
    [InlineData(4, "", 0f, "4.    (0%)", 138f)]
    public void RankingRowReadsItsShareAndSlidesLeftAsItGrows(int pos, string name, float percent, string text, float x)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var hud = HudTemplate.Hud.Instantiate(host.World);
        // The second row, set before anything was drawn: it keeps its place in the list.
        var row = hud.rankingPanels[1];
        row.SetPanel(pos, name, Rgba.green, percent);
        Assert.Equal(text, row.nameText!.text);
        Assert.Equal(new Vec3(x, -HudTemplate.RankingRowHeight, 0f), row.Transform.LocalPosition, new Vec3Close());
        // The layout follows the row's new local position.
        var screen = row.GetComponent<RectTransform>()!.GetScreenRect();
        var top = hud.rankingPanels[0].GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(HudTemplate.RankingOrigin.X + x, screen.x, 2);
        Assert.Equal(top.y - HudTemplate.RankingRowHeight, screen.y, 2);
    }

    private sealed class Vec3Close : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values that are equal within the tolerance must share a hash code, and a constant
        /// guarantees that for any pair.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }

    [Fact]
    public void RankingRefreshesEveryHalfSecondOfGameTimeAndStandsStillWhilePaused()
    {
        var m = Match();
        var first = m.Hud.rankingPanels[0].nameText!;
        // The first check falls before the half-second refresh, the second at 0.6 s, just after
        // it.
        m.Seconds(0.4f);
        Assert.Equal("", first.text);
        m.Seconds(0.2f);
        Assert.StartsWith("1. ", first.text);

        m.Manager.GameOver();   // the defeat panel pauses the match
        Assert.True(m.Hud.defeatShown);
        var before = first.text;
        // Shifts the holdings during the pause. Three seconds would cover six refreshes, so a
        // ranking that ran on real time would have rewritten the row by the next check.
        m.GiveRest(m.Ai());
        m.Seconds(3f);
        Assert.Equal(before, first.text);

        m.Manager.Revive();
        // Longer than one whole period, so a refresh falls inside it however much of the period
        // had passed when the pause began.
        m.Seconds(0.6f);
        Assert.StartsWith($"1. {m.Ai().PlayerName}   (", first.text);
    }

    /// <summary>
    /// The short form cuts digits and does not round: 24693 would round to 24.7K but reads 24.6K.
    /// Thousands keep one decimal, millions two, and 9999 is still written out in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10.0K")]
    [InlineData(24693, "24.6K")]
    [InlineData(1234567, "1.23M")]
    public void CoinLabelShowsTheShortForm(int coins, string shown)
    {
        var m = Match();
        m.Human.Coins = coins;
        // No frame runs in between, so setting Coins must itself bring the label up to date.
        Assert.Equal(shown, m.Hud.coinsText!.text);
    }

    [Fact]
    public void UpgradeRowsShowTheirUpgradeAndTheButtonNeedsTheFullPrice()
    {
        var m = Match();
        var rows = PlayerUpgrades.Instance.upgradeUis;
        var u = m.Human.upgrades.upgradesDictionary;
        Assert.Equal(4, rows.Length);
        for (int id = 0; id < 4; id++)
        {
            Assert.Equal(u[id].GetName(), rows[id].nameText!.text);
            Assert.Equal("Lvl 0", rows[id].levelText!.text);
            Assert.Equal(u[id].GetValueString(), rows[id].value!.text);
        }
        u[3].Level = 7;
        m.Manager.gameUi!.playerUpgradesUi!.BuyUpgrade(3); // too few coins: nothing bought, the row is rewritten
        Assert.Equal(7, u[3].Level);
        // A price shown as 24.6K lies from 24600 to 24699, and the match's starting coins must
        // stay below it for the purchase above to fail.
        Assert.Equal("24.6K", rows[3].costText!.text);
        Assert.Equal("Lvl 7", rows[3].levelText!.text);

        // Checks both sides of the limit: exactly the price enables the button, one coin less
        // disables it, again without a frame in between.
        int cost = u[3].GetUpgradeCost();
        m.Human.Coins = cost;
        Assert.True(rows[3].button!.interactable);
        m.Human.Coins = cost - 1;
        Assert.False(rows[3].button!.interactable);
        Assert.True(rows[1].button!.interactable); // the cheap ones stay affordable
    }

    [Fact]
    public void PressingABuyButtonOnScreenBuysThatUpgrade()
    {
        var m = Match();
        var row = PlayerUpgrades.Instance.upgradeUis[1];
        var speed = m.Human.upgrades.upgradesDictionary[1];
        int cost = speed.GetUpgradeCost();
        m.Human.Coins = cost + 5;
        var input = (SimulatedInput)m.World.Input;
        input.MousePosition = row.button!.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Confirms the pointer is over the interface first, so a later failure points to the click
        // and not to the aim.
        Assert.True(EventSystem.For(m.World).IsPointerOverUI());

        // Press and release each get a step of their own, so the interface sees the button go down
        // in one frame and up in the next.
        input.PressMouse(MouseButton.Left);
        m.Step();
        input.ReleaseMouse(MouseButton.Left);
        m.Step();

        Assert.Equal(1, speed.Level);
        Assert.Equal("Lvl 1", row.levelText!.text);
        // The cost is asked for again after the purchase, so the row must show the price of the
        // next level, not the one just paid.
        Assert.Equal(CurrencyManager.GetSuffix(speed.GetUpgradeCost()), row.costText!.text);
    }

    /// <summary>
    /// Finds the smallest seed whose first draw from 0 to 3 is id. The search has no other exit, so
    /// id must be a value that Range can return.
    /// </summary>
    private static int SeedDrawing(int id)
    {
        for (int s = 0; ; s++)
            if (new GameRandom(s).Range(0, 4) == id) return s;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void RandomUpgradeRaisesOneLevelForFree(int id)
    {
        var m = Match();
        var panel = PlayerUpgrades.Instance;
        int coins = m.Human.Coins;
        int units = m.Human.Units.Count;
        // Seeds right before the call, because the draw that picks the upgrade has to be the first
        // one after seeding; any draw in between would shift the result.
        Rng.InitState(SeedDrawing(id));
        panel.InstantRandomUpgrade();
        var levels = m.Human.upgrades.upgradesDictionary.Select(kv => kv.Value.Level).ToArray();
        // Exactly one level rises: for id 3 the list is 0, 0, 0, 1. The comparison relies on the
        // dictionary listing its keys from 0 to 3.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == id ? 1 : 0), levels);
        Assert.Equal("Lvl 1", panel.upgradeUis[id].levelText!.text);
        Assert.Equal(coins, m.Human.Coins);
        // Upgrade 0 also adds a unit at once; the others leave the unit count alone.
        Assert.Equal(units + (id == 0 ? 1 : 0), m.Human.Units.Count);
    }

    [Fact]
    public void EndPanelsFollowTheMatchAndRestartGoesToTheFirstScene()
    {
        var m = Match();
        Assert.False(m.Hud.victoryShown);
        Assert.False(m.Hud.defeatShown);
        m.Hud.ActivateDefeatPanel(false);
        Assert.False(m.Hud.reviveButton!.interactable);
        // Shown again without being closed first, so the flag must be able to turn the revive
        // button back on.
        m.Hud.ActivateDefeatPanel(true);
        Assert.True(m.Hud.reviveButton.interactable);
        m.Hud.DeactivateDefeatPanel();
        Assert.False(m.Hud.defeatShown);

        m.Hud.SetLevelProgressionUi(0.25f);
        Assert.Equal(0.25f, m.Hud.levelProgressionImage!.value);

        bool menuBuilt = false;
        m.World.Scenes.Register("Menu", _ => menuBuilt = true);
        // Held in a local so that the check after the scene change asks the old HUD.
        var hud = m.Hud;
        hud.ResetScene();
        m.Step();
        Assert.True(menuBuilt);
        Assert.False(hud.IsAlive());
    }
}
