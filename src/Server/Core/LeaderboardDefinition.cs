namespace Gemfall.Server.Core;

/// <summary>
/// A leaderboard configured on this server: best score kept, higher first, reset every Monday 00:00 UTC, or every
/// day at 00:00 UTC for a daily board.
/// </summary>
public sealed record LeaderboardDefinition(string Id, bool Daily = false)
{
    /// <summary>The end of the period that contains <paramref name="now"/>: the next Monday (or, daily, the next day) 00:00 UTC strictly after it.</summary>
    public DateTimeOffset PeriodEnd(DateTimeOffset now)
    {
        var utc = now.ToUniversalTime();
        if (Daily) return new DateTimeOffset(utc.Date, TimeSpan.Zero).AddDays(1);
        var daysToMonday = ((int)DayOfWeek.Monday - (int)utc.DayOfWeek + 7) % 7;
        if (daysToMonday == 0) daysToMonday = 7;
        return new DateTimeOffset(utc.Date, TimeSpan.Zero).AddDays(daysToMonday);
    }

    /// <summary>The start of the period that contains <paramref name="now"/>: the Monday (or, daily, the day's) 00:00 UTC at or before it.</summary>
    public DateTimeOffset PeriodStart(DateTimeOffset now) => PeriodEnd(now).AddDays(Daily ? -1 : -7);
}
