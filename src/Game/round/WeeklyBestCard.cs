using System.Globalization;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Under the lobby's start button: the player's best this week and the time left until the
/// weekly ranking starts again (Monday 00:00 UTC, the server's reset), or this computer's best
/// when playing offline.
/// </summary>
public class WeeklyBestCard : Behaviour
{
    public Text? bestText;
    public Text? timeLeftText;
    float _nextTick;

    protected override void Start()
    {
        var server = TKServerManager.Instance;
        if (server.offline)
        {
            Show(InstallBest.Get() is > 0 and var best ? "Best on this computer: " + DisplayNumber.Of(best) : "Playing offline");
            if (timeLeftText is not null) timeLeftText.text = "Scores stay on this computer";
            enabled = false;
            return;
        }
        Show("Your best this week: -");
        OnlineWork.Start(this, async () => { await server.getCurrentHighScore(); return true; }, "Weekly best", false,
            (card, read) => card.Fill(read ? server.weeklyBest : null));
    }

    void Fill(int? weeklyBest)
    {
        if (weeklyBest is not { } best) return;
        Show(best > 0 ? "Your best this week: " + DisplayNumber.Of(best) : "No score yet this week \u2014 play a round!");
    }

    protected override void Update()
    {
        if (Time.unscaledTime < _nextTick || timeLeftText is null) return;
        _nextTick = Time.unscaledTime + 1f;
        timeLeftText.text = "Week ends in " + TimeLeft(WeekEnd(Clock.UtcNow) - Clock.UtcNow);
    }

    void Show(string text)
    {
        if (bestText is not null) bestText.text = text;
    }

    /// <summary>The next Monday 00:00 UTC strictly after <paramref name="utc"/>.</summary>
    public static DateTime WeekEnd(DateTime utc) => WeeklyPeriod.End(utc);

    /// <summary>"3d 04h" while days are left, then "5h 07m", then "12m".</summary>
    public static string TimeLeft(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var c = CultureInfo.InvariantCulture;
        if (left.TotalDays >= 1) return string.Format(c, "{0}d {1:00}h", (int)left.TotalDays, left.Hours);
        if (left.TotalHours >= 1) return string.Format(c, "{0}h {1:00}m", (int)left.TotalHours, left.Minutes);
        return string.Format(c, "{0}m", Math.Max(1, (int)Math.Ceiling(left.TotalMinutes)));
    }
}
