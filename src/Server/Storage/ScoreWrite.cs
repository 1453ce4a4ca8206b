namespace Gemfall.Server.Storage;

/// <summary>
/// A best-score write with what belongs to it: the round's replay (base64, kept beside the record when it is the
/// best) and the issued round it scores (marked used), all committed together. Either may be null.
/// </summary>
public sealed record ScoreWrite(
    string LeaderboardId, long ExpiryTime, string OwnerId, string Username, long Score, long Subscore, string Metadata, long Now,
    string? Replay, string? RoundId);
