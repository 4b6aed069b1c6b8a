using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The match's record for the statistics view and `velmora simulate --stats`: every player's share of the
/// board once a second of game time, the moments castles fell, and each player's <see cref="PlayerStats"/>.
/// Samples go into rings allocated at the start (one per player and one of times) that double when a long match
/// fills them, up to <see cref="MaxSamples"/> (a day of play); only past that does a match overwrite its oldest
/// seconds. A sample reads each player's cube count, never the board, and allocates nothing between doublings.
/// </summary>
public sealed class MatchStatistics : Component
{
    /// <summary>Game seconds between two samples.</summary>
    public const float SampleInterval = 1f;

    /// <summary>Room allocated per player at the start: an hour of play.</summary>
    public const int DefaultCapacity = 3600;

    /// <summary>The most samples a record grows to: a day of play, a few megabytes with eleven players.</summary>
    public const int MaxSamples = 24 * 3600;

    // Fixed steps sum in floats: fifty steps of 0.02 s can fall a hair short of a second.
    private const double StepSlack = 1e-4;

    /// <summary>A castle fell: <see cref="Player"/> lost it to <see cref="By"/>; <see cref="Final"/> when that put the player out.</summary>
    public readonly record struct Mark(double Seconds, int Player, int By, bool Final);

    private PlayerBase[] players = [];
    private PlayerStats[] stats = [];
    private string[] names = [];
    private Rgba[] colours = [];
    private float[][] shares = [];
    private double[] times = [];
    private int start, count, limit;
    private double sinceSample;
    private int boardCubes;
    private BoardShares boardShares = null!;
    private readonly List<Mark> marks = new();

    public MapType Map { get; private set; }
    public int Level { get; private set; }
    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;
    public int BoardSeed { get; private set; }

    /// <summary>Game seconds since the match started (physics time: it stands still while paused).</summary>
    public double Elapsed { get; private set; }

    public bool IsFinished { get; private set; }
    public bool IsStarted => players.Length > 0;

    public int PlayerCount => players.Length;
    public int Capacity => times.Length;

    /// <summary>Samples held, oldest first; at most the record's limit.</summary>
    public int SampleCount => count;

    public IReadOnlyList<Mark> Marks => marks;

    /// <summary>
    /// Starts the record with the players in match order (the human first) and takes the first sample. The rings
    /// start with room for <paramref name="capacity"/> samples and grow to <paramref name="limit"/> before the
    /// oldest are dropped.
    /// </summary>
    public void Begin(IReadOnlyList<PlayerBase> matchPlayers, int cubesOnBoard, MapType map, int level, Difficulty difficulty, int boardSeed, int capacity = DefaultCapacity, int limit = MaxSamples, BoardShares? boardShare = null)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "A record needs room for one sample.");
        this.limit = Math.Max(limit, capacity);
        int n = matchPlayers.Count;
        players = new PlayerBase[n];
        stats = new PlayerStats[n];
        names = new string[n];
        colours = new Rgba[n];
        shares = new float[n][];
        for (int i = 0; i < n; i++)
        {
            var p = matchPlayers[i];
            players[i] = p;
            stats[i] = p.Stats;
            p.Stats.Index = i;
            names[i] = p.PlayerName;
            colours[i] = p.PlayerColors.unitColor;
            shares[i] = new float[capacity];
        }
        times = new double[capacity];
        marks.Clear();
        marks.Capacity = Math.Max(marks.Capacity, n + 1);
        start = count = 0;
        sinceSample = 0;
        Elapsed = 0;
        IsFinished = false;
        boardCubes = cubesOnBoard;
        boardShares = boardShare is { } given && given.PlayerCount == n ? given : new BoardShares(matchPlayers, cubesOnBoard);
        Map = map;
        Level = level;
        Difficulty = difficulty;
        BoardSeed = boardSeed;
        Sample();
    }

    protected override void OnFixedUpdate()
    {
        if (!IsStarted || IsFinished) return;
        float dt = Time.fixedDeltaTime;
        Elapsed += dt;
        sinceSample += dt;
        if (sinceSample >= SampleInterval - StepSlack)
        {
            sinceSample -= SampleInterval;
            Sample();
        }
    }

    /// <summary>One sample of every player's share now; the oldest is dropped when the rings are full.</summary>
    public void Sample()
    {
        if (!IsStarted) return;
        if (count == times.Length && count < limit) Grow();
        int capacity = times.Length;
        int slot;
        if (count < capacity) slot = (start + count++) % capacity;
        else
        {
            slot = start;
            start = (start + 1) % capacity;
        }
        times[slot] = Elapsed;
        for (int i = 0; i < players.Length; i++) shares[i][slot] = ShareNow(i);
    }

    /// <summary>The share of the board player <paramref name="i"/> holds this moment, in percent.</summary>
    public float ShareNow(int i)
    {
        return boardShares.Of(i);
    }

    /// <summary><paramref name="victim"/>'s castle fell to <paramref name="by"/>; <paramref name="final"/> when the victim is out for good.</summary>
    public void CastleFell(PlayerBase victim, PlayerBase? by, bool final)
    {
        if (!IsStarted || IsFinished) return;
        int v = IndexOf(victim), b = IndexOf(by);
        if (v < 0) return;
        if (b >= 0) stats[b].CastlesTaken++;
        if (final)
        {
            stats[v].EliminatedAt = Elapsed;
            stats[v].EliminatedBy = b;
        }
        marks.Add(new Mark(Elapsed, v, b, final));
    }

    /// <summary>
    /// The match is over: a last sample at this moment, and nothing more is recorded. The table is frozen too:
    /// the cubes of the last castle still pass to the winner after the end, and must not count.
    /// </summary>
    public void Finish()
    {
        if (!IsStarted || IsFinished) return;
        // An end in the same step as a regular sample keeps that one.
        if (count == 0 || SampleTime(count - 1) < Elapsed) Sample();
        for (int i = 0; i < stats.Length; i++) stats[i] = stats[i].Snapshot();
        IsFinished = true;
    }

    /// <summary>Game seconds of sample <paramref name="k"/> (0 = the oldest held).</summary>
    public double SampleTime(int k) => times[Slot(k)];

    /// <summary>Player <paramref name="player"/>'s share of the board in sample <paramref name="k"/>, in percent.</summary>
    public float Share(int player, int k) => shares[player][Slot(k)];

    public string PlayerName(int player) => names[player];
    public Rgba Colour(int player) => colours[player];
    public PlayerStats Stats(int player) => stats[player];
    public bool IsHuman(int player) => player == 0;

    /// <summary>The largest share of the board the player held at any moment, in percent.</summary>
    public float PeakShare(int player) => boardCubes <= 0 ? 0f : stats[player].PeakCubes * 100f / boardCubes;

    /// <summary>Game seconds the player stayed in: to its elimination, or to now.</summary>
    public double SurvivedSeconds(int player) => stats[player].IsEliminated ? stats[player].EliminatedAt : Elapsed;

    public int IndexOf(PlayerBase? p)
    {
        if (p is null) return -1;
        for (int i = 0; i < players.Length; i++)
            if (ReferenceEquals(players[i], p)) return i;
        return -1;
    }

    // The rings are full but may grow: the samples move, oldest first, into rings twice as large.
    private void Grow()
    {
        int room = (int)Math.Min((long)times.Length * 2, limit);
        times = Unrolled(times, room);
        for (int i = 0; i < shares.Length; i++) shares[i] = Unrolled(shares[i], room);
        start = 0;
    }

    private T[] Unrolled<T>(T[] ring, int room)
    {
        var grown = new T[room];
        for (int k = 0; k < count; k++) grown[k] = ring[(start + k) % ring.Length];
        return grown;
    }

    private int Slot(int k)
    {
        if ((uint)k >= (uint)count) throw new ArgumentOutOfRangeException(nameof(k));
        return (start + k) % times.Length;
    }
}
