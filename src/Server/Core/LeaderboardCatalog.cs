namespace Gemfall.Server.Core;

/// <summary>The leaderboards that exist from the start; clients cannot create others.</summary>
public static class LeaderboardCatalog
{
    public const string Weekly = "lb_weekly";

    private static readonly Dictionary<string, LeaderboardDefinition> Boards = new(StringComparer.Ordinal)
    {
        [Weekly] = new LeaderboardDefinition(Weekly),
    };

    public static LeaderboardDefinition Get(string? id) =>
        id is not null && Boards.TryGetValue(id, out var board) ? board : throw GameException.NotFound("Leaderboard not found.");
}
