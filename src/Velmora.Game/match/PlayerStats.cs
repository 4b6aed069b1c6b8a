namespace Velmora;

/// <summary>
/// What one player did in a match, counted as it happens: every count is a plain field raised by the code
/// that does the thing, so keeping them costs nothing on the conquest path.
/// </summary>
public sealed class PlayerStats
{
    /// <summary>Land only counts as "the most held" for the held-ground figure from this many cubes on, so the
    /// first few cubes changing hands around a fresh castle do not count as losing ground.</summary>
    public const int HeldGroundFromCubes = 10;

    /// <summary>Position of the player in the match's player list at its start (0 is the human).</summary>
    public int Index = -1;

    /// <summary>Cubes that became this player's, however they were taken (its base castle included).</summary>
    public int CubesTaken;

    /// <summary>Castles of other players this player brought down.</summary>
    public int CastlesTaken;

    /// <summary>The most cubes held at once.</summary>
    public int PeakCubes;

    /// <summary>Every coin that came in (cubes, spells), spending not subtracted.</summary>
    public long CoinsEarned;

    public int UpgradesBought;

    public int SpellsCast;

    /// <summary>The least land held as a share of the most held before it (0..1), once that reached <see cref="HeldGroundFromCubes"/>; 1 until then.</summary>
    public float LowestOfBest = 1f;

    /// <summary>Game seconds into the match when the player was eliminated; negative while it is in.</summary>
    public double EliminatedAt = -1;

    /// <summary>Index of the player that took the castle; -1 while it is in.</summary>
    public int EliminatedBy = -1;

    public bool IsEliminated => EliminatedAt >= 0;

    /// <summary>A copy that stays as it is while the original goes on counting.</summary>
    public PlayerStats Snapshot() => (PlayerStats)MemberwiseClone();

    internal void CubeGained(int held)
    {
        CubesTaken++;
        if (held > PeakCubes) PeakCubes = held;
    }

    internal void CubeLost(int held)
    {
        if (PeakCubes < HeldGroundFromCubes) return;
        float r = held / (float)PeakCubes;
        if (r < LowestOfBest) LowestOfBest = r;
    }

    internal void CoinsChanged(int before, int after)
    {
        if (after > before) CoinsEarned += (long)after - before;
    }
}
