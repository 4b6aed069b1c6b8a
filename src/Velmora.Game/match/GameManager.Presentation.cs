using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Where the match's presentation hangs on the manager: the HUD and its template, the match's record and the
/// stars of a won campaign match. The listeners fill these slots; the rules never read them.
/// </summary>
public partial class GameManager
{
    public Template<GameUi>? gameUiTemplate;

    /// <summary>The HUD of this match, made when the match starts; none in a match played without one.</summary>
    public GameUi? gameUi;

    public GameUi? GetGameUi() => gameUi;

    /// <summary>The match's record: shares over time, castle falls, each player's counts.</summary>
    public MatchStatistics? Statistics { get; internal set; }

    /// <summary>Every player's share of the board, read by the ranking, the record and the music; made with the record.</summary>
    public BoardShares? Shares { get; internal set; }

    /// <summary>The stars of the last won campaign match; none before a win or on a world board.</summary>
    public StarResult? Stars { get; internal set; }

    /// <summary>
    /// Units wear their ball models and play their hops. A match nobody watches (simulate) leaves them out: a model
    /// hangs below the unit with no collider and the rules read none of it, yet its hop moved it every frame.
    /// </summary>
    public bool unitModels = true;

    /// <summary>False while the running match plays its units without their models.</summary>
    internal static bool UnitsWearModels => Instance is not { } gm || !gm.IsAlive() || gm.unitModels;
}
