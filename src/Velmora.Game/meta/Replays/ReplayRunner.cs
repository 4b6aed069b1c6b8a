using Velmora.Engine;
using Velmora.Scenes;

namespace Velmora.Scripts.Menu.Replays;

/// <summary>What playing a replay through came to.</summary>
public sealed record ReplayCheck(bool Matches, string Message, ReplayEnd? Reached);

/// <summary>
/// Plays a replay through with no window, frame by frame at the recorded frame lengths, on a throw-away store,
/// and tells whether it reached the recorded end (same winner, same final shares, same frame).
/// </summary>
public static class ReplayRunner
{
    /// <summary>A store for a replayed match: the player's colour and nothing else (no first-run panels, no progress of anyone's).</summary>
    public static MemorySettingsStore StoreFor(ReplayFile file)
    {
        var store = new MemorySettingsStore();
        store.SetInt("COLOR_IDX", file.ColourIndex);
        store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        store.SetInt(Tutorial.Key, 1);
        return store;
    }

    /// <summary>The match scene of a replay: the recorded board, name and colour, with the replay pressing the recorded controls.</summary>
    public static MatchSetup SetupFor(ReplayFile file) =>
        new(file.Map, file.PlayerName, file.BoardSeed) { Prepare = gm =>
        {
            if (gm.SceneObject.GetComponent<MatchReplay>() is not { } r) return;
            r.playback = file;
            ReplayOnScreen.Mark(gm);
        } };

    public static ReplayCheck Verify(ReplayFile file, int seed = 0)
    {
        if (file.End is not { } recorded) return new ReplayCheck(false, "The replay has no end to check: the match was not finished.", null);
        if (file.FrameTimes.Count == 0) return new ReplayCheck(false, "The replay holds no frames.", null);
        // No advertisements: a replayed match is never interrupted by one.
        var host = new HeadlessHost(new WorldOptions { Seed = seed, Settings = StoreFor(file), Ads = AdServiceSetup.Create(AdServiceMode.Off) }, file.FrameTimes[0]);
        var world = host.World;
        world.Scenes.Register(MatchScene.Name, MatchScene.Builder(SetupFor(file)));
        world.Scenes.LoadSceneNow(MatchScene.Name);
        var replay = GameManager.Instance.IsAlive() ? GameManager.Instance.SceneObject.GetComponent<MatchReplay>() : null;
        if (replay is null) return new ReplayCheck(false, "The replay's match could not be set up.", null);
        // Frame by frame at the recorded lengths; a few more, in case this build's match runs longer than the recorded one.
        for (int k = 0; k < file.FrameTimes.Count + 2 && replay.Ended is null; k++)
        {
            host.FrameTime = file.FrameTimes[Math.Min(k, file.FrameTimes.Count - 1)];
            host.Step(1);
        }
        var reached = replay.Ended;
        if (reached is null) return new ReplayCheck(false, $"The replay does not reproduce: the recorded match {recorded.Describe()}, this build's had not ended by then (recorded with build {file.Build}).", null);
        if (!reached.SameAs(recorded))
            return new ReplayCheck(false, $"The replay does not reproduce: the recorded match {recorded.Describe()}; this build's {reached.Describe()} (recorded with build {file.Build}).", reached);
        return new ReplayCheck(true, $"The replay reproduces: {reached.Describe()}.", reached);
    }
}
