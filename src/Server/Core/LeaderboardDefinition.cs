namespace Gemfall.Server.Core;

/// <summary>A leaderboard configured on this server: best score kept, higher first, reset every Monday 00:00 UTC.</summary>
public sealed record LeaderboardDefinition(string Id)
{
    /// <summary>The end of the week that contains <paramref name="now"/>: the next Monday 00:00 UTC strictly after it.</summary>
    public DateTimeOffset PeriodEnd(DateTimeOffset now)
    {
        var utc = now.ToUniversalTime();
        var daysToMonday = ((int)DayOfWeek.Monday - (int)utc.DayOfWeek + 7) % 7;
        if (daysToMonday == 0) daysToMonday = 7;
        return new DateTimeOffset(utc.Date, TimeSpan.Zero).AddDays(daysToMonday);
    }

    /// <summary>The start of the week that contains <paramref name="now"/>: the Monday 00:00 UTC at or before it.</summary>
    public DateTimeOffset PeriodStart(DateTimeOffset now) => PeriodEnd(now).AddDays(-7);
}
