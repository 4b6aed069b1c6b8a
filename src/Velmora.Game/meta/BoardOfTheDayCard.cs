using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>The board of the day's card on the play page: today's date, the day's best attempt and the streak of days won in a row.</summary>
public sealed class BoardOfTheDayCard : Component
{
    public Text? dateText;
    public Text? bestText;
    public Text? streakText;

    public DateOnly Day { get; private set; }

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        var store = World.Settings;
        Day = BoardOfTheDay.Today(World.Calendar);
        if (dateText is not null) dateText.text = Day.ToString("ddd d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);
        if (bestText is not null) bestText.text = BoardOfTheDay.Describe(BoardOfTheDay.Best(store, Day));
        int streak = BoardOfTheDay.Streak(store, Day);
        if (streakText is not null) streakText.text = BoardOfTheDay.StreakText(streak);
        Log.Info($"Board of the day {Day:yyyy-MM-dd}: board seed {BoardOfTheDay.Seed(Day)}; {BoardOfTheDay.StreakText(streak).ToLowerInvariant()}.");
    }
}
