using System.Data.Common;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Gemfall.Server.Storage;

/// <summary>The store for many players: PostgreSQL, shareable by several server processes.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly PostgresNotificationRelay _relay;

    public PostgresGameStore(string connectionString, ILogger logger)
    {
        // Prepared statements for the calls every request makes, kept per pooled connection.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        _logger = logger;
        _relay = new PostgresNotificationRelay(_dataSource, logger);
        _relay.RankChanged += OnRankChanged;
        _relay.Reconnected += Ranks.Clear;
    }

    private readonly ILogger _logger;

    public override INotificationRelay Relay => _relay;

    public override async Task MigrateAsync(CancellationToken ct)
    {
        await base.MigrateAsync(ct);
        await _relay.StartAsync(ct);
    }

    // Other processes learn of an improved record from a notification sent by the write's own transaction.
    protected override string BestScoreSql => $"""
        WITH w AS ({BestScoreUpsert})
        SELECT w.* FROM w LEFT JOIN LATERAL (
            SELECT pg_notify('{_relay.RankChannel}',
                w.leaderboard_id || chr(9) || w.expiry_time || chr(9) || w.owner_id || chr(9) || w.score || chr(9) || w.subscore || chr(9) || w.update_time)
            WHERE w.update_time = @now) sent ON true
        """;

    private void OnRankChanged(string payload)
    {
        var parts = payload.Split('\t');
        if (parts.Length == 6 && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var expiry) && long.TryParse(parts[3], CultureInfo.InvariantCulture, out var score)
            && long.TryParse(parts[4], CultureInfo.InvariantCulture, out var subscore) && long.TryParse(parts[5], CultureInfo.InvariantCulture, out var time))
        {
            Ranks.Apply(parts[0], expiry, parts[2], score, subscore, time);
        }
        else
        {
            _logger.LogWarning("Ignored a malformed rank message");
        }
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
                "users_username_key" => "username",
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
