using System.Data;
using System.Data.Common;
using System.Text;

namespace Gemfall.Server.Storage;

/// <summary>The store written once in portable SQL; subclasses supply connections and dialect details.</summary>
public abstract partial class SqlGameStore : IGameStore
{
    protected const string UserColumns =
        "id, username, display_name, avatar_url, lang_tag, location, timezone, metadata, facebook_id, create_time, update_time";

    private const string RecordColumns =
        "leaderboard_id, expiry_time, owner_id, username, score, subscore, num_score, metadata, create_time, update_time";

    // Rank order: best score, then subscore, then whoever reached it first; owner id breaks exact ties.
    private const string RankOrder = "score DESC, subscore DESC, update_time ASC, owner_id ASC";

    /// <param name="rankIndexMaxAge">How long a rank index may go without a fresh load; null for a store no other process writes.</param>
    protected SqlGameStore(TimeSpan? rankIndexMaxAge = null)
    {
        Ranks = new RankIndexes(LoadRankKeysAsync, rankIndexMaxAge);
        // Where other processes also write, a top page may miss their count-only changes for up to a second.
        TopPages = new TopPageCache(rankIndexMaxAge is null ? null : TimeSpan.FromSeconds(1));
        Rows = new RankRows(rankIndexMaxAge is null ? null : TimeSpan.FromSeconds(1));
        // Other processes announce their renames; the age limit only bounds what a notification lost unnoticed costs.
        Accounts = new DeviceAccounts(rankIndexMaxAge is null ? null : DeviceAccountMaxAge);
    }

    /// <summary>Where other processes also write, how long a device's account may be kept without reading it again.</summary>
    public static readonly TimeSpan DeviceAccountMaxAge = TimeSpan.FromSeconds(30);

    /// <summary>The accounts of devices that logged in, kept in step with every write of a user.</summary>
    private protected DeviceAccounts Accounts { get; }

    /// <summary>False while what other processes write cannot be heard of: devices' accounts are then read every time.</summary>
    private protected virtual bool AccountsCanBeKept => true;

    private protected TopPageCache TopPages { get; }

    /// <summary>The records around owners lately asked for, kept in step with every write here.</summary>
    private protected RankRows Rows { get; }

    public abstract INotificationRelay Relay { get; }

    /// <summary>Ranks, counts and positions of the periods in use, kept in step with every write.</summary>
    private protected RankIndexes Ranks { get; }

    /// <summary>False answers ranks by counting in the database instead; benchmarks compare the two.</summary>
    internal bool RankIndexEnabled
    {
        get => Ranks.Enabled;
        set => Ranks.Enabled = value;
    }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs a write. The transaction is the one the write must join, or null to run on its own;
    /// SQLite passes a shared one, committing many writes together.</summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await work(connection, null);
    }

    /// <summary>Takes the lock that keeps two starting processes from migrating at once.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    /// <summary>Maps a unique-key failure to the key's name, or null when it is another error.</summary>
    protected abstract string? UniqueViolationKey(DbException error);

    public virtual async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await LockForMigrationAsync(connection, transaction, ct);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
        for (var step = current; step < Migrations.Steps.Length; step++)
        {
            await ExecuteAsync(connection, transaction, Migrations.Steps[step], ct);
            await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", step + 1));
        }
        await transaction.CommitAsync(ct);
    }

    public Task<UserRow?> GetUserAsync(string id, CancellationToken ct) =>
        QueryUserAsync($"SELECT {UserColumns} FROM users WHERE id = @id", ct, ("id", id));

    public Task<UserRow?> FindUserByDeviceAsync(string deviceId, CancellationToken ct)
    {
        var keep = AccountsCanBeKept;
        return keep && Accounts.FindAnswer(deviceId) is { } known ? known : ReadUserByDeviceAsync(deviceId, keep, ct);
    }

    private async Task<UserRow?> ReadUserByDeviceAsync(string deviceId, bool keep, CancellationToken ct)
    {
        var generation = Accounts.Generation;
        var user = await QueryUserAsync(UserByDeviceSql, ct, ("id", deviceId));
        if (keep && user is not null) Accounts.Remember(deviceId, user, generation);
        return user;
    }

    private static readonly string UserByDeviceSql =
        $"SELECT {Prefixed("u.", UserColumns)} FROM users u JOIN user_devices d ON d.user_id = u.id WHERE d.id = @id";

    public Task<UserRow?> FindUserByFacebookAsync(string facebookId, CancellationToken ct) =>
        QueryUserAsync($"SELECT {UserColumns} FROM users WHERE facebook_id = @id", ct, ("id", facebookId));

    public async Task<IReadOnlyList<UserRow>> GetUsersAsync(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames, IReadOnlyCollection<string> facebookIds, CancellationToken ct)
    {
        var parameters = new List<(string, object?)>();
        var conditions = new List<string>();
        AddInCondition("id", ids, "i", conditions, parameters);
        AddInCondition("username", usernames, "n", conditions, parameters);
        AddInCondition("facebook_id", facebookIds, "f", conditions, parameters);
        if (conditions.Count == 0) return [];
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, $"SELECT {UserColumns} FROM users WHERE {string.Join(" OR ", conditions)}", parameters.ToArray());
        await using var reader = await command.ExecuteReaderAsync(ct);
        var users = new List<UserRow>();
        while (await reader.ReadAsync(ct)) users.Add(ReadUser(reader));
        return users;
    }

    public async Task<IReadOnlyList<string>> GetDevicesAsync(string userId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT id FROM user_devices WHERE user_id = @u ORDER BY id", ("u", userId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var devices = new List<string>();
        while (await reader.ReadAsync(ct)) devices.Add(reader.GetString(0));
        return devices;
    }

    public Task CreateUserWithDeviceAsync(UserRow user, string deviceId, CancellationToken ct) =>
        WriteAsync(async (connection, shared) =>
        {
            await using var own = shared is null ? await connection.BeginTransactionAsync(ct) : null;
            var transaction = shared ?? own!;
            await GuardUniqueAsync(() => InsertUserAsync(connection, transaction, user, ct));
            await GuardUniqueAsync(() => ExecuteWriteAsync(connection, transaction, "INSERT INTO user_devices (id, user_id) VALUES (@id, @u)", ct, ("id", deviceId), ("u", user.Id)), "device");
            if (own is not null) await own.CommitAsync(ct);
            return true;
        }, ct);

    public Task CreateUserAsync(UserRow user, CancellationToken ct) =>
        WriteAsync(async (connection, shared) =>
        {
            await GuardUniqueAsync(() => InsertUserAsync(connection, shared, user, ct));
            return true;
        }, ct);

    public async Task<UserRow?> UpdateUserAsync(string id, AccountChanges changes, long now, CancellationToken ct)
    {
        try
        {
            return await WriteAsync(async (connection, shared) =>
            {
                await using var lease = WriteCommand(connection, shared, UpdateUserSql,
                    ("username", changes.Username), ("username_fold", changes.Username is null ? null : FoldUsername(changes.Username)), ("display_name", changes.DisplayName), ("avatar_url", changes.AvatarUrl),
                    ("lang_tag", changes.LangTag), ("location", changes.Location), ("timezone", changes.Timezone),
                    ("now", now), ("id", id));
                try
                {
                    await using var reader = await lease.Command.ExecuteReaderAsync(ct);
                    return await reader.ReadAsync(ct) ? ReadUser(reader) : null;
                }
                catch (DbException error) when (UniqueViolationKey(error) is { } key)
                {
                    throw new UniqueViolationException(key, error);
                }
            }, ct);
        }
        finally
        {
            // Committed (or not) by now; before the caller is answered, no login here hands out the old name.
            Accounts.Forget(id);
        }
    }

    /// <summary>The update of a user's fields, returning the user's columns (the first eleven of the result).</summary>
    protected virtual string UpdateUserSql => UpdateUser;

    protected const string UpdateUser = $"""
        UPDATE users SET
            username = COALESCE(@username, username),
            username_fold = COALESCE(@username_fold, username_fold),
            display_name = COALESCE(@display_name, display_name),
            avatar_url = COALESCE(@avatar_url, avatar_url),
            lang_tag = COALESCE(@lang_tag, lang_tag),
            location = COALESCE(@location, location),
            timezone = COALESCE(@timezone, timezone),
            update_time = @now
        WHERE id = @id
        RETURNING {UserColumns}
        """;

    public async Task<LeaderboardRow> WriteBestScoreAsync(string leaderboardId, long expiryTime, string ownerId, string username, long score, long subscore, string metadata, long now, CancellationToken ct)
    {
        var row = await WriteAsync(async (connection, shared) =>
        {
            await using var lease = WriteCommand(connection, shared, BestScoreSql,
                ("lb", leaderboardId), ("exp", expiryTime), ("owner", ownerId), ("username", username),
                ("score", score), ("subscore", subscore), ("metadata", metadata), ("now", now));
            await using var reader = await lease.Command.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            return ReadRecord(reader, 0);
        }, ct);
        RecordCommitted(row, now);
        return row;
    }

    /// <summary>After a record write has committed: the index may only ever hold what the database holds.</summary>
    private void RecordCommitted(LeaderboardRow row, long now)
    {
        Ranks.Apply(row.LeaderboardId, row.ExpiryTime, row.OwnerId, row.Score, row.Subscore, row.UpdateTime);
        TopPages.OnWrite(row);
        Rows.Forget(row);
        if (row.UpdateTime == now) OnRecordImproved(row);
    }

    /// <summary>Called after a write that stored a new best (or a first) record; other processes may need to know.</summary>
    private protected virtual void OnRecordImproved(LeaderboardRow row)
    {
    }

    /// <summary>The best-score upsert, returning the stored record's columns.</summary>
    protected virtual string BestScoreSql => BestScoreUpsert;

    /// <summary>The plain upsert, for measuring the writer against a loop of its own statement.</summary>
    internal static string BestScoreUpsertText => BestScoreUpsert;

    protected const string BestScoreUpsert = $"""
        INSERT INTO leaderboard_records ({RecordColumns})
        VALUES (@lb, @exp, @owner, @username, @score, @subscore, 1, @metadata, @now, @now)
        ON CONFLICT (leaderboard_id, expiry_time, owner_id) DO UPDATE SET
            num_score = leaderboard_records.num_score + 1,
            username = excluded.username,
            score = CASE WHEN {Better} THEN excluded.score ELSE leaderboard_records.score END,
            subscore = CASE WHEN {Better} THEN excluded.subscore ELSE leaderboard_records.subscore END,
            metadata = CASE WHEN {Better} THEN excluded.metadata ELSE leaderboard_records.metadata END,
            update_time = CASE WHEN {Better} THEN excluded.update_time ELSE leaderboard_records.update_time END
        RETURNING {RecordColumns}
        """;

    private const string Better = "(excluded.score > leaderboard_records.score OR (excluded.score = leaderboard_records.score AND excluded.subscore > leaderboard_records.subscore))";

    public Task<IReadOnlyList<LeaderboardRow>> ListLeaderboardAsync(string leaderboardId, long expiryTime, int offset, int limit, CancellationToken ct) =>
        // The first page while it stands is answered with the same finished task each time.
        offset == 0 && RankIndexEnabled && TopPages.TryGet(leaderboardId, expiryTime, limit) is { } cached
            ? cached
            : ReadLeaderboardAsync(leaderboardId, expiryTime, offset, limit, ct);

    private async Task<IReadOnlyList<LeaderboardRow>> ReadLeaderboardAsync(string leaderboardId, long expiryTime, int offset, int limit, CancellationToken ct)
    {
        if (offset > 0 && Ranks.Ready(leaderboardId, expiryTime) is { } index)
            return index.KeyAt(offset) is { } from ? await ReadFromKeyAsync(leaderboardId, expiryTime, from, offset, limit, ct) : [];
        if (offset == 0 && RankIndexEnabled)
        {
            if (TopPages.TryGet(leaderboardId, expiryTime, limit) is { } cached) return await cached;
            var fill = TopPages.BeginFill(leaderboardId, expiryTime, limit);
            try
            {
                var rows = await QueryRecordsAsync(
                    $"SELECT {RecordColumns} FROM leaderboard_records WHERE leaderboard_id = @lb AND expiry_time = @exp ORDER BY {RankOrder} LIMIT @limit",
                    0, ct, ("lb", leaderboardId), ("exp", expiryTime), ("limit", limit));
                TopPages.Complete(fill, rows);
                return rows;
            }
            catch
            {
                TopPages.Abandon(fill);
                throw;
            }
        }
        return await QueryRecordsAsync(
            $"SELECT {RecordColumns} FROM leaderboard_records WHERE leaderboard_id = @lb AND expiry_time = @exp ORDER BY {RankOrder} LIMIT @limit OFFSET @offset",
            offset, ct, ("lb", leaderboardId), ("exp", expiryTime), ("limit", limit), ("offset", offset));
    }

    /// <summary>From the record at <paramref name="from"/> (at <paramref name="offset"/>) onwards, along the rank index of the table: no rows skipped one by one.</summary>
    private Task<IReadOnlyList<LeaderboardRow>> ReadFromKeyAsync(string leaderboardId, long expiryTime, RankKey from, int offset, int limit, CancellationToken ct) =>
        QueryRecordsAsync(
            $"""
            SELECT {RecordColumns} FROM leaderboard_records
            WHERE leaderboard_id = @lb AND expiry_time = @exp AND score <= @s
              AND (score < @s OR subscore < @ss OR (subscore = @ss AND (update_time > @t OR (update_time = @t AND owner_id >= @o))))
            ORDER BY {RankOrder} LIMIT @limit
            """,
            offset, ct, ("lb", leaderboardId), ("exp", expiryTime), ("s", from.Score), ("ss", from.Subscore), ("t", from.UpdateTime), ("o", from.OwnerId), ("limit", limit));

    private static readonly Task<IReadOnlyList<LeaderboardRow>> NoRecords = Task.FromResult<IReadOnlyList<LeaderboardRow>>([]);

    public Task<IReadOnlyList<LeaderboardRow>> GetOwnerRecordsAsync(string leaderboardId, long expiryTime, IReadOnlyCollection<string> ownerIds, CancellationToken ct) =>
        ownerIds.Count == 0 ? NoRecords : ReadOwnerRecordsAsync(leaderboardId, expiryTime, ownerIds, ct);

    private async Task<IReadOnlyList<LeaderboardRow>> ReadOwnerRecordsAsync(string leaderboardId, long expiryTime, IReadOnlyCollection<string> ownerIds, CancellationToken ct)
    {
        var parameters = new List<(string, object?)> { ("lb", leaderboardId), ("exp", expiryTime) };
        var conditions = new List<string>();
        AddInCondition("r.owner_id", ownerIds, "o", conditions, parameters);
        if (Ranks.Ready(leaderboardId, expiryTime) is { } index)
        {
            var rows = await QueryRecordsAsync(
                $"SELECT {Prefixed("r.", RecordColumns)} FROM leaderboard_records r WHERE r.leaderboard_id = @lb AND r.expiry_time = @exp AND {conditions[0]}",
                0, ct, parameters.ToArray());
            var ranked = new List<LeaderboardRow>(rows.Count);
            foreach (var row in rows)
            {
                // Ranked by the row as read, so a write not yet applied to the index cannot give it a stale rank.
                if (!RankKey.TryParseOwner(row.OwnerId, out var owner)) { ranked.Clear(); break; }
                ranked.Add(row with { Rank = index.CountAhead(new RankKey(row.Score, row.Subscore, row.UpdateTime, owner)) + 1 });
            }
            if (ranked.Count == rows.Count) return ranked;
        }
        // The rank is one more than the number of records ahead in rank order.
        var sql = $"""
            SELECT {Prefixed("r.", RecordColumns)},
                (SELECT COUNT(*) FROM leaderboard_records b
                 WHERE b.leaderboard_id = r.leaderboard_id AND b.expiry_time = r.expiry_time
                   AND (b.score > r.score
                        OR (b.score = r.score AND b.subscore > r.subscore)
                        OR (b.score = r.score AND b.subscore = r.subscore AND b.update_time < r.update_time)
                        OR (b.score = r.score AND b.subscore = r.subscore AND b.update_time = r.update_time AND b.owner_id < r.owner_id))) + 1
            FROM leaderboard_records r
            WHERE r.leaderboard_id = @lb AND r.expiry_time = @exp AND {conditions[0]}
            """;
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters.ToArray());
        await using var reader = await command.ExecuteReaderAsync(ct);
        var counted = new List<LeaderboardRow>();
        while (await reader.ReadAsync(ct)) counted.Add(ReadRecord(reader, reader.GetInt64(10)));
        return counted;
    }

    public async Task<long> CountLeaderboardAsync(string leaderboardId, long expiryTime, CancellationToken ct)
    {
        if (Ranks.Ready(leaderboardId, expiryTime) is { } index) return index.Count;
        await using var connection = await OpenAsync(ct);
        return Convert.ToInt64(await ScalarAsync(connection, null,
            "SELECT COUNT(*) FROM leaderboard_records WHERE leaderboard_id = @lb AND expiry_time = @exp", ct,
            ("lb", leaderboardId), ("exp", expiryTime)));
    }

    /// <summary>Every key of one period, read in rank order, or null when an owner id cannot be held by the index.</summary>
    private async Task<RankIndexBuilder?> LoadRankKeysAsync(string leaderboardId, long expiryTime, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            $"SELECT owner_id, score, subscore, update_time FROM leaderboard_records WHERE leaderboard_id = @lb AND expiry_time = @exp ORDER BY {RankOrder}",
            ("lb", leaderboardId), ("exp", expiryTime));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var keys = new RankIndexBuilder();
        while (await reader.ReadAsync(ct))
        {
            if (!RankKey.TryParseOwner(reader.GetString(0), out var owner)) return null;
            keys.Add(new RankKey(reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), owner));
        }
        return keys;
    }

    private async Task<IReadOnlyList<LeaderboardRow>> QueryRecordsAsync(string sql, int offset, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<LeaderboardRow>();
        while (await reader.ReadAsync(ct)) rows.Add(ReadRecord(reader, offset + rows.Count + 1));
        return rows.ToArray();
    }

    public Task InsertNotificationAsync(NotificationRow n, CancellationToken ct) =>
        WriteAsync(async (connection, shared) =>
        {
            await ExecuteWriteAsync(connection, shared,
                "INSERT INTO notifications (id, user_id, subject, content, code, sender_id, create_time, persistent) VALUES (@id, @u, @s, @c, @code, @sender, @t, @p)",
                ct, ("id", n.Id), ("u", n.UserId), ("s", n.Subject), ("c", n.Content), ("code", n.Code), ("sender", n.SenderId), ("t", n.CreateTime), ("p", n.Persistent ? 1 : 0));
            return true;
        }, ct);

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

    public Task<int> DeleteNotificationsAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct)
    {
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

    public abstract ValueTask DisposeAsync();

    private async Task GuardUniqueAsync(Func<Task> work, string? key = null)
    {
        try
        {
            await work();
        }
        catch (DbException error) when (UniqueViolationKey(error) is { } found)
        {
            throw new UniqueViolationException(key ?? found, error);
        }
    }

    private Task InsertUserAsync(DbConnection connection, DbTransaction? transaction, UserRow u, CancellationToken ct) =>
        ExecuteWriteAsync(connection, transaction,
            $"INSERT INTO users ({UserColumns}, username_fold) VALUES (@id, @username, @display_name, @avatar_url, @lang_tag, @location, @timezone, @metadata, @facebook_id, @create_time, @update_time, @username_fold)",
            ct, ("id", u.Id), ("username", u.Username), ("username_fold", FoldUsername(u.Username)), ("display_name", u.DisplayName), ("avatar_url", u.AvatarUrl),
            ("lang_tag", u.LangTag), ("location", u.Location), ("timezone", u.Timezone), ("metadata", u.Metadata),
            ("facebook_id", u.FacebookId), ("create_time", u.CreateTime), ("update_time", u.UpdateTime));

    /// <summary>The form in which two usernames that differ only by case are the same, held unique by the database.</summary>
    private static string FoldUsername(string username) => username.ToLowerInvariant();

    private async Task<UserRow?> QueryUserAsync(string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(CommandBehavior.SingleRow, ct);
        return await reader.ReadAsync(ct) ? ReadUser(reader) : null;
    }

    private static UserRow ReadUser(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6),
        r.GetString(7), r.IsDBNull(8) ? null : r.GetString(8), r.GetInt64(9), r.GetInt64(10));

    private static LeaderboardRow ReadRecord(DbDataReader r, long rank) => new(
        r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetInt64(5), r.GetInt32(6),
        r.GetString(7), r.GetInt64(8), r.GetInt64(9), rank);

    /// <summary>Adds "column IN (@p0, @p1, …)" with one parameter per value: values never enter the SQL text.</summary>
    private static void AddInCondition(string column, IReadOnlyCollection<string> values, string prefix, List<string> conditions, List<(string, object?)> parameters)
    {
        if (values.Count == 0) return;
        var sql = new StringBuilder(column).Append(" IN (");
        var index = 0;
        foreach (var value in values)
        {
            var name = prefix + index;
            if (index++ > 0) sql.Append(", ");
            sql.Append('@').Append(name);
            parameters.Add((name, value));
        }
        conditions.Add(sql.Append(')').ToString());
    }

    private static string Prefixed(string prefix, string columns) =>
        string.Join(", ", columns.Split(", ").Select(c => prefix + c));

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            if (value is null) parameter.DbType = DbType.String;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>A command for a write. The SQLite writer lends out its prepared commands, which outlive the lease.</summary>
    protected virtual CommandLease WriteCommand(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters) =>
        new(Command(connection, transaction, sql, parameters), owned: true);

    private async Task ExecuteWriteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var lease = WriteCommand(connection, transaction, sql, parameters);
        await lease.Command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync(ct);
    }
}
