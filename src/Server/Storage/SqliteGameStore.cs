using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Gemfall.Server.Storage;

/// <summary>
/// The default store: one SQLite file in write-ahead-log mode. SQLite has one writer at a time, so writes queue for a
/// single writer that commits whatever has gathered in one transaction (each write in its own savepoint): a commit per
/// batch, not per request, is what makes many concurrent players affordable.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private const int MaxBatch = 256;

    private readonly string _connectionString;
    private readonly Channel<SqliteWrite> _writes = Channel.CreateUnbounded<SqliteWrite>(new UnboundedChannelOptions { SingleReader = true });
    private Task _writer = Task.CompletedTask;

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
        await base.MigrateAsync(ct);
        var writer = new SqliteConnection(_connectionString);
        await writer.OpenAsync(ct);
        // Durable at checkpoints, not at every commit: a crash may lose the last moments, never corrupt.
        await ExecuteAsync(writer, null, "PRAGMA synchronous = NORMAL", ct);
        _writer = Task.Run(() => WriteLoopAsync(writer), CancellationToken.None);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken ct)
    {
        var write = new SqliteWrite(async (connection, transaction) => await work(connection, transaction));
        if (!_writes.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        return (T)(await write.Done)!;
    }

    private async Task WriteLoopAsync(SqliteConnection connection)
    {
        await using var _ = connection;
        var batch = new List<SqliteWrite>(MaxBatch);
        while (await _writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var write)) batch.Add(write);
            try
            {
                await using var transaction = await connection.BeginTransactionAsync();
                foreach (var write in batch)
                {
                    await transaction.SaveAsync("w");
                    try
                    {
                        write.Result = await write.Work(connection, transaction);
                    }
                    catch (Exception error)
                    {
                        // Undo just this write; the others in the batch stand.
                        write.Error = error;
                        await transaction.RollbackAsync("w");
                    }
                    await transaction.ReleaseAsync("w");
                }
                await transaction.CommitAsync();
                foreach (var write in batch) write.Finish();
            }
            catch (Exception error)
            {
                foreach (var write in batch) write.Fail(error);
            }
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
        _writes.Writer.TryComplete();
        await _writer;
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
