/*
 * Lookups by id, device or Facebook id go through QueryUserAsync, which opens a connection of its
 * own, while the writes run inside WriteAsync, which hands them a connection and perhaps a
 * transaction shared with others. Logins by device first ask the Accounts cache and only then the
 * database, and what is read is remembered there. UpdateUserAsync drops the user from that cache
 * once its write has ended, whatever the outcome. ReadUser turns rows into UserRow by column
 * position, so the SQL here selects or returns UserColumns in its fixed order.
 */
using System.Data;
using System.Data.Common;

namespace Gemfall.Server.Storage;

// Accounts and their devices (users, user_devices), and the cache of which account a device logs into.
public abstract partial class SqlGameStore
{
    /// <summary>
    /// The order is a contract: ReadUser takes these by ordinal 0 to 10, and the VALUES list in
    /// InsertUserAsync follows the same order. A column added or moved here must be changed in
    /// both.
    /// </summary>
    protected const string UserColumns =
        "id, username, display_name, avatar_url, lang_tag, location, timezone, metadata, facebook_id, create_time, update_time";

    /// <summary>Where other processes also write, how long a device's account may be kept without reading it again.</summary>
    public static readonly TimeSpan DeviceAccountMaxAge = TimeSpan.FromSeconds(30);

    /// <summary>The accounts of devices that logged in, kept in step with every write of a user.</summary>
    private protected DeviceAccounts Accounts { get; }

    /// <summary>False while what other processes write cannot be heard of: devices' accounts are then read every time.</summary>
    private protected virtual bool AccountsCanBeKept => true;

    public Task<UserRow?> GetUserAsync(string id, CancellationToken ct) =>
        QueryUserAsync($"SELECT {UserColumns} FROM users WHERE id = @id", ct, ("id", id));

    /// <summary>
    /// The flag is read once and passed on, so the lookup and the later remembering follow the same
    /// decision. A kept answer is returned as the task it already is, without starting an async
    /// method.
    /// </summary>
    public Task<UserRow?> FindUserByDeviceAsync(string deviceId, CancellationToken ct)
    {
        var keep = AccountsCanBeKept;
        return keep && Accounts.FindAnswer(deviceId) is { } known ? known : ReadUserByDeviceAsync(deviceId, keep, ct);
    }

    private async Task<UserRow?> ReadUserByDeviceAsync(string deviceId, bool keep, CancellationToken ct)
    {
        // Must be taken before the query: Remember is given the generation from before the row was
        // read, and one taken afterwards could not reveal a change made in between.
        var generation = Accounts.Generation;
        var user = await QueryUserAsync(UserByDeviceSql, ct, ("id", deviceId));
        // An unknown device is not remembered, so once it is registered the next login finds it
        // without anything having to be forgotten.
        if (keep && user is not null) Accounts.Remember(deviceId, user, generation);
        return user;
    }

    /// <summary>
    /// Both tables have an id column, so the user's columns need the prefix to be unambiguous.
    /// </summary>
    private static readonly string UserByDeviceSql =
        $"SELECT {Prefixed("u.", UserColumns)} FROM users u JOIN user_devices d ON d.user_id = u.id WHERE d.id = @id";

    public Task<UserRow?> FindUserByFacebookAsync(string facebookId, CancellationToken ct) =>
        QueryUserAsync($"SELECT {UserColumns} FROM users WHERE facebook_id = @id", ct, ("id", facebookId));

    /// <summary>
    /// A user matching several of the lists comes back once, since the conditions are joined by OR
    /// over a single table. Ids that match nobody are simply absent, and the result has no set
    /// order. Usernames are compared with the stored spelling, not the folded one.
    /// </summary>
    public async Task<IReadOnlyList<UserRow>> GetUsersAsync(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames, IReadOnlyCollection<string> facebookIds, CancellationToken ct)
    {
        var parameters = new List<(string, object?)>();
        var conditions = new List<string>();
        AddInCondition("id", ids, "i", conditions, parameters);
        AddInCondition("username", usernames, "n", conditions, parameters);
        AddInCondition("facebook_id", facebookIds, "f", conditions, parameters);
        // With no conditions the statement would end in a bare WHERE.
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

    /// <summary>
    /// User and device are stored together or not at all. Without a shared transaction it opens and
    /// commits its own, and a failed insert leaves before the commit, so disposal rolls both back.
    /// In a shared one, the commit is left to its owner.
    /// </summary>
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

    /// <summary>
    /// Null in a change keeps the stored value, so a field can be emptied with an empty string but
    /// not set to NULL. The result is the row as updated, or null when no user has this id.
    /// </summary>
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
                    // Only unique violations are translated, carrying the key that clashed; other
                    // database errors pass through unchanged.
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

    /// <summary>
    /// COALESCE passes over NULL parameters: with only the username "Ana" given, username becomes
    /// "Ana", username_fold becomes "ana" and the other fields stay. The update_time moves even
    /// when no field is given.
    /// </summary>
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

    /// <summary>
    /// The folded name is stored beside the columns of UserColumns because it serves only
    /// uniqueness and is not read back: "Ana" and "ANA" both fold to "ana", so the second insert is
    /// refused.
    /// </summary>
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

    /// <summary>
    /// Only facebook_id may be NULL; a NULL in another column makes its getter throw. Further
    /// columns after the eleventh are ignored, which leaves room for an overridden UpdateUserSql to
    /// return more.
    /// </summary>
    private static UserRow ReadUser(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6),
        r.GetString(7), r.IsDBNull(8) ? null : r.GetString(8), r.GetInt64(9), r.GetInt64(10));
}
