using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// Rides along with a match on the board of the day and keeps how it ended for the day it was started on (a
/// match played across midnight counts for the board it was). Every end is offered: the day keeps its best.
/// </summary>
public sealed class BoardOfTheDayRun : Component
{
    public GameManager? manager;
    public DateOnly day;

    protected override void OnCreate()
    {
        if (!manager.IsAlive()) return;
        manager.Won += OnWon;
        manager.Lost += OnLost;
    }

    protected override void OnDestroyed()
    {
        if (!manager.IsAlive()) return;
        manager.Won -= OnWon;
        manager.Lost -= OnLost;
    }

    private void OnWon() => Keep(true);

    private void OnLost(bool reviveOffered) => Keep(false);

    private void Keep(bool won)
    {
        if (!manager.IsAlive()) return;
        var human = GameManager.Human;
        float share = human is null ? 0f : manager.GetConquerPercentage(human);
        int seconds = manager.Statistics.IsAlive() ? (int)Math.Min(int.MaxValue, manager.Statistics.Elapsed) : 0;
        int stars = won && manager.Stars is { } s ? s.Stars : 0;
        var result = new DailyResult(won, seconds, share, stars);
        bool best = BoardOfTheDay.Record(World.Settings, day, result);
        Log.Info($"Board of the day {day:yyyy-MM-dd}: {(won ? "won" : "lost")} in {StarRules.FormatTime(seconds)} holding {share:0.#}%{(best ? ", the day's best" : "")}; streak {BoardOfTheDay.Streak(World.Settings, BoardOfTheDay.Today(World.Calendar))}.");
    }
}
