using Velmora.Engine;

namespace Velmora.Scripts.Menu.Achievements;

/// <summary>
/// Listens to the match for the achievements: castles the human takes, upgrades, spells, cubes, a revive and the
/// win, and shows a toast for each one earned. It rides on the match manager and hears the events of the match
/// that manager starts.
/// </summary>
public sealed class AchievementTracker : Component
{
    public GameManager? manager;

    public MatchAchievements? Match { get; private set; }
    private MatchEvents? events;

    protected override void OnStart()
    {
        manager ??= SceneObject.GetComponent<GameManager>();
        if (!manager.IsAlive() || manager.Players is null) return;
        // A replay shown again earns nothing: it was earned, or not, when it was played.
        if (SceneObject.GetComponent<Replays.MatchReplay>() is { playback: not null }) return;
        events = manager.Events;
        Match = new MatchAchievements(World.Settings, () => BoardOfTheDay.Today(World.Calendar));
        Match.Earned += a => AchievementToast.Show(World, a);
        events.CastleFell.Listen(OnCastleFell);
        events.UpgradeBought.Listen(OnUpgrade);
        events.SpellCast.Listen(OnSpell);
        events.CubeTaken.Listen(OnCube);
        events.MatchResumed.Listen(OnResumed);
        events.MatchWon.Listen(OnWon);
        events.MatchLost.Listen(OnLost);
    }

    protected override void OnDestroyed()
    {
        // A match left half-way still counts its cubes.
        Match?.End();
        if (events is null) return;
        events.CastleFell.Forget(OnCastleFell);
        events.UpgradeBought.Forget(OnUpgrade);
        events.SpellCast.Forget(OnSpell);
        events.CubeTaken.Forget(OnCube);
        events.MatchResumed.Forget(OnResumed);
        events.MatchWon.Forget(OnWon);
        events.MatchLost.Forget(OnLost);
    }

    private void OnCastleFell(in CastleFell e)
    {
        if (GameManager.IsHuman(e.Conqueror) && !GameManager.IsHuman(e.Victim)) Match?.CastleTaken();
    }

    private void OnUpgrade(in UpgradeBought e)
    {
        if (GameManager.IsHuman(e.Player)) Match?.UpgradeBought(e.Level);
    }

    private void OnSpell(in SpellCast e) => Match?.SpellCast();

    private void OnCube(in CubeTaken e)
    {
        if (!manager.IsAlive() || !GameManager.IsHuman(e.To)) return;
        Match?.CubeTaken(manager.GetConquerPercentage(e.To));
    }

    private void OnResumed(in MatchResumed e) => Match?.Revived();

    private void OnWon(in MatchWon e)
    {
        if (!manager.IsAlive()) return;
        int stars = manager.Stars is { } s ? s.Stars : 0;
        double seconds = manager.Statistics.IsAlive() ? manager.Statistics.Elapsed : 0;
        bool daily = SceneObject.GetComponent<BoardOfTheDayRun>() is not null;
        Match?.Won(new WinFacts(e.MapType, manager.Difficulty, stars, seconds, daily));
    }

    private void OnLost(in MatchLost e)
    {
        if (!e.ReviveOffered) Match?.End();
    }
}
