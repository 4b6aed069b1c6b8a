using Velmora.Engine;

namespace Velmora.Scripts.Menu.Achievements;

/// <summary>How a won match ended, as the achievements see it.</summary>
public readonly record struct WinFacts(MapType Map, Difficulty Difficulty, int Stars, double Seconds, bool BoardOfTheDay);

/// <summary>
/// The achievements' side of one match: fed what happened to the human, it keeps the match's own counts,
/// moves the progress in the store and earns what has been reached, as soon as it is (a fifth castle earns
/// its medal while the match goes on). Counts that would cost a store write per cube are kept here and written
/// when the match ends.
/// </summary>
public sealed class MatchAchievements(ISettingsStore store, Func<DateOnly> today)
{
    private int castles, upgrades, topUpgrade, cubes;
    private float bestShare;
    private bool revived, ended;

    /// <summary>Raised for every achievement earned, once.</summary>
    public event Action<Achievement>? Earned;

    public void CastleTaken() => Reach(AchievementList.FiveCastles, ++castles);

    public void UpgradeBought(int level)
    {
        upgrades++;
        topUpgrade = Math.Max(topUpgrade, level);
        Reach(AchievementList.FullyLoaded, topUpgrade);
    }

    public void SpellCast()
    {
        AchievementBook.Add(store, AchievementList.Spells100, 1);
        Check();
    }

    /// <summary>A cube went to the human, who now holds <paramref name="share"/> percent of the board.</summary>
    public void CubeTaken(float share)
    {
        cubes++;
        // Only a new whole percent is worth a write.
        if ((int)share <= (int)bestShare) return;
        bestShare = share;
        Reach(AchievementList.NinetyPercent, (int)share);
    }

    public void Revived() => revived = true;

    public void Won(WinFacts win)
    {
        if (ended) return;
        AchievementBook.Reach(store, AchievementList.FirstWin, 1);
        if (win.Stars >= StarRules.MaxStars && win.Map == MapType.Adventure && !win.BoardOfTheDay) AchievementBook.Reach(store, AchievementList.ThreeStars, 1);
        if (win.Difficulty == Difficulty.Hard) AchievementBook.Reach(store, AchievementList.HardWin, 1);
        if (win.Map != MapType.Adventure) AchievementBook.Reach(store, AchievementList.WorldWin, 1);
        if (upgrades == 0) AchievementBook.Reach(store, AchievementList.NoUpgrades, 1);
        if (win.BoardOfTheDay) AchievementBook.Reach(store, AchievementList.DailyWin, 1);
        if (win.Seconds < AchievementList.QuickWinSeconds) AchievementBook.Reach(store, AchievementList.QuickWin, 1);
        if (revived) AchievementBook.Reach(store, AchievementList.Comeback, 1);
        AchievementBook.Add(store, AchievementList.Wins25, 1);
        End();
    }

    /// <summary>The match is over without a win (lost for good, or left): what it counted is kept.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        AchievementBook.Add(store, AchievementList.Cubes10000, cubes);
        cubes = 0;
        Check();
    }

    private void Reach(string id, int value)
    {
        AchievementBook.Reach(store, id, value);
        Check();
    }

    private void Check()
    {
        foreach (var a in AchievementBook.Check(store, today())) Earned?.Invoke(a);
    }
}
