using Velmora.Engine;
using Velmora.Scenes;
using Velmora.Scripts.Menu.Replays;

namespace Velmora.Game.Tests.Campaign;

/// <summary>
/// Whole matches recorded and played back: a scripted human presses random controls at random frames of random
/// lengths (as a window's frames come), the recording plays back to the same end, and damaged files are refused.
/// </summary>
public class ReplayTests
{
    /// <summary>The controls a player presses in a match.</summary>
    private static readonly string[] Presses =
        ["upgrade-0", "upgrade-1", "upgrade-2", "upgrade-3", "spell-0", "spell-1", "spell-2", "spell-3", "speed", "card-0", "card-1", "card-2"];

    /// <summary>A player who presses something that can be pressed now every few frames, mostly upgrades, from the frame's updates as input arrives.</summary>
    private sealed class RandomHuman : Component
    {
        public SeededRandom? rng;
        public Button[] buttons = [];

        protected override void OnUpdate()
        {
            if (rng is null) return;
            // Now and then the units are sent at the nearest enemy castle, as the rally does from the pointer or the view.
            if (rng.Next(0, 300) == 0 && Rally.HasInstance && Rally.NearestEnemyCastle() is { } castle)
                Rally.Instance.RallyAt(castle);
            if (rng.Next(0, 6) != 0) return;
            var b = buttons[rng.Next(0, rng.Next(0, 3) == 0 ? buttons.Length : 4)];
            if (b.IsActiveAndEnabled && b.IsInteractable()) b.Click();
        }
    }

    /// <summary>Plays and records one match of seed <paramref name="seed"/>: random frame lengths and random presses, until it ends.</summary>
    internal static ReplayFile Record(int seed, MapType map = MapType.Adventure, int level = 2, int maxFrames = 150_000)
    {
        var rng = new SeededRandom(seed * 7919 + 1);
        var store = new MemorySettingsStore();
        store.SetInt(GameManager.AdventureLevelKey, level);
        var host = new HeadlessHost(new WorldOptions { Seed = seed, Settings = store }, 1f / 60f);
        host.World.Scenes.Register(MatchScene.Name, MatchScene.Builder(new MatchSetup(map, "Tester")));
        host.World.Scenes.LoadSceneNow(MatchScene.Name);
        var gm = GameManager.Instance;
        var replay = gm.SceneObject.GetComponent<MatchReplay>()!;
        var buttons = gm.gameUi!.SceneObject.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => Presses.Contains(b.SceneObject.Name)).OrderBy(b => Array.IndexOf(Presses, b.SceneObject.Name)).ToArray();
        host.World.CreateObject("Random human").AddComponent<RandomHuman>(h => { h.rng = new SeededRandom(seed * 31 + 7); h.buttons = buttons; });
        for (int f = 0; f < maxFrames && replay.Ended is null; f++)
        {
            host.FrameTime = 1f / rng.Next(30, 121);
            host.Step(1);
        }
        Assert.NotNull(replay.Ended);
        return replay.Recording!;
    }

    public static IEnumerable<object[]> Seeds() =>
        Enumerable.Range(1, int.TryParse(Environment.GetEnvironmentVariable("VELMORA_REPLAY_MATCHES"), out var n) && n > 0 ? n : 3).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ARecordedMatchPlaysBackToTheSameEnd(int seed)
    {
        var file = Record(seed);
        Assert.Contains(file.Actions, a => MatchReplay.Deferred(a.Control));
        Assert.Contains(file.Actions, a => a.Control.StartsWith(MatchReplay.RallyPrefix, StringComparison.Ordinal));
        // Through the file's text, as a replay on disk is read.
        var read = ReplayFile.Read(file.Write(), out var problem);
        Assert.True(read is not null, problem);
        var check = ReplayRunner.Verify(read);
        Assert.True(check.Matches, check.Message);
        Assert.Equal(file.End!.HumanWon, check.Reached!.HumanWon);
    }

    [Fact]
    public void AReplayThatNoLongerReproducesSaysSoInsteadOfShowingAnotherMatch()
    {
        var file = Record(4);
        // Another board under the same presses is another match: the check must fail and say what it saw.
        var other = ReplayFile.Read(file.Write().Replace("board-seed " + file.BoardSeed, "board-seed " + (file.BoardSeed + 1)), out _);
        Assert.Null(other);
        var moved = new ReplayFile
        {
            Build = file.Build, Map = file.Map, Level = file.Level, Difficulty = file.Difficulty, BoardSeed = file.BoardSeed + 1,
            RandomState = file.RandomState, PlayerName = file.PlayerName, ColourIndex = file.ColourIndex, FrameTimes = file.FrameTimes,
            Actions = file.Actions, End = file.End,
        };
        var check = ReplayRunner.Verify(ReplayFile.Read(moved.Write(), out _)!);
        Assert.False(check.Matches);
        Assert.StartsWith("The replay does not reproduce: the recorded match", check.Message);
    }

    public enum Damage { ByteChanged, LineRemoved, Truncated, Empty, NotAReplay, OtherFormat }

    [Theory]
    [InlineData(Damage.ByteChanged, "it is damaged")]
    [InlineData(Damage.LineRemoved, "it is damaged")]
    [InlineData(Damage.Truncated, "it is cut short")]
    [InlineData(Damage.Empty, "it is not a Velmora replay")]
    [InlineData(Damage.NotAReplay, "it is not a Velmora replay")]
    [InlineData(Damage.OtherFormat, "it was written in another replay format")]
    public void ADamagedFileIsRefusedWithWhatIsWrong(Damage damage, string says)
    {
        var file = new ReplayFile
        {
            Build = "1.0", Map = MapType.Adventure, Level = 3, Difficulty = Difficulty.Normal, BoardSeed = 77, RandomState = (1, 2, 3, 4),
            PlayerName = "Tester", FrameTimes = [0.016f, 0.016f, 0.02f], Actions = [new(1, "upgrade-0"), new(2, "speed")],
            End = new ReplayEnd(true, 3, [80f, 20f]),
        };
        var text = file.Write();
        Assert.NotNull(ReplayFile.Read(text, out _));
        string damaged = damage switch
        {
            Damage.ByteChanged => text.Replace("upgrade-0", "upgrade-1"),
            Damage.LineRemoved => string.Join("\n", text.Split('\n').Where(l => !l.StartsWith("press 2"))),
            Damage.Truncated => text[..(text.Length / 2)],
            Damage.Empty => "",
            Damage.NotAReplay => "\u0089PNG\r\n",
            Damage.OtherFormat => Resign(text.Replace(ReplayFile.Magic + " 1", ReplayFile.Magic + " 9")),
            _ => text,
        };
        Assert.Null(ReplayFile.Read(damaged, out var problem));
        Assert.StartsWith(says, problem);
    }

    /// <summary>Gives a changed body a checksum that fits it again, to reach the checks behind the checksum.</summary>
    private static string Resign(string text)
    {
        var body = text[..text.LastIndexOf("crc ", StringComparison.Ordinal)];
        return body + "crc " + ReplayFile.Crc32(System.Text.Encoding.UTF8.GetBytes(body)).ToString("x8") + "\n";
    }
}

/// <summary>"Watch replay" in the game itself: the match just played comes back on a store of its own.</summary>
public class WatchReplayTests
{
    [Fact]
    public void WatchReplayPlaysTheMatchOnAThrowAwayStoreAndGivesThePlayersStoreBack()
    {
        var f = new Menu.MenuFixture();
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(global::Tutorial.Key, 1);
        f.Start();
        Assert.True(f.Click("play-campaign"));
        f.Host.Step(30);
        var gm = GameManager.Instance;
        Assert.False(f.Find("hud-watch").GetComponent<Button>()!.interactable);
        ((AiPlayer)gm.Players[1]).Castles[0].Conquer(gm.Players[0], null);
        f.Host.Step(2);
        int gold = f.Store.GetInt("COINS");
        Assert.True(f.Click("hud-watch"));
        Assert.True(f.Host.RunUntil(() => f.World.Scenes.ActiveSceneName == ReplayWatch.SceneName && GameManager.Instance.IsAlive() && GameManager.Instance != gm, 600));
        var replayed = GameManager.Instance;
        var playback = replayed.SceneObject.GetComponent<MatchReplay>()!;
        Assert.NotNull(playback.playback);
        Assert.NotSame(f.Store, f.World.Settings);
        Assert.Equal(gm.BoardSeed, replayed.BoardSeed);
        f.Host.Step(60);
        Assert.True(playback.Frame > 30);
        // Whatever the replayed match pays stays in its own store, and it earns no achievement (nor its toast).
        Assert.Null(replayed.SceneObject.GetComponent<Scripts.Menu.Achievements.AchievementTracker>()!.Match);
        replayed.GameWin();
        Assert.Equal(gold, f.Store.GetInt("COINS"));
        Assert.True(f.Click("hud-continue"));
        Assert.True(f.Host.RunUntil(() => f.World.Scenes.ActiveSceneName == Scenes.MenuScene.Name && !Scripts.Util.LoadingScreen.Instance.IsShowing, 800));
        Assert.Same(f.Store, f.World.Settings);
        Assert.Null(f.World.FrameSource);
    }
}
