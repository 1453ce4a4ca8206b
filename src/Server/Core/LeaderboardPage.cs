using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>One page of a leaderboard, with the records of any owners asked for by id, and how many ranks the period has.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardRow> Records, IReadOnlyList<LeaderboardRow> OwnerRecords, string? NextCursor, string? PrevCursor, long RankCount);
