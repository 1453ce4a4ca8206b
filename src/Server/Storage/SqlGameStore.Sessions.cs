/*
 * Stores refresh-token uses and ended sessions in two tables and reports the changes in both after
 * a given time. The two writes run through WriteAsync, each first purging expired rows from its
 * own table; the reads open a connection of their own. Conflicts on the token or session id are
 * settled by the database, so the first write stands.
 */
namespace Gemfall.Server.Storage;

// Sessions: each refresh token is used once, and a session once ended stays ended. Rows are kept only as long as a
// token they concern could still be presented, and dropped by the next write of their kind after that.
public abstract partial class SqlGameStore
{
    /// <summary>
    /// True only for the call whose insert added the row: a repeated token hits the conflict,
    /// changes 0 rows and gives false, with no separate read to race against.
    /// </summary>
    public Task<bool> UseRefreshTokenAsync(string tokenId, string sessionId, string userId, long refreshExpiresAt, long sessionExpiresAt, long now, CancellationToken ct) =>
        WriteAsync(async (connection, shared) =>
        {
            // The division brings now to the unit of expires_at: 1_700_000_000_900_000 becomes
            // 1_700_000_000, and a row expiring at exactly that value stays.
            await ExecuteWriteAsync(connection, shared, "DELETE FROM refresh_uses WHERE expires_at < @now", ct, ("now", now / 1_000_000));
            await using var insert = WriteCommand(connection, shared, """
                INSERT INTO refresh_uses (token_id, session_id, user_id, expires_at, session_expires_at, used_at)
                VALUES (@token, @session, @user, @expires, @sessionExpires, @now)
                ON CONFLICT (token_id) DO NOTHING
                """,
                ("token", tokenId), ("session", sessionId), ("user", userId), ("expires", refreshExpiresAt), ("sessionExpires", sessionExpiresAt), ("now", now));
            return await insert.Command.ExecuteNonQueryAsync(ct) == 1;
        }, ct);

    public Task EndSessionAsync(string sessionId, string userId, long expiresAt, long now, CancellationToken ct) =>
        WriteAsync(async (connection, shared) =>
        {
            await ExecuteWriteAsync(connection, shared, "DELETE FROM ended_sessions WHERE expires_at < @now", ct, ("now", now / 1_000_000));
            // Ending a session again keeps the first ended_at, so ReadSessionChangesAsync does not
            // report it as a new change.
            await ExecuteWriteAsync(connection, shared, """
                INSERT INTO ended_sessions (session_id, user_id, expires_at, ended_at) VALUES (@session, @user, @expires, @now)
                ON CONFLICT (session_id) DO NOTHING
                """, ct, ("session", sessionId), ("user", userId), ("expires", expiresAt), ("now", now));
            return 0;
        }, ct);

    public async Task<bool> IsSessionEndedAsync(string sessionId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await ScalarAsync(connection, null, "SELECT 1 FROM ended_sessions WHERE session_id = @session", ct, ("session", sessionId)) is not null;
    }

    public async Task<IReadOnlyList<SessionChange>> ReadSessionChangesAsync(long since, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Both halves must keep the column order read below. The third column is 1 for an end,
        // which carries 0 as its expiry, and 0 for a refresh. Rows come in no set order.
        await using var command = Command(connection, null, """
            SELECT session_id, user_id, 1, 0, ended_at FROM ended_sessions WHERE ended_at > @since
            UNION ALL
            SELECT session_id, user_id, 0, session_expires_at, used_at FROM refresh_uses WHERE used_at > @since
            """, ("since", since));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var changes = new List<SessionChange>();
        while (await reader.ReadAsync(ct))
        {
            changes.Add(new SessionChange(reader.GetString(0), reader.GetString(1), reader.GetInt64(2) == 1, reader.GetInt64(3), reader.GetInt64(4)));
        }
        return changes;
    }
}
