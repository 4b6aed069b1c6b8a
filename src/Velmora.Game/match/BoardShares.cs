using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The share of the board each player of a match holds, in percent: the one figure the ranking, the statistics
/// and the music read. A player's share is worked out again only when its cube count has changed since the last
/// look, so readers at the same moment share one computation and always agree to the last bit.
/// </summary>
public sealed class BoardShares
{
    private readonly PlayerBase[] players;
    private readonly float[] shares;
    private readonly int[] counts;

    /// <param name="players">The match's players in match order (the human first); the indices of <see cref="Of(int)"/>.</param>
    public BoardShares(IReadOnlyList<PlayerBase> players, int boardCubes)
    {
        this.players = [.. players];
        shares = new float[this.players.Length];
        counts = new int[this.players.Length];
        Array.Fill(counts, -1);
        BoardCubes = boardCubes;
    }

    public int BoardCubes { get; }

    public int PlayerCount => players.Length;

    /// <summary>The share of player <paramref name="i"/> (match order) now; 0 for a player gone from the scene.</summary>
    public float Of(int i)
    {
        var p = players[i];
        if (BoardCubes <= 0 || !p.IsAlive()) return 0f;
        int n = p.ConqueredCubes.Count;
        if (n != counts[i])
        {
            counts[i] = n;
            shares[i] = n * 100f / BoardCubes;
        }
        return shares[i];
    }

    /// <summary>The share of <paramref name="p"/> now; 0 for a player not of this match.</summary>
    public float Of(PlayerBase p)
    {
        for (int i = 0; i < players.Length; i++)
            if (ReferenceEquals(players[i], p)) return Of(i);
        return 0f;
    }
}
