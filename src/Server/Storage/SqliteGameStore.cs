using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Gemfall.Server.Storage;

/// <summary>The default store: one SQLite file in write-ahead-log mode.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;

    // SQLite has one writer at a time; queueing here is cheaper and fairer than its busy retries.
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    // All writes go through this one connection, opened and tuned once.
    private SqliteConnection? _writer;

    public SqliteGameStore(string connectionString)
    {
        _connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public override INotificationRelay Relay { get; } = new LocalOnlyRelay();

    public override async Task MigrateAsync(CancellationToken ct)
    {
        await using (var connection = await OpenAsync(ct))
        {
            await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", ct);
        }
        await WriteAsync(async _ =>
        {
            await base.MigrateAsync(ct);
            return true;
        }, ct);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await _writeLock.WaitAsync(ct);
        try
        {
            if (_writer is null)
            {
                var writer = new SqliteConnection(_connectionString);
                await writer.OpenAsync(ct);
                // Durable at checkpoints, not at every commit: a crash may lose the last moments, never corrupt.
                await ExecuteAsync(writer, null, "PRAGMA synchronous = NORMAL", ct);
                _writer = writer;
            }
            return await work(_writer);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    // Microsoft.Data.Sqlite begins transactions IMMEDIATE, which already excludes other writers.
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask;

    protected override string? UniqueViolationKey(DbException error)
    {
        if (error is not SqliteException { SqliteErrorCode: 19 } sqlite) return null;
        var message = sqlite.Message;
        if (message.Contains("users.username", StringComparison.Ordinal)) return "username";
        if (message.Contains("user_devices.id", StringComparison.Ordinal)) return "device";
        if (message.Contains("users.facebook_id", StringComparison.Ordinal)) return "facebook";
        return message.Contains("UNIQUE", StringComparison.Ordinal) || message.Contains("PRIMARY", StringComparison.Ordinal) ? "key" : null;
    }

    public override async ValueTask DisposeAsync()
    {
        await _writeLock.WaitAsync();
        if (_writer is not null) await _writer.DisposeAsync();
        _writer = null;
        using (var connection = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(connection);
        _writeLock.Release();
    }
}
