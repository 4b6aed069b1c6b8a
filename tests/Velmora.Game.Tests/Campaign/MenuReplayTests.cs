/*
 * Records a match started from the menu and plays it back on a new world, comparing the two frame
 * by frame. The first loop drives the match with uneven frame times and upgrade clicks and writes
 * a line of state per frame; the second feeds the recorded frame times to the replay and writes
 * the same lines. The first line that differs shows where the replay left the match.
 */
using Velmora.Engine;
using Velmora.Scenes;
using Velmora.Scripts.Menu.Replays;

namespace Velmora.Game.Tests.Campaign;

/// <summary>A match started from the menu, where the world has run for a while, against its replay on a fresh world.</summary>
public class MenuReplayTests
{
    [Fact]
    public void AMatchStartedFromTheMenuReplaysFrameForFrameOnAFreshWorld()
    {
        var f = new Menu.MenuFixture();
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(global::Tutorial.Key, 1);
        f.Store.SetInt(GameManager.AdventureLevelKey, 2);
        f.Start();
        Assert.True(f.Click("play-campaign"));
        var gm = GameManager.Instance;
        var replay = gm.SceneObject.GetComponent<MatchReplay>()!;
        // The state compared each frame: the frame, the shared generator and the human's land.
        var trace = new List<string>();
        // Stops at the match's end or after 3000 frames, so the recording may be of a match still
        // going.
        for (int i = 0; i < 3000 && replay.Ended is null; i++)
        {
            // The remainder runs from 0 to 90, giving 30 to 120 frames a second in a fixed but
            // uneven order: frame 0 lasts 1/30 second, and frame 1, with remainder 2, lasts 1/32.
            f.Host.FrameTime = 1f / (30 + (i * 7919 % 91));
            f.Host.Step(1);
            if (i % 50 == 0) { var b = gm.gameUi!.SceneObject.GetComponentsInChildren<Button>(true).First(x => x.SceneObject.Name == "upgrade-" + (i / 50 % 4)); if (b.IsInteractable()) b.Click(); }
            trace.Add($"{replay.Frame} {f.World.Random.State} {gm.Players[0].ConqueredCubes.Count}");
        }
        var file = replay.Recording!;
        // The settings come from the recording, not from the menu's store.
        var host = new HeadlessHost(new WorldOptions { Seed = 0, Settings = ReplayRunner.StoreFor(file) }, f.Host.FrameTime);
        host.World.Scenes.Register(MatchScene.Name, MatchScene.Builder(ReplayRunner.SetupFor(file)));
        host.World.Scenes.LoadSceneNow(MatchScene.Name);
        var gm2 = GameManager.Instance;
        var r2 = gm2.SceneObject.GetComponent<MatchReplay>()!;
        var trace2 = new List<string>();
        for (int k = 0; k < trace.Count - 2; k++)
        {
            // Stays on the last recorded time if the recording holds fewer frames than the trace.
            host.FrameTime = file.FrameTimes[Math.Min(k, file.FrameTimes.Count - 1)];
            host.Step(1);
            trace2.Add($"{r2.Frame} {host.World.Random.State} {gm2.Players[0].ConqueredCubes.Count}");
        }
        // Counts the equal lines before the first difference. The second trace is two lines
        // shorter, so a full match gives trace.Count - 2.
        int i0 = trace.Zip(trace2).TakeWhile(p => p.First == p.Second).Count();
        // The message is built even when the check passes, and i0 is then one past the end of
        // trace2; the Math.Min calls keep the indexes in range.
        Assert.True(i0 >= trace.Count - 2, $"diverge at {i0}: {(i0 > 0 ? trace[i0 - 1] : "")} | {trace[Math.Min(i0, trace.Count - 1)]} vs {trace2[Math.Min(i0, trace2.Count - 1)]}");
    }
}
