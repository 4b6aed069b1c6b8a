using Velmora.Engine;
using Velmora.Scenes;
using Velmora.Scripts.Menu.Replays;

namespace Velmora.Game.Tests.Campaign;

/// <summary>
/// A match started from the menu starts in the middle of a frame of the menu's, as a player's click comes: what the
/// match's setup moves by that frame's time (the castle cubes rising as they are taken) must move as far again
/// when the replay sets the match up on a fresh world, or the first units meet the board elsewhere and the replay
/// becomes another match.
/// </summary>
public class MenuStartedReplayTests
{
    /// <summary>Clicks the campaign's Play from the frame's updates, once, as the event system delivers a click.</summary>
    private sealed class PlayClicker : Component
    {
        public Button? play;

        protected override void OnUpdate()
        {
            if (play is null) return;
            var b = play;
            play = null;
            b.Click();
        }
    }

    private static ReplayFile RecordFromMenu(int seed, float menuFrame, float speed)
    {
        var store = new MemorySettingsStore();
        store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        store.SetInt(Tutorial.Key, 1);
        store.SetInt(GameManager.AdventureLevelKey, 2);
        var host = new HeadlessHost(new WorldOptions { Seed = seed, Settings = store, Ads = AdServiceSetup.Create(AdServiceMode.Off) }, menuFrame);
        GameScenes.Register(host.World);
        host.World.Scenes.LoadSceneNow(MenuScene.Name);
        host.Step(3);
        // The last match on screen may have left the game sped up: the menu's frames run at that speed.
        host.World.Clock.TimeScale = speed;
        var play = host.World.Roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: false)).First(b => b.SceneObject.Name == "play-campaign");
        host.World.CreateObject("Clicker").AddComponent<PlayClicker>(c => c.play = play);
        host.Step(1);
        var gm = GameManager.Instance;
        Assert.True(gm.IsAlive(), "the campaign's Play started no match");
        var replay = gm.SceneObject.GetComponent<MatchReplay>()!;
        var rng = new SeededRandom(seed * 7919 + 1);
        var buttons = gm.gameUi!.SceneObject.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => b.SceneObject.Name.StartsWith("upgrade-", StringComparison.Ordinal) || b.SceneObject.Name.StartsWith("card-", StringComparison.Ordinal)).ToArray();
        for (int f = 0; f < 100_000 && replay.Ended is null; f++)
        {
            host.FrameTime = 1f / rng.Next(30, 121);
            if (f % 7 == 0)
            {
                var b = buttons[rng.Next(0, buttons.Length)];
                if (b.IsActiveAndEnabled && b.IsInteractable()) b.Click();
            }
            host.Step(1);
        }
        Assert.NotNull(replay.Ended);
        return replay.Recording!;
    }

    [Theory]
    [InlineData(1, 1f / 90f, 1f)]
    [InlineData(2, 1f / 40f, 1f)]
    [InlineData(3, 1f / 90f, 1f)]
    [InlineData(4, 1f / 60f, 1f)]
    [InlineData(5, 1f / 40f, 1f)]
    [InlineData(6, 1f / 60f, 1f)]
    [InlineData(7, 1f / 40f, 1f)]
    [InlineData(8, 1f / 60f, 1f)]
    public void AMatchStartedFromTheMenuPlaysBackToTheSameEnd(int seed, float menuFrame, float speed)
    {
        var file = RecordFromMenu(seed, menuFrame, speed);
        var read = ReplayFile.Read(file.Write(), out var problem);
        Assert.True(read is not null, problem);
        var check = ReplayRunner.Verify(read);
        Assert.True(check.Matches, check.Message);
    }

    [Fact]
    public void TheClockGivesBackTheGameTimeOfTheFrameUnderWay()
    {
        var clock = new World(new WorldOptions()).Clock;
        var moment = new ClockMoment(6.5, 2.25, 6.48, 0.0125, 1f / 48f);
        clock.Moment = moment;
        Assert.Equal(moment, clock.Moment);
        Assert.Equal(1f / 48f, clock.DeltaTime);
    }
}
