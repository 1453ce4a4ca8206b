namespace Gemfall.Server.Storage;

/// <summary>
/// A round the server issued: whose it is, what kind (the board it ranks on), its seed and when it was issued; when
/// its end was reported (with the score and the replay's digest then given) and when a score of it was written.
/// Times are Unix microseconds.
/// </summary>
public sealed record IssuedRoundRow(
    string RoundId, string OwnerId, string Kind, long Seed, long IssuedAt,
    long? FinishedAt = null, long? FinishScore = null, string? FinishDigest = null, long? UsedAt = null);
