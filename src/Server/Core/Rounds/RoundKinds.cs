namespace Gemfall.Server.Core.Rounds;

/// <summary>The kinds of round the server issues, each ranked on a board of its own.</summary>
public static class RoundKinds
{
    public const string Weekly = "weekly";
    /// <summary>Today's board: the seed of the UTC day, the same for every player.</summary>
    public const string Daily = "daily";

    private static readonly Dictionary<string, string> Boards = new(StringComparer.Ordinal)
    {
        [Weekly] = LeaderboardCatalog.Weekly,
        [Daily] = LeaderboardCatalog.Daily,
    };

    public static bool Exists(string kind) => Boards.ContainsKey(kind);

    /// <summary>The leaderboard a round of this kind scores on, or null for a kind this server does not issue.</summary>
    public static string? BoardOf(string kind) => Boards.GetValueOrDefault(kind);
}
