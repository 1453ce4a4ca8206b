namespace Gemfall.Server.Core;

/// <summary>The leaderboards that exist from the start; clients cannot create others.</summary>
public static class LeaderboardCatalog
{
    public const string Weekly = "lb_weekly";
    /// <summary>Today's board: everyone plays the same board, ranked for the UTC day.</summary>
    public const string Daily = "lb_daily";

    private static readonly Dictionary<string, LeaderboardDefinition> Boards = new(StringComparer.Ordinal)
    {
        [Weekly] = new LeaderboardDefinition(Weekly),
        [Daily] = new LeaderboardDefinition(Daily, Daily: true),
    };

    public static LeaderboardDefinition Get(string? id) =>
        id is not null && Boards.TryGetValue(id, out var board) ? board : throw GameException.NotFound("Leaderboard not found.");
}
