using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// The human's level within a match: one experience point per cube its units take, and a level once the
/// points reach a need that grows with the board and the level. The card choice a level opens comes later.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    private int _levelValue;
    private int _xpValue;

    /// <summary>Raised after every level rise, with the new level.</summary>
    public event Action<int>? LevelRaised;

    public int LevelValue
    {
        get => _levelValue;
        private set
        {
            _levelValue = value;
            if (value > 0) LevelRaised?.Invoke(value);
        }
    }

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
            var ui = GameManager.Instance.IsAlive() ? GameManager.Instance.GetGameUi() : null;
            if (ui.IsAlive()) ui.SetLevelProgressionUi(_xpValue / (float)need);
        }
    }

    protected override void OnStart()
    {
        XpValue = 0;
        _levelValue = 0;
    }

    public int GetXpNeededForNextLevel()
    {
        var gm = GameManager.Instance;
        int n = gm.IsAlive() && gm.mapGenerator.IsAlive() ? gm.mapGenerator.CubeList.Count : 0;
        int l = _levelValue;
        int a = Math.Max(l * (n / 30), 25);
        int b = Math.Max(n / 10 + a, 35);
        int c = Math.Min(n / 4, 40 * l + 130);
        return Math.Max(1, Math.Min(b, c));
    }
}
