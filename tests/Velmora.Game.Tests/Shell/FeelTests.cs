/*
 * Checks what a running match shows and does in answer to game events and key taps: coin pops, the
 * castle shake, confetti, buying upgrades, changing speed and folding the upgrade panel. A test
 * builds a MatchFixture first, because MatchFeel.Instance, the HUD components and the upgrades it
 * reads belong to that match. It then causes an event directly or through SimulatedInput, steps
 * the world so the components can react, and reads their state back. Effects that end by
 * themselves are checked twice, once at the start and once after their own duration constant plus
 * 0.1 seconds.
 */
using Velmora.Engine;
using Velmora.Feel;
using Velmora.Game.Tests.Match;
using Velmora.Shell;
using Velmora.Spells;

namespace Velmora.Game.Tests.Shell;

public class FeelTests
{
    private static MatchFixture Match() => new(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));

    /// <summary>
    /// Press and release both come before the single step, so that one frame has to notice the
    /// whole tap. EndFrame follows the step, since the press must still be there when the step
    /// reads it.
    /// </summary>
    private static void Tap(MatchFixture m, Key key)
    {
        var input = (SimulatedInput)m.World.Input;
        input.PressKey(key);
        input.ReleaseKey(key);
        m.Step();
        input.EndFrame();
    }

    [Theory]
    [InlineData(true, MatchFeel.MaxPopsPerFrame)]
    [InlineData(false, 0)]
    public void CoinPopsComeAFewAFrameFromAPoolAndNotAtAllWithEffectsOff(bool effects, int perFrame)
    {
        var m = Match();
        GameSettings.VisualEffects.Set(m.World.Settings, effects ? 1 : 0);
        // Runs past the lifetime of one pop, so the count starts from a settled match.
        m.Seconds(MatchFeel.PopSeconds + 0.1f);
        var feel = MatchFeel.Instance;
        int before = feel.PopsShown;
        // Ten requests arrive with no step between them, so they share one frame's allowance and
        // the rest are dropped.
        for (int i = 0; i < 10; i++) feel.CoinPop(new Vec3(i, 0f, 0f), 2);
        Assert.Equal(perFrame, feel.PopsShown - before);
        m.Step();
        // The step above opened a new frame with a fresh allowance. PopsShown keeps adding up, so
        // the expected total is now twice the limit, or still 0 with effects off.
        for (int i = 0; i < 10; i++) feel.CoinPop(new Vec3(i, 0f, 0f), 2);
        Assert.Equal(2 * perFrame, feel.PopsShown - before);
        Assert.All(feel.pops.Where(p => p.SceneObject.ActiveSelf), p => Assert.Equal("+2", p.text));
    }

    [Fact]
    public void ACubeTheHumanTakesPopsWhatItPaid()
    {
        var m = Match();
        m.Seconds(MatchFeel.PopSeconds + 0.1f);
        m.Step();
        var feel = MatchFeel.Instance;
        int before = feel.PopsShown, coins = m.Human.Coins;
        var cube = m.Board.CubeList.First(c => c.Owner is null && !c.IsSpecialCube());
        cube.Conquer(m.Human, null);
        Assert.Equal(before + 1, feel.PopsShown);
        // The expected text comes from the coins really gained, so the test holds whatever the
        // cube pays: going from 50 to 53 coins would need "+3".
        Assert.Contains(feel.pops, p => p.SceneObject.ActiveSelf && p.text == "+" + (m.Human.Coins - coins));
        m.Seconds(MatchFeel.PopSeconds + 0.1f);
        // A pop may still be active here, provided it has begun to fade.
        Assert.DoesNotContain(feel.pops, p => p.SceneObject.ActiveSelf && p.color.a > 0.99f);
    }

    [Fact]
    public void KeysOneToFourBuyTheUpgradesAndSpaceChangesTheSpeed()
    {
        var m = Match();
        // Enough money that price cannot be the reason a purchase fails.
        m.Human.Coins = 100_000;
        var u = m.Human.upgrades.upgradesDictionary;
        Tap(m, Key.Alpha2);
        Tap(m, Key.Alpha4);
        // Keys count from 1 and upgrades from 0, so keys 2 and 4 raise entries 1 and 3 and leave 0
        // and 2 alone.
        Assert.Equal([0, 1, 0, 1], Enumerable.Range(0, 4).Select(i => u[i].Level));
        Tap(m, Key.Space);
        Assert.Equal(TimeScaleManager.Instance.scales[1], m.World.Clock.TimeScale);
    }

    [Fact]
    public void NoKeyActsWhileThePausePanelIsUp()
    {
        var m = Match();
        // With the coins at hand, a level that stays 0 can only come from the open panel.
        m.Human.Coins = 100_000;
        m.Hud.GetComponent<PauseMenu>()!.Open();
        Tap(m, Key.Alpha1);
        Assert.Equal(0, m.Human.upgrades.upgradesDictionary[0].Level);
    }

    [Theory]
    [InlineData(Key.Alpha1)]
    [InlineData(Key.Alpha4)]
    [InlineData(Key.Z)]
    [InlineData(Key.V)]
    [InlineData(Key.Space)]
    public void NoKeyActsOnTheMatchBehindAFullScreenAdvertisement(Key key)
    {
        var m = Match();
        m.Human.Coins = 100_000;
        var keys = m.Hud.GetComponent<HudKeys>()!;
        // Finds the button that belongs to the key: Space is the speed button, a key found in
        // UpgradeKeys gives its upgrade (Alpha4 gives index 3), and a result of -1 there sends the
        // key on to SpellKeys.
        var button = key == Key.Space ? keys.speed!
            : Array.IndexOf(HudKeys.UpgradeKeys, key) is var u and >= 0 ? keys.upgrades[u]
            : keys.spells[Array.IndexOf(HudKeys.SpellKeys, key)];
        int presses = 0;
        // Counting clicks on the button itself lets one check serve upgrades, spells and speed
        // alike.
        button.onClick.AddListener(() => presses++);

        var ads = m.World.Ads;
        // Initialize, Load and Show go in this order with a step after each, and IsShowing is
        // confirmed before the tap; otherwise the zero below would prove nothing.
        ads.Initialize("velmora-test", true, null);
        m.Step();
        ads.Load("Interstitial");
        m.Step();
        ads.Show("Interstitial");
        m.Step();
        Assert.True(ads.IsShowing);
        Tap(m, key);
        Assert.Equal(0, presses);

        // Once the advertisement is gone the same key reaches its button again.
        Velmora.Game.Tests.Ads.AdWatch.Watch(m.Host);
        Assert.False(ads.IsShowing);
        Tap(m, key);
        // This click also proves that the listener was attached to the right button all along.
        Assert.Equal(1, presses);
    }

    [Fact]
    public void AFallingCastleShakesTheViewAndVictoryThrowsConfetti()
    {
        var m = Match();
        var feel = MatchFeel.Instance;
        feel.CastleFell(Vec3.Zero);
        Assert.True(feel.Shaking);
        m.Seconds(MatchFeel.ShakeSeconds + 0.1f);
        Assert.False(feel.Shaking);
        m.Manager.GameWin();
        Assert.True(feel.ConfettiFalling);
        Assert.All(feel.confetti, c => Assert.True(c.SceneObject.ActiveSelf));
        m.Seconds(MatchFeel.ConfettiSeconds + 0.1f);
        Assert.False(feel.ConfettiFalling);
        Assert.DoesNotContain(feel.confetti, c => c.SceneObject.ActiveSelf);
    }
}

public class UpgradeFoldTests
{
    [Fact]
    public void UFoldsThePanelTheFreeAreaGrowsAndOneStillBuys()
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));
        m.Human.Coins = 100_000;
        var fold = m.Hud.GetComponent<UpgradeFold>()!;
        // Right edge of the free area with the panel open, the value the folded layout is compared
        // with.
        float open = CameraFraming.FreeArea(m.World, 1280, 720).xMax;
        var input = (SimulatedInput)m.World.Input;
        input.PressKey(Key.U);
        input.ReleaseKey(Key.U);
        m.Step();
        input.EndFrame();
        Assert.True(fold.Folded);
        Assert.True(GameSettings.UpgradesFolded.On(m.World.Settings));
        // Folding has to give back more than 200 pixels of width at this window size.
        Assert.True(CameraFraming.FreeArea(m.World, 1280, 720).xMax > open + 200f);
        input.PressKey(Key.Alpha1);
        input.ReleaseKey(Key.Alpha1);
        m.Step();
        Assert.Equal(1, m.Human.upgrades.upgradesDictionary[0].Level);
        fold.Toggle();
        Assert.False(fold.Folded);
    }
}
