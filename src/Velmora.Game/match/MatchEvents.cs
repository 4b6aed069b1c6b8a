using Velmora.Engine;
using Velmora.Spells;

namespace Velmora;

/// <summary>
/// A match has been asked for, before anything of it is decided: a replay can still name the board, the level
/// and the difficulty (the manager's requested values).
/// </summary>
public readonly record struct MatchRequested(GameManager Manager, MapType MapType);

/// <summary>
/// A match is about to be built: the map and the campaign level are known, the board is not made yet. The HUD
/// comes into being here.
/// </summary>
public readonly record struct MatchStarting(GameManager Manager, MapType MapType, int Level);

/// <summary>The board is built and every player stands on it (the human first in the manager's players).</summary>
public readonly record struct MatchStarted(GameManager Manager);

/// <summary>A cube has left <paramref name="From"/>'s territory (it is being taken, or it went away with the board).</summary>
public readonly record struct CubeLeft(Cube Cube, PlayerBase From);

/// <summary>A cube has changed hands; raised once the new owner has been paid.</summary>
/// <param name="From">The previous owner, or none for a cube nobody held.</param>
/// <param name="Unit">The unit that touched the cube, or none (a castle start, a hand-over, a spell, a neighbour conquest).</param>
/// <param name="CoinsPaid">What the new owner earned for it, both incomes together.</param>
public readonly record struct CubeTaken(Cube Cube, PlayerBase? From, PlayerBase To, Unit? Unit, int CoinsPaid);

/// <summary>A player's match coins were written, whether or not the amount changed.</summary>
public readonly record struct CoinsChanged(PlayerBase Player, int Before, int After);

/// <summary>A castle was struck by <paramref name="Conqueror"/>; <paramref name="Final"/> when it ends its owner for good.</summary>
public readonly record struct CastleFell(CastleCube Castle, PlayerBase Victim, PlayerBase Conqueror, bool Final);

/// <summary>A computer player is out of the match: its units are gone and its cubes are passing to the conqueror.</summary>
public readonly record struct PlayerEliminated(PlayerBase Player, PlayerBase Conqueror);

/// <summary>A level of upgrade <paramref name="Id"/> was bought for <paramref name="Cost"/> coins; <paramref name="Level"/> is the new level.</summary>
public readonly record struct UpgradeBought(PlayerBase Player, int Id, int Level, int Cost);

/// <summary>One of the human's spells, <paramref name="Name"/> as its card reads, started its active period; <paramref name="Sound"/> is its row's.</summary>
public readonly record struct SpellCast(string Name, SpellEffect? Effect, SoundEffect? Sound);

/// <summary>The human's experience toward the next level changed: <paramref name="Xp"/> of <paramref name="Need"/>.</summary>
public readonly record struct ExperienceChanged(int Xp, int Need);

/// <summary>The human's level within the match rose to <paramref name="Level"/>.</summary>
public readonly record struct LevelRose(int Level);

/// <summary>The human's castle fell; the match is paused behind the defeat panel.</summary>
public readonly record struct MatchLost(bool ReviveOffered, PlayerBase? Conqueror);

/// <summary>The last computer player is out.</summary>
public readonly record struct MatchWon(MapType MapType, int Level);

/// <summary>A revive was granted: the defeat panel is down and the match runs again.</summary>
public readonly record struct MatchResumed();

/// <summary>Puts one listener's handlers on a match's events; the scene data lists them in the order they hear.</summary>
public delegate void MatchListener(MatchEvents events);

/// <summary>How a listener takes an event: by reference, so raising copies nothing.</summary>
public delegate void MatchHandler<T>(in T e) where T : struct;

/// <summary>
/// One kind of match event: its listeners in the order they were added, called one after another on the
/// caller's thread. Raising allocates nothing: the list is an array replaced on every change, so a listener
/// that adds or removes listeners while an event is being raised changes only the next raise.
/// </summary>
public sealed class MatchEvent<T> where T : struct
{
    private MatchHandler<T>[] handlers = [];

    public MatchEvent(string name) => Name = name;

    public string Name { get; }

    public int ListenerCount => handlers.Length;

    public void Listen(MatchHandler<T> handler)
    {
        var next = new MatchHandler<T>[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void Forget(MatchHandler<T> handler)
    {
        int i = Array.IndexOf(handlers, handler);
        if (i < 0) return;
        var next = new MatchHandler<T>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    /// <summary>Calls every listener in order. One that throws is logged and the rest still hear the event.</summary>
    public void Raise(in T e)
    {
        var current = handlers;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](in e);
            }
            catch (Exception ex)
            {
                Log.Error($"A listener of {Name} failed and was skipped: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}

/// <summary>
/// What happens in one match, announced by the rules as it happens: the HUD, the effects, the sounds, the
/// statistics and the rewards listen instead of being called. The match manager makes a fresh one at every
/// match start, so nothing heard in one match carries into the next.
/// </summary>
public sealed class MatchEvents
{
    public readonly MatchEvent<MatchRequested> MatchRequested = new(nameof(MatchRequested));
    public readonly MatchEvent<MatchStarting> MatchStarting = new(nameof(MatchStarting));
    public readonly MatchEvent<MatchStarted> MatchStarted = new(nameof(MatchStarted));
    public readonly MatchEvent<CubeLeft> CubeLeft = new(nameof(CubeLeft));
    public readonly MatchEvent<CubeTaken> CubeTaken = new(nameof(CubeTaken));
    public readonly MatchEvent<CoinsChanged> CoinsChanged = new(nameof(CoinsChanged));
    public readonly MatchEvent<CastleFell> CastleFell = new(nameof(CastleFell));
    public readonly MatchEvent<PlayerEliminated> PlayerEliminated = new(nameof(PlayerEliminated));
    public readonly MatchEvent<UpgradeBought> UpgradeBought = new(nameof(UpgradeBought));
    public readonly MatchEvent<SpellCast> SpellCast = new(nameof(SpellCast));
    public readonly MatchEvent<ExperienceChanged> ExperienceChanged = new(nameof(ExperienceChanged));
    public readonly MatchEvent<LevelRose> LevelRose = new(nameof(LevelRose));
    public readonly MatchEvent<MatchLost> MatchLost = new(nameof(MatchLost));
    public readonly MatchEvent<MatchWon> MatchWon = new(nameof(MatchWon));
    public readonly MatchEvent<MatchResumed> MatchResumed = new(nameof(MatchResumed));

    /// <summary>The events of the running match in the current world, or none outside a match.</summary>
    public static MatchEvents? Current
    {
        get
        {
            var gm = GameManager.Instance;
            return gm.IsAlive() ? gm.Events : null;
        }
    }
}
