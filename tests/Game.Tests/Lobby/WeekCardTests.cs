using com.tovikar;

namespace Gemfall.Game.Tests.Lobby;

/// <summary>The lobby's "Week ends in" line follows the server's reset, Monday 00:00 UTC.</summary>
public class WeekCardTests
{
    [Theory]
    [InlineData("2026-12-23T15:00:00", "2026-12-28T00:00:00", "4d 09h")] // a Wednesday afternoon
    [InlineData("2026-12-28T00:00:00", "2027-01-04T00:00:00", "7d 00h")] // the reset itself starts a new week
    [InlineData("2027-01-03T22:30:00", "2027-01-04T00:00:00", "1h 30m")]
    [InlineData("2027-01-03T23:59:30", "2027-01-04T00:00:00", "1m")]
    public void The_week_ends_at_the_next_Monday_midnight(string now, string end, string left)
    {
        var utc = DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var weekEnd = WeeklyBestCard.WeekEnd(utc);
        Assert.Equal(DateTime.Parse(end, System.Globalization.CultureInfo.InvariantCulture), weekEnd);
        Assert.Equal(left, WeeklyBestCard.TimeLeft(weekEnd - utc));
    }
}
