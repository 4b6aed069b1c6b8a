using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>The board a "Replay this board" asked for: its kind, campaign level, board seed and difficulty.</summary>
public sealed record ReplayRequest(MapType Map, int Level, int BoardSeed, Difficulty Difficulty);

/// <summary>
/// Carries a replay across the scene load that ends a match: the end panel's "Replay this board" leaves a
/// request here and loads the first scene; the next match of that board kind takes it and builds the same
/// board again. It lives on an object of its own that survives scene loads.
/// </summary>
public sealed class BoardReplay : Singleton<BoardReplay>
{
    public ReplayRequest? Pending { get; private set; }

    protected override void OnRegistered() => KeepAliveAcrossScenes();

    /// <summary>Leaves <paramref name="request"/> for the next match of the world.</summary>
    public static void Request(World world, ReplayRequest request)
    {
        var keeper = HasInstance ? Instance : world.CreateObject("Board replay").AddComponent<BoardReplay>(_ => { });
        keeper.Pending = request;
    }

    /// <summary>The pending replay, without taking it (the menu looks here to start the match at once).</summary>
    public static ReplayRequest? Peek() => HasInstance ? Instance.Pending : null;

    /// <summary>A match of the replay's board kind takes the pending replay as its requested board, level and difficulty.</summary>
    public static void Listen(MatchEvents events) => events.MatchRequested.Listen(static (in MatchRequested e) =>
    {
        if (TakeFor(e.MapType) is not { } replay) return;
        var gm = e.Manager;
        gm.requestedBoardSeed ??= replay.BoardSeed;
        gm.requestedLevel ??= replay.Level;
        gm.requestedDifficulty ??= replay.Difficulty;
    });

    /// <summary>Takes the pending replay when it is for <paramref name="map"/>; a replay is used once.</summary>
    public static ReplayRequest? TakeFor(MapType map)
    {
        if (!HasInstance || Instance.Pending is not { } r) return null;
        Instance.Pending = null;
        return r.Map == map ? r : null;
    }
}
