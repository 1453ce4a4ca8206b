/*
 * Stores, pages through and deletes a user's notifications. Inserts and deletes run through
 * WriteAsync and join its shared transaction when there is one, while listing opens its own
 * connection. The persistent flag is stored as 1 or 0 and turned back into a bool on reading.
 */
namespace Gemfall.Server.Storage;

// Notifications of a user: kept, listed after a position, deleted by id.
public abstract partial class SqlGameStore
{
    public Task InsertNotificationAsync(NotificationRow n, CancellationToken ct) =>
        WriteAsync(async (connection, shared) =>
        {
            await ExecuteWriteAsync(connection, shared,
                "INSERT INTO notifications (id, user_id, subject, content, code, sender_id, create_time, persistent) VALUES (@id, @u, @s, @c, @code, @sender, @t, @p)",
                ct, ("id", n.Id), ("u", n.UserId), ("s", n.Subject), ("c", n.Content), ("code", n.Code), ("sender", n.SenderId), ("t", n.CreateTime), ("p", n.Persistent ? 1 : 0));
            return true;
        }, ct);

    /// <summary>
    /// The position is the create_time and id of the last row already seen, and that row is
    /// excluded. The id settles equal times: after (100, "b") come (100, "c") and (101, "a"), but
    /// not (100, "a"), so rows sharing a time are neither skipped nor repeated between pages.
    /// </summary>
    public async Task<IReadOnlyList<NotificationRow>> ListNotificationsAsync(string userId, long afterTime, string afterId, int limit, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            """
            SELECT id, user_id, subject, content, code, sender_id, create_time, persistent FROM notifications
            WHERE user_id = @u AND (create_time > @t OR (create_time = @t AND id > @id))
            ORDER BY create_time, id LIMIT @limit
            """,
            ("u", userId), ("t", afterTime), ("id", afterId), ("limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<NotificationRow>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add(new NotificationRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetInt32(4), reader.GetString(5), reader.GetInt64(6), reader.GetInt32(7) != 0));
        }
        return rows;
    }

    /// <summary>
    /// Ids belonging to another user are left alone and not counted: three ids, one of them someone
    /// else's, give at most 2.
    /// </summary>
    public Task<int> DeleteNotificationsAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        // An empty list would leave no condition to take at conditions[0], so it is answered
        // without a write.
        if (ids.Count == 0) return Task.FromResult(0);
        return WriteAsync(async (connection, shared) =>
        {
            var parameters = new List<(string, object?)> { ("u", userId) };
            var conditions = new List<string>();
            AddInCondition("id", ids, "i", conditions, parameters);
            await using var command = Command(connection, shared, $"DELETE FROM notifications WHERE user_id = @u AND {conditions[0]}", parameters.ToArray());
            return await command.ExecuteNonQueryAsync(ct);
        }, ct);
    }
}
