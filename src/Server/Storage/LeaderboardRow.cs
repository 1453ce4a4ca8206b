namespace Gemfall.Server.Storage;

/// <summary>One owner's record in one leaderboard period; <see cref="Rank"/> is 0 when not computed.</summary>
public sealed record LeaderboardRow(
    string LeaderboardId,
    long ExpiryTime,
    string OwnerId,
    string Username,
    long Score,
    long Subscore,
    int NumScore,
    string Metadata,
    long CreateTime,
    long UpdateTime,
    long Rank = 0);
