using System.Data.Common;
using Npgsql;

namespace Gemfall.Server.Storage;

/// <summary>The store for many players: PostgreSQL, shareable by several server processes.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly PostgresNotificationRelay _relay;

    public PostgresGameStore(string connectionString, ILogger logger)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
        _relay = new PostgresNotificationRelay(_dataSource, logger);
    }

    public override INotificationRelay Relay => _relay;

    public override async Task MigrateAsync(CancellationToken ct)
    {
        await base.MigrateAsync(ct);
        await _relay.StartAsync(ct);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct);

    // Per schema, so that test schemas on one database migrate independently.
    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await ScalarAsync(connection, transaction, "SELECT pg_advisory_xact_lock(hashtext(current_schema()))", ct);

    protected override string? UniqueViolationKey(DbException error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation } pg
            ? pg.ConstraintName switch
            {
                "users_username_key" or "users_username_fold" => "username",
                "user_devices_pkey" => "device",
                "users_facebook_id_key" => "facebook",
                _ => "key",
            }
            : null;

    public override async ValueTask DisposeAsync()
    {
        await _relay.DisposeAsync();
        await _dataSource.DisposeAsync();
    }
}
