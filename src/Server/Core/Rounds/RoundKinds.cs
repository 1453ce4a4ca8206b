namespace Gemfall.Server.Core.Rounds;

/// <summary>The kinds of round the server issues, each ranked on a board of its own.</summary>
public static class RoundKinds
{
    public const string Weekly = "weekly";

    private static readonly Dictionary<string, string> Boards = new(StringComparer.Ordinal)
    {
        [Weekly] = LeaderboardCatalog.Weekly,
    };

    public static bool Exists(string kind) => Boards.ContainsKey(kind);

    /// <summary>The leaderboard a round of this kind scores on, or null for a kind this server does not issue.</summary>
    public static string? BoardOf(string kind) => Boards.GetValueOrDefault(kind);
}
