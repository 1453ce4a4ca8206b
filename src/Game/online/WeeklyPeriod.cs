namespace com.tovikar;

/// <summary>The weekly board's period as the server keeps it: a week ends Monday 00:00 UTC.</summary>
public static class WeeklyPeriod
{
    /// <summary>The next Monday 00:00 UTC strictly after <paramref name="utc"/>.</summary>
    public static DateTime End(DateTime utc)
    {
        int days = ((int)DayOfWeek.Monday - (int)utc.DayOfWeek + 7) % 7;
        if (days == 0) days = 7;
        return utc.Date.AddDays(days);
    }
}
