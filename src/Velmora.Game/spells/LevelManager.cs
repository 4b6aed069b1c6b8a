using Velmora.Engine;
using Velmora.Scripts.Game.Player.UpgradeCards;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// The human's level within a match: one experience point per cube its units hit, and a level once the
/// points reach a need that grows with the board and the level. Every level rise opens the card choice.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    private int _levelValue;
    private int _xpValue;

    public int LevelValue
    {
        get => _levelValue;
        private set
        {
            _levelValue = value;
            if (value <= 0) return;
            MatchEvents.Current?.LevelRose.Raise(new LevelRose(value));
            // A match that is over has no use for a spell: no choice opens over its end panel.
            var gm = GameManager.Instance;
            if (gm.IsAlive() && gm.IsOver) return;
            var cards = CardSelectionManager.Instance;
            if (cards.IsAlive()) cards.OpenCardSelection();
        }
    }

    /// <summary>Every write checks the need once, so a write gains at most one level and keeps the rest.</summary>
    public int XpValue
    {
        get => _xpValue;
        set
        {
            _xpValue = value;
            int need = GetXpNeededForNextLevel();
            if (_xpValue >= need)
            {
                _xpValue -= need;
                LevelValue = _levelValue + 1;
            }
            MatchEvents.Current?.ExperienceChanged.Raise(new ExperienceChanged(_xpValue, need));
        }
    }

    /// <summary>The level's listener: one point for every cube one of the human's own units takes.</summary>
    public static void Listen(MatchEvents events) => events.CubeTaken.Listen(static (in CubeTaken e) =>
    {
        if (e.Unit is null || e.To.isAi) return;
        var levels = Instance;
        if (levels.IsAlive()) levels.XpValue += 1;
    });

    protected override void OnStart()
    {
        XpValue = 0;
        _levelValue = 0;
    }

    /// <summary>
    /// Points needed for the next level on the current board: grows by a thirtieth of the board per level,
    /// at most a quarter of the board and at most 130 plus 40 per level.
    /// </summary>
    public int GetXpNeededForNextLevel()
    {
        var gm = GameManager.Instance;
        int n = gm.IsAlive() && gm.mapGenerator.IsAlive() ? gm.mapGenerator.CubeList.Count : 0;
        return XpNeeded(n, _levelValue);
    }

    /// <summary>The need on a board of <paramref name="cubes"/> cubes at level <paramref name="level"/>.</summary>
    public static int XpNeeded(int cubes, int level)
    {
        int a = Math.Max(level * (cubes / 30), 25);
        int b = Math.Max(cubes / 10 + a, 35);
        int c = Math.Min(cubes / 4, 40 * level + 130);
        // Boards under four cubes would need nothing: every point would be a level and the bar would divide by zero.
        return Math.Max(1, Math.Min(b, c));
    }
}
