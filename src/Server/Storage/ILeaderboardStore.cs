namespace Gemfall.Server.Storage;

/// <summary>Leaderboard records, their ranks, and the replay kept beside each best record.</summary>
public interface ILeaderboardStore
{
    /// <summary>Keeps the better of the stored and the new score (descending order).</summary>
    Task<LeaderboardRow> WriteBestScoreAsync(string leaderboardId, long expiryTime, string ownerId, string username, long score, long subscore, string metadata, long now, CancellationToken ct);

    /// <summary>
    /// The best-score write in one transaction with its round's replay (kept beside the record, replaced only by a better
    /// score, as the record is) and its issued round marked used. Throws <see cref="RoundUsedException"/>, nothing
    /// written, when the round is not the owner's or was used before.
    /// </summary>
    Task<LeaderboardRow> WriteScoreWithRoundAsync(ScoreWrite write, CancellationToken ct);

    /// <summary>The replay of the owner's record of the period, or null when the record has none (or a replay of an earlier, lower score).</summary>
    Task<string?> GetReplayAsync(string leaderboardId, long expiryTime, string ownerId, CancellationToken ct);

    /// <summary>Records in rank order from <paramref name="offset"/>, ranks filled in.</summary>
    Task<IReadOnlyList<LeaderboardRow>> ListLeaderboardAsync(string leaderboardId, long expiryTime, int offset, int limit, CancellationToken ct);

    /// <summary>The records of the given owners that exist, ranks filled in.</summary>
    Task<IReadOnlyList<LeaderboardRow>> GetOwnerRecordsAsync(string leaderboardId, long expiryTime, IReadOnlyCollection<string> ownerIds, CancellationToken ct);

    Task<long> CountLeaderboardAsync(string leaderboardId, long expiryTime, CancellationToken ct);

    /// <summary>Starts loading the period's rank index in the background (the server answers from the database meanwhile).</summary>
    void PreloadRanks(string leaderboardId, long expiryTime);

    /// <summary>
    /// The <paramref name="take"/> records around the owner (centred on them, slid back near the bottom) and one more
    /// when there is one, from the rank index and one query; null when the index is not loaded yet or does not hold
    /// the owner: the caller then asks the database.
    /// </summary>
    Task<OwnerWindow?> ListAroundOwnerAsync(string leaderboardId, long expiryTime, string ownerId, int take, CancellationToken ct);
}
