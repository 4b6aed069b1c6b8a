/*
 * Plays headless matches with a recording audio device in place of a real one and checks which
 * sounds and music the game asks for. Heard builds the match and its audio object, the tests then
 * act on the match through spawns, clicks, conquests or cards, and the device's list of plays is
 * counted by effect name. Music is read from the world's sound and from the music director's
 * state. Some actions sound within the call itself, while others are checked after a frame.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scripts.Game.Player.UpgradeCards;

namespace Velmora.Game.Tests.Sound;

/// <summary>A headless match heard through a recording device: the game's actions make their sounds.</summary>
public class MatchSoundTests
{
    /// <summary>
    /// The device, the control sounds and the audio object go in through the before callback, which
    /// receives the match's world. The device is returned beside the match so that a test can count
    /// what was played.
    /// </summary>
    private static (MatchFixture m, RecordingAudio dev) Heard(int seed = 7)
    {
        var dev = new RecordingAudio { MusicLength = 4.5f };
        var m = new MatchFixture(MatchFixture.Rows(24, 12, (1, 1), (20, 9)), 2, seed: seed, before: w =>
        {
            w.Audio = dev;
            GameSounds.HookControls(w);
            w.CreateObject("audio").AddComponent<MatchAudio>(_ => { });
        });
        return (m, dev);
    }

    private static int Count(RecordingAudio dev, string effect) => dev.Plays.Count(p => p.Effect == effect);

    [Fact]
    public void TheHumansUnitsPopWithinTheVoiceCapAndTheMatchThemePlays()
    {
        var (m, dev) = Heard();
        // A crowd of the human's units, so many take cubes in the same moments.
        for (int i = 0; i < 40; i++) m.Human.SpawnUnit();
        int most = 0;
        // Samples the number of pop voices after each frame and keeps the highest. Comparing that
        // with MaxVoices for equality shows both that the crowd reached the cap and that it was
        // not passed.
        m.Host.AfterFrame += () => most = Math.Max(most, m.World.Sound.VoicesOf(SoundTable.CoinPop));
        m.Seconds(20f);
        Assert.Equal("match-theme", m.World.Sound.MusicName);
        Assert.True(dev.Last("match-theme").Playing);
        Assert.True(Count(dev, "coin-pop") > 20);
        Assert.True(Count(dev, "enemy-pop") > 0);
        Assert.Equal(SoundTable.CoinPop.MaxVoices, most);
        // Placed with the camera for ears: a pop plays under the pop's full level unless right below it.
        Assert.All(dev.Plays.Where(p => p.Effect == "coin-pop"), p => Assert.InRange(p.Volume, 0.002f, SoundTable.CoinPop.Volume * 0.8f + 1e-4f));
    }

    [Fact]
    public void AClickOnAnUpgradeClicksAndBuysAndAClickWithoutTheCoinsIsRefused()
    {
        var (m, dev) = Heard();
        var input = (SimulatedInput)m.World.Input;
        // Two clicks on the same upgrade and then a quit, timed in seconds. The purse is set below
        // to the price of one purchase, so the first click buys and the second is refused.
        var runner = new ScriptRunner(InputScript.Parse("0.1 click upgrade-1\n0.4 click upgrade-1\n0.7 quit"), input);
        m.Host.AfterFrame += () => runner.AfterFrame(m.World, input.ScreenWidth, input.ScreenHeight);
        m.Human.Coins = m.Human.upgrades.upgradesDictionary[1].GetUpgradeCost();
        // The run is bounded, so a script that never finished would fail here instead of hanging
        // the test.
        Assert.True(m.Host.RunUntil(() => runner.ShouldStop, 100));
        Assert.Null(runner.Error);
        Assert.Equal(1, Count(dev, "ui-click"));
        Assert.Equal(1, Count(dev, "purchase"));
        Assert.Equal(1, Count(dev, "refusal"));
        // The computer players buy too, in silence.
        m.Ai().Coins = 1_000_000;
        int before = Count(dev, "purchase");
        // Upgrades the computer player directly and compares with the count taken just before, so
        // the human's earlier purchase does not blur the result.
        m.Ai().upgrades.upgradesDictionary[0].Upgrade();
        Assert.Equal(before, Count(dev, "purchase"));
    }

    [Fact]
    public void ATakenCastleFallsTheOpponentIsEliminatedAndTheVictoryStingPlays()
    {
        var (m, dev) = Heard();
        m.Step(10);
        // The computer player's castle is its hold on the match: losing it eliminates that player
        // and, with no other opponent left, wins the match for the human.
        m.Ai().Castles[0].Conquer(m.Human, null);
        m.Step();
        Assert.Equal(1, Count(dev, "castle-fall"));
        Assert.Equal(1, Count(dev, "player-eliminated"));
        Assert.Equal("victory", m.World.Sound.MusicName);
        Assert.Equal(MusicState.Victory, MusicDirector.For(m.World).State);
    }

    [Fact]
    public void TheHumansFallingCastlePlaysTheDefeatStingAndARevivePlaysTheMatchAgain()
    {
        var (m, dev) = Heard();
        m.Step(10);
        m.Human.Castles[0].Conquer(m.Ai(), null);
        // No frame runs between the conquest and these checks, so the fall and the defeat music
        // must start within the call, as must the return to the match theme on reviving.
        Assert.Equal(1, Count(dev, "castle-fall"));
        Assert.Equal("defeat", m.World.Sound.MusicName);
        m.Manager.Revive();
        Assert.Equal("match-theme", m.World.Sound.MusicName);
    }

    [Fact]
    public void ALevelRiseAndAPickedCardEachPlayTheirSoundAndTheCardsSpellItsOwn()
    {
        var (m, dev) = Heard();
        m.Step(5);
        var levels = LevelManager.Instance;
        levels.XpValue = levels.XpValue + levels.GetXpNeededForNextLevel();
        Assert.Equal(1, Count(dev, "level-up"));
        var cards = CardSelectionManager.Instance;
        Assert.True(cards.IsOpen);
        // Slots may be switched off, so the first active one is taken. Its card's sound is read
        // before the click, which closes the choice.
        var slot = cards.cardUis.First(c => c.SceneObject.ActiveSelf);
        var spellSound = slot.Card!.sound;
        slot.OnClick();
        Assert.Equal(1, Count(dev, "card-picked"));
        Assert.NotNull(spellSound);
        Assert.Equal(1, Count(dev, spellSound!.Name));
    }

    [Fact]
    public void WithNoDeviceAWholeMatchMakesNoAudioCall()
    {
        var dev = new RecordingAudio { Available = false };
        var m = new MatchFixture(MatchFixture.Rows(24, 12, (1, 1), (20, 9)), 2, before: w =>
        {
            w.Audio = dev;
            GameSounds.HookControls(w);
            w.CreateObject("audio").AddComponent<MatchAudio>(_ => { });
        });
        m.Seconds(10f);
        m.Ai().Castles[0].Conquer(m.Human, null);
        m.Seconds(6f);
        // Calls must stay at 0 through ordinary play, a conquest and the six seconds after it, so
        // a missing device is left alone rather than called and ignored.
        Assert.Equal(0, dev.Calls);
        // The same conquest moves the director to Victory when a device is present; without one it
        // stays in its starting state.
        Assert.Equal(MusicState.Menu, MusicDirector.For(m.World).State);
    }
}
