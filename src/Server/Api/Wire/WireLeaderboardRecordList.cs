using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>A page of records, the records of the owners asked for, and the cursors either way.</summary>
public sealed record WireLeaderboardRecordList(
    IReadOnlyList<WireLeaderboardRecord> Records,
    IReadOnlyList<WireLeaderboardRecord> OwnerRecords,
    string? NextCursor,
    string? PrevCursor,
    long RankCount)
{
    public static WireLeaderboardRecordList From(LeaderboardPage page) => new(
        page.Records.Select(WireLeaderboardRecord.From).ToArray(),
        page.OwnerRecords.Select(WireLeaderboardRecord.From).ToArray(),
        page.NextCursor,
        page.PrevCursor,
        page.RankCount);
}
