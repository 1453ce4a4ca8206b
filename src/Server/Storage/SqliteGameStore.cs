using System.Data.Common;
using System.Diagnostics;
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
    private static readonly TimeSpan GatherGap = TimeSpan.FromMicroseconds(100);
    private static readonly TimeSpan GatherAtMost = TimeSpan.FromMicroseconds(500);

    // Statements the writer keeps prepared; writes with lists of ids (one text per list length) are not kept.
    private const int MaxPrepared = 32;
    private const int MaxPreparedParameters = 16;

    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);
    private SqliteConnection? _writerConnection;

    private readonly string _connectionString;
    private readonly Channel<SqliteWrite> _writes = Channel.CreateUnbounded<SqliteWrite>(new UnboundedChannelOptions { SingleReader = true });
    private Task _writer = Task.CompletedTask;

    private readonly FreeSpace? _disk;

    public SqliteGameStore(string connectionString)
    {
        _connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = true, DefaultTimeout = 30 }.ToString();
        _disk = FreeSpace.OfSqlite(connectionString);
    }

    public override INotificationRelay Relay { get; } = new LocalOnlyRelay();

    /// <summary>Writes waiting for the single writer: the first sign that the storage is the limit.</summary>
    public int QueuedWrites => _writes.Reader.Count;

    public override async Task MigrateAsync(CancellationToken ct)
    {
        await using (var connection = await OpenAsync(ct))
        {
            await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", ct);
        }
        await base.MigrateAsync(ct);
        var writer = new SqliteConnection(_connectionString);
        await writer.OpenAsync(ct);
        // Every batch reaches the disk before its writes are answered: an acknowledged write survives a power cut.
        await ExecuteAsync(writer, null, "PRAGMA synchronous = FULL", ct);
        _writerConnection = writer;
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
        // Refused before it queues while the disk is low, as the health check then says: the balancer and the player agree.
        _disk?.RequireRoom();
        var write = new SqliteWrite(async (connection, transaction) => await work(connection, transaction));
        if (!_writes.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        return (T)(await write.Done)!;
    }

    protected override CommandLease WriteCommand(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        if (!ReferenceEquals(connection, _writerConnection) || parameters.Length > MaxPreparedParameters) return base.WriteCommand(connection, transaction, sql, parameters);
        if (!_prepared.TryGetValue(sql, out var command))
        {
            if (_prepared.Count >= MaxPrepared) return base.WriteCommand(connection, transaction, sql, parameters);
            command = Command(connection, transaction, sql, parameters);
            command.Prepare();
            _prepared[sql] = command;
            return new CommandLease(command, owned: false);
        }
        command.Transaction = transaction;
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = command.Parameters[i];
            // The type follows the value again, as on a new command.
            parameter.ResetDbType();
            parameter.Value = parameters[i].Value ?? DBNull.Value;
            if (parameters[i].Value is null) parameter.DbType = System.Data.DbType.String;
        }
        return new CommandLease(command, owned: false);
    }

    private async Task WriteLoopAsync(SqliteConnection connection)
    {
        await using var _ = connection;
        try
        {
            await WriteBatchesAsync(connection);
        }
        finally
        {
            foreach (var command in _prepared.Values) await command.DisposeAsync();
            _prepared.Clear();
        }
    }

    /// <summary>
    /// The callers answered by the last commit send their next writes a moment later; without waiting for them, the
    /// writers split into two halves that take turns, each paying a sync to disk. So the batch stays open while writes
    /// keep arriving (each within <see cref="GatherGap"/> of the last, for at most <see cref="GatherAtMost"/>): a lone
    /// writer waits one gap, a crowd fills the batch.
    /// </summary>
    private void GatherLateWrites(List<SqliteWrite> batch)
    {
        var started = Stopwatch.GetTimestamp();
        var lastArrival = started;
        while (batch.Count < MaxBatch && Stopwatch.GetElapsedTime(lastArrival) < GatherGap && Stopwatch.GetElapsedTime(started) < GatherAtMost)
        {
            if (_writes.Reader.TryRead(out var late))
            {
                batch.Add(late);
                lastArrival = Stopwatch.GetTimestamp();
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    private async Task RunPreparedAsync(SqliteConnection connection, DbTransaction transaction, string sql)
    {
        await using var lease = WriteCommand(connection, transaction, sql);
        await lease.Command.ExecuteNonQueryAsync();
    }

    private async Task WriteBatchesAsync(SqliteConnection connection)
    {
        var batch = new List<SqliteWrite>(MaxBatch);
        while (await _writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var write)) batch.Add(write);
            GatherLateWrites(batch);
            try
            {
                await using var transaction = await connection.BeginTransactionAsync();
                foreach (var write in batch)
                {
                    // Savepoints through kept statements: the transaction's own methods prepare theirs anew each time.
                    await RunPreparedAsync(connection, transaction, "SAVEPOINT w");
                    try
                    {
                        write.Result = await write.Work(connection, transaction);
                    }
                    catch (Exception error)
                    {
                        // Undo just this write; the others in the batch stand.
                        write.Error = error;
                        await RunPreparedAsync(connection, transaction, "ROLLBACK TO w");
                    }
                    await RunPreparedAsync(connection, transaction, "RELEASE w");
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
