using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>One leaderboard record as the API shows it; <see cref="Rank"/> is null when it was not computed.</summary>
public sealed record WireLeaderboardRecord(
    string LeaderboardId,
    string OwnerId,
    string Username,
    long Score,
    long Subscore,
    int NumScore,
    string Metadata,
    DateTimeOffset CreateTime,
    DateTimeOffset UpdateTime,
    DateTimeOffset ExpiryTime,
    long? Rank)
{
    public static WireLeaderboardRecord From(LeaderboardRow r) => new(
        r.LeaderboardId, r.OwnerId, r.Username, r.Score, r.Subscore, r.NumScore, r.Metadata,
        UnixTime.FromMicros(r.CreateTime), UnixTime.FromMicros(r.UpdateTime), DateTimeOffset.FromUnixTimeSeconds(r.ExpiryTime),
        r.Rank > 0 ? r.Rank : null);
}
