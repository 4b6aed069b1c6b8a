using System.Globalization;

namespace Velmora.App.Commands;

/// <summary>
/// The machine's clock moved to another calendar day (--date), its time of day kept: what a player sees on that
/// day (the board of the day, its streak) without changing the system's clock. Whole days only, so the hours of
/// the day still pass as they do.
/// </summary>
internal sealed class ShiftedCalendar(TimeSpan shift) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + shift;
    public override TimeZoneInfo LocalTimeZone => System.LocalTimeZone;

    /// <summary>A calendar whose local date is <paramref name="day"/> today.</summary>
    public static ShiftedCalendar To(DateOnly day)
    {
        var today = DateOnly.FromDateTime(System.GetLocalNow().DateTime);
        return new ShiftedCalendar(TimeSpan.FromDays(day.DayNumber - today.DayNumber));
    }

    /// <summary>A date written yyyy-MM-dd; null otherwise.</summary>
    public static DateOnly? Parse(string? text) =>
        DateOnly.TryParseExact(text?.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
}
