/*
 * Checks what a rewarded advertisement pays when it is watched to the end, closed early or fails
 * to show: gold, skin watches, a free spell cast or a revive. AdMatch supplies the match, the
 * recorded service and the manager; a test sends a request through RewardedAds, the HUD or a
 * spell, and Finish or AdWatch then plays the advertisement out and lets its callback arrive.
 * Rewards are checked after that, in the match, the HUD and the world's settings. The last two
 * tests cover a manager without a working service and the order of its start-up calls.
 */
using Velmora.Ads;
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Game.Tests.SpellsAndCards;
using Velmora.Spells;
using static Velmora.Game.Tests.Ads.AdsFixture;

namespace Velmora.Game.Tests.Ads;

public class RewardedTests
{
    /// <summary>
    /// ShowFails is not produced by Finish: the match must be built with AdServiceMode.FailShow, or
    /// the assertion there fails.
    /// </summary>
    public enum Outcome { Completed, Skipped, ShowFails }

    /// <summary>
    /// Three watches earn the skin, and its id ends both settings keys: id 3 counts under
    /// CUBE_SKIN_ADS3 and is owned under CUBE_SKIN_3.
    /// </summary>
    private static CubeSkin Skin(World world, int id) => world.CreateObject($"skin {id}").AddComponent<CubeSkin>(s =>
    {
        s.id = id;
        s.unlockWithRewardedAdNumber = 3;
    });

    /// <summary>Runs the advertisement on screen to the outcome asked for; a failing service has put none up.</summary>
    private static void Finish(MatchFixture m, Outcome outcome)
    {
        // A failed showing reports back in a later frame, so this step has to come before the
        // outcome is judged.
        m.Step();
        if (outcome == Outcome.ShowFails)
        {
            Assert.False(AdWatch.Service(m.World).IsShowing);
            return;
        }
        // Null runs the advertisement to its end; one second closes it early, which counts as
        // skipped as long as the advertisement lasts longer than that.
        AdWatch.Watch(m.Host, outcome == Outcome.Completed ? null : 1f);
    }

    [Theory]
    [InlineData(Outcome.Completed, 80, "")]
    [InlineData(Outcome.Skipped, 0, RewardedAds.ClosedEarlyMessage)]
    [InlineData(Outcome.ShowFails, 0, RewardedAds.NoAdMessage)]
    public void OfflineDoublePaysItsAmountOnlyWhenWatchedToTheEndAndTellsThePlayerOtherwise(Outcome outcome, int paid, string message)
    {
        var (m, ads, manager) = AdMatch(outcome == Outcome.ShowFails ? AdServiceMode.FailShow : AdServiceMode.Local);
        int gold = m.Gold;
        // Nullable, so that a callback that did not come (null) is told apart from a refused
        // reward (false) in the rows that pay nothing.
        bool? heard = null;
        Assert.True(manager.RewardedAds.OfflineDouble(80, granted => heard = granted));
        int loads = ads.Count("load Offline_Android");
        Finish(m, outcome);
        Assert.Equal(gold + paid, m.Gold);
        Assert.Equal(paid > 0, heard);
        Assert.Equal(message, Message(m.World));
        Assert.False(manager.RewardedAds.Busy);
        // Loaded again after every showing, whatever its end.
        Assert.Equal(loads + 1, ads.Count("load Offline_Android"));
    }

    private sealed class RecordingAnalytics : IAnalytics
    {
        public readonly List<string> Events = new();
        public void CustomEvent(string name, IReadOnlyDictionary<string, object?> values) =>
            Events.Add(name + " " + string.Join(",", values.Select(v => $"{v.Key}={v.Value}")));
    }

    [Theory]
    // outcome, watched before (of 3), watched after, the skin owned after, event sent
    [InlineData(Outcome.Completed, 0, 1, false, "rewardedSkin skin=CUBE_SKIN_3")]
    [InlineData(Outcome.Completed, 2, 3, true, "rewardedSkin skin=CUBE_SKIN_3")]
    [InlineData(Outcome.Skipped, 0, 0, false, null)]
    [InlineData(Outcome.Skipped, 2, 2, false, null)]
    [InlineData(Outcome.ShowFails, 0, 0, false, null)]
    public void ASkinAdvertisementCountsOneWatchUnderItsOwnKeyAndTheLastOneOwnsTheSkin(Outcome outcome, int before, int count, bool owned, string? skinEvent)
    {
        var (m, _, manager) = AdMatch(outcome == Outcome.ShowFails ? AdServiceMode.FailShow : AdServiceMode.Local);
        var analytics = new RecordingAnalytics();
        m.World.Analytics = analytics;
        var skin = Skin(m.World, 3);
        // Zero is left unwritten: storing it would create the key, and the HasKey check below
        // expects none until a watch has counted.
        if (before > 0) m.World.Settings.SetInt("CUBE_SKIN_ADS3", before);
        manager.RewardedAds.UnlockSkin(skin);
        Finish(m, outcome);
        Assert.Equal(count, m.World.Settings.GetInt("CUBE_SKIN_ADS3", 0));
        Assert.Equal(count > 0, m.World.Settings.HasKey("CUBE_SKIN_ADS3"));
        Assert.Equal(owned, m.World.Settings.HasKey("CUBE_SKIN_3"));
        // Compares the whole list, so a second event would fail too. The first watch of three
        // already sends one; it does not wait for ownership.
        Assert.Equal(skinEvent is null ? [] : [skinEvent], analytics.Events);
        Assert.Same(skin, manager.RewardedAds.selectedSkin);
    }

    [Fact]
    public void ASecondRequestWhileOneRunsIsRefusedSoOneSkinsAdvertisementNeverPaysAnother()
    {
        var (m, ads, manager) = AdMatch();
        var first = Skin(m.World, 3);
        var second = Skin(m.World, 4);
        m.World.Settings.SetInt("CUBE_SKIN_ADS3", 1);
        Assert.True(manager.RewardedAds.UnlockSkin(first));
        Assert.False(manager.RewardedAds.UnlockSkin(second));
        Assert.False(manager.RewardedAds.OfflineDouble(100));
        // Both skins ask for the same placement, so a count of 1 shows that the second request did
        // not reach the service.
        Assert.Equal(1, ads.Count("show RewardedUnit"));
        Assert.Equal(0, ads.Count("show Offline_Android"));
        Assert.Equal(RewardedAds.BusyMessage, Message(m.World));
        int gold = m.Gold;
        Finish(m, Outcome.Completed);
        // The first skin goes from 1 to 2, while the second skin's count and the gold are
        // untouched by the refused requests.
        Assert.Equal((2, 0, gold), (m.World.Settings.GetInt("CUBE_SKIN_ADS3"), m.World.Settings.GetInt("CUBE_SKIN_ADS4"), m.Gold));
        // Once it has ended the next request goes through.
        Assert.True(manager.RewardedAds.UnlockSkin(second));
    }

    [Fact]
    public void ASpellAdvertisementCastsTheSpellWithoutItsPriceButNotOnceItsMatchIsGone()
    {
        var (m, _, manager) = AdMatch();
        var effect = new CountingEffect(5f, 10f);
        var spell = SpellFixtures.MakeSpell(m.World, effect, coinCost: 50, advert: true);
        m.Step();
        m.Human.Coins = 80;
        spell.OnClick();
        Finish(m, Outcome.Completed);
        // Coins stay at 80 rather than dropping to 30, as the advertisement takes the place of the
        // 50 coin price.
        Assert.Equal((1, AbilityState.Active, 80), (effect.Activations, spell.state, m.Human.Coins));

        // The cast left the spell active, so it is put back to ready by hand for the second click.
        // Its object is then destroyed while the advertisement is on screen, and the late callback
        // must not cast it.
        spell.state = AbilityState.Ready;
        spell.OnClick();
        m.Step();
        m.World.Destroy(spell.SceneObject);
        AdWatch.Watch(m.Host);
        Assert.Equal(1, effect.Activations);
    }

    /// <summary>
    /// The speed goes from 1 to 2 to 3 with the clicks. Defeat sets the clock to 0, so the speed to
    /// return to has to be remembered apart from the clock.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 3f)]
    public void AWatchedReviveResumesTheMatchAtTheSpeedThePlayerChose(int clicks, float speed)
    {
        var (m, _, manager) = AdMatch();
        // The HUD's speed button, pressed as the player did.
        for (int i = 0; i < clicks; i++) TimeScaleManager.Instance.OnClick();
        m.Step();
        m.Manager.GameOver();
        Assert.Equal(0f, m.World.Clock.TimeScale);
        m.Hud.Revive();
        m.Step();
        Assert.True(m.Hud.defeatShown);
        AdWatch.Watch(m.Host);
        Assert.False(m.Hud.defeatShown);
        Assert.Equal(speed, m.World.Clock.TimeScale);
    }

    [Fact]
    public void KeysCannotPauseTheMatchUnderAnAdvertisementSoClosingItGivesBackTheChosenSpeed()
    {
        var (m, _, manager) = AdMatch();
        TimeScaleManager.Instance.OnClick();
        var spell = SpellFixtures.MakeSpell(m.World, new CountingEffect(5f, 10f), advert: true);
        m.Step();
        spell.OnClick();
        m.Step();
        Assert.Equal(0f, m.World.Clock.TimeScale);
        var input = (SimulatedInput)m.World.Input;
        // Held down through one whole frame, so that the pause menu has the chance to see the key.
        input.PressKey(Key.Escape);
        m.Step();
        input.ReleaseKey(Key.Escape);
        Assert.False(m.Hud.GetComponent<Velmora.Shell.PauseMenu>()!.IsOpen);
        AdWatch.Watch(m.Host);
        Assert.Equal(2f, m.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(Outcome.Skipped, RewardedAds.ClosedEarlyMessage)]
    [InlineData(Outcome.ShowFails, RewardedAds.NoAdMessage)]
    public void AReviveNotWatchedToTheEndKeepsTheDefeatPanelWithBothButtonsUsable(Outcome outcome, string message)
    {
        var (m, _, _) = AdMatch(outcome == Outcome.ShowFails ? AdServiceMode.FailShow : AdServiceMode.Local);
        m.Manager.GameOver();
        m.Hud.Revive();
        Finish(m, outcome);
        Assert.True(m.Hud.defeatShown);
        Assert.True(m.Hud.reviveInteractable);
        Assert.Equal(0f, m.World.Clock.TimeScale);
        Assert.Equal(message, Message(m.World));
        // Asked again, it plays again.
        m.Hud.Revive();
        m.Step();
        Assert.True(AdWatch.Service(m.World).IsShowing || outcome == Outcome.ShowFails);
    }

    [Fact]
    public void AReviveGrantedOnlyWhileItsOwnDefeatPanelOffersItNeverResumingAnythingElse()
    {
        var (m, _, manager) = AdMatch();
        m.Manager.GameOver();
        manager.RewardedAds.Revive();
        m.Step();
        // Meanwhile the defeat panel went away (the player resumed some other way): the reward must not unpause anything.
        m.Hud.DeactivateDefeatPanel();
        // Written by hand so that the clock is known to be stopped; a reward that resumed the
        // match would show as another value.
        m.World.Clock.TimeScale = 0f;
        AdWatch.Watch(m.Host);
        Assert.Equal(0f, m.World.Clock.TimeScale);

        // The second defeat offers no revive: a revive advertisement then pays nothing.
        m.Manager.GameOver();
        Assert.False(m.Hud.reviveInteractable);
        manager.RewardedAds.Revive();
        m.Step();
        AdWatch.Watch(m.Host);
        Assert.True(m.Hud.defeatShown);
        Assert.Equal(0f, m.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(AdServiceMode.Off)]
    [InlineData(AdServiceMode.FailInit)]
    public void WithoutAServiceTheManagerLogsAnErrorAndEveryRewardedControlSaysAdvertisementsAreNotAvailable(AdServiceMode mode)
    {
        List<(LogLevel level, string line)> log;
        MatchFixture m;
        RecordingAds ads;
        AdsManager manager;
        // The capture has to surround AdMatch because the error is logged while the match is set
        // up; the variables are declared outside so that they outlive the block.
        using (Log.Capture(out log)) (m, ads, manager) = AdMatch(mode);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.line.StartsWith("Ads cannot be initialised"));
        Assert.False(manager.Available);
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("load"));

        m.Manager.GameOver();
        m.Hud.Revive();
        Assert.Equal(AdsManager.NotAvailableMessage, Message(m.World));
        Assert.False(manager.RewardedAds.OfflineDouble(10));
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("show"));
        Assert.True(m.Hud.defeatShown);
    }

    [Fact]
    public void TheManagerStartsTheServiceOnceAndLoadsEveryPlacementInOrder()
    {
        var (m, ads, _) = AdMatch();
        // A second manager (the first scene loaded again) is a duplicate and starts nothing.
        Velmora.Scenes.Templates.AdsTemplate.Manager.Instantiate(m.World);
        m.Step(2);
        // The log is compared whole, so the order counts, and a second init or load from the
        // duplicate would make it fail.
        Assert.Equal(
            ["init 5731209 False", "load Interstitial_Android", "banner at BottomRight", "load banner Banner_Android",
             "load RewardedUnit", "load RewardedSpell", "load Revive_Android", "load Offline_Android"],
            ads.Calls);
    }
}
