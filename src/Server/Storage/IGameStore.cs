namespace Gemfall.Server.Storage;

/// <summary>Everything the rules need from the database; one behaviour for SQLite and PostgreSQL.</summary>
public interface IGameStore : IAsyncDisposable
{
    INotificationRelay Relay { get; }

    Task MigrateAsync(CancellationToken ct);

    Task<UserRow?> GetUserAsync(string id, CancellationToken ct);
    Task<UserRow?> FindUserByDeviceAsync(string deviceId, CancellationToken ct);
    Task<UserRow?> FindUserByFacebookAsync(string facebookId, CancellationToken ct);
    Task<IReadOnlyList<UserRow>> GetUsersAsync(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames, IReadOnlyCollection<string> facebookIds, CancellationToken ct);
    Task<IReadOnlyList<string>> GetDevicesAsync(string userId, CancellationToken ct);

    /// <summary>Creates the user and links the device in one transaction. Throws <see cref="UniqueViolationException"/>.</summary>
    Task CreateUserWithDeviceAsync(UserRow user, string deviceId, CancellationToken ct);

    /// <summary>Creates a user whose <see cref="UserRow.FacebookId"/> is set. Throws <see cref="UniqueViolationException"/>.</summary>
    Task CreateUserAsync(UserRow user, CancellationToken ct);

    /// <summary>Returns the updated user, or null when it does not exist. Throws <see cref="UniqueViolationException"/>.</summary>
    Task<UserRow?> UpdateUserAsync(string id, AccountChanges changes, long now, CancellationToken ct);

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

    // Rounds the server issued.

    /// <summary>
    /// Keeps a new round unless its owner already has <paramref name="limit"/> issued after <paramref name="since"/>
    /// (false then); the owner's rounds issued before <paramref name="forgetBefore"/> are dropped.
    /// </summary>
    Task<bool> IssueRoundAsync(IssuedRoundRow round, int limit, long since, long forgetBefore, CancellationToken ct);

    Task<IssuedRoundRow?> GetRoundAsync(string roundId, CancellationToken ct);

    /// <summary>How many rounds of <paramref name="kind"/> the owner was issued at or after <paramref name="since"/> (unix micros).</summary>
    Task<int> CountRoundsAsync(string ownerId, string kind, long since, CancellationToken ct);

    /// <summary>Records the round's end unless one was recorded already; the round as it then stands, or null when the owner has no round of that id.</summary>
    Task<IssuedRoundRow?> FinishRoundAsync(string roundId, string ownerId, long finishedAt, long score, string digest, CancellationToken ct);

    /// <summary>Starts loading the period's rank index in the background (the server answers from the database meanwhile).</summary>
    void PreloadRanks(string leaderboardId, long expiryTime);

    /// <summary>
    /// The <paramref name="take"/> records around the owner (centred on them, slid back near the bottom) and one more
    /// when there is one, from the rank index and one query; null when the index is not loaded yet or does not hold
    /// the owner: the caller then asks the database.
    /// </summary>
    Task<OwnerWindow?> ListAroundOwnerAsync(string leaderboardId, long expiryTime, string ownerId, int take, CancellationToken ct);

    Task InsertNotificationAsync(NotificationRow notification, CancellationToken ct);

    /// <summary>The user's notifications after the (time, id) position, oldest first.</summary>
    Task<IReadOnlyList<NotificationRow>> ListNotificationsAsync(string userId, long afterTime, string afterId, int limit, CancellationToken ct);

    Task<int> DeleteNotificationsAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct);

    // Sessions.

    /// <summary>Marks a refresh token used; false when it had been used before (by anyone, in any instance).</summary>
    Task<bool> UseRefreshTokenAsync(string tokenId, string sessionId, string userId, long refreshExpiresAt, long sessionExpiresAt, long now, CancellationToken ct);

    /// <summary>Ends a session for good; <paramref name="expiresAt"/> (Unix seconds) is when its last token expires.</summary>
    Task EndSessionAsync(string sessionId, string userId, long expiresAt, long now, CancellationToken ct);

    Task<bool> IsSessionEndedAsync(string sessionId, CancellationToken ct);

    /// <summary>The refreshes and endings recorded after <paramref name="since"/> (Unix microseconds).</summary>
    Task<IReadOnlyList<SessionChange>> ReadSessionChangesAsync(long since, CancellationToken ct);
}
