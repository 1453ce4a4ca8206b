using System.Data.Common;

namespace Gemfall.Server.Storage;

/// <summary>The store written once in portable SQL; subclasses supply connections and dialect details.</summary>
public abstract partial class SqlGameStore : IGameStore
{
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

    public abstract INotificationRelay Relay { get; }

    /// <summary>
    /// Callers dispose what they get as soon as their query ends, so each call must return an open
    /// connection that its caller may dispose.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs a write. The transaction is the one the write must join, or null to run on its own;
    /// SQLite passes a shared one, committing many writes together.</summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken ct)
    {
        // With no transaction passed, each statement commits by itself, so work made of several
        // statements must begin its own, as CreateUserWithDeviceAsync does. An override must
        // likewise not return before the commit: callers update the in-memory helpers right
        // afterwards.
        await using var connection = await OpenAsync(ct);
        return await work(connection, null);
    }

    /// <summary>Takes the lock that keeps two starting processes from migrating at once.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    /// <summary>Maps a unique-key failure to the key's name, or null when it is another error.</summary>
    protected abstract string? UniqueViolationKey(DbException error);

    /// <summary>
    /// Brings the schema up to date in one transaction. The version is the number of steps already
    /// applied, so Migrations.Steps may only grow at its end: inserting or reordering steps would
    /// make existing databases skip one or run another twice.
    /// </summary>
    public virtual async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // Must come before the version is read. Otherwise two processes could both read the old
        // version and both run the same steps.
        await LockForMigrationAsync(connection, transaction, ct);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        // An empty table gives 0, so a new database starts at the first step. Convert accepts
        // whichever integer type the provider returns.
        var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
        // With version 3 stored and five steps known, this runs Steps[3] and Steps[4] and records
        // versions 4 and 5. When the stored version is equal or higher, nothing runs.
        for (var step = current; step < Migrations.Steps.Length; step++)
        {
            await ExecuteAsync(connection, transaction, Migrations.Steps[step], ct);
            // Adds a row for each step instead of updating one, which is why the version is read
            // with MAX.
            await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", step + 1));
        }
        // Leaving earlier through an exception disposes the transaction uncommitted, so neither
        // the steps nor their version rows are kept.
        await transaction.CommitAsync(ct);
    }

    public abstract ValueTask DisposeAsync();
}
