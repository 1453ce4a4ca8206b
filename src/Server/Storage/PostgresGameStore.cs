using System.Data.Common;
using System.Globalization;
using Npgsql;

namespace Gemfall.Server.Storage;

/// <summary>The store for many players: PostgreSQL, shareable by several server processes.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly PostgresNotificationRelay _relay;

    /// <summary>Every few minutes each index loads again, in case another process died before announcing its writes.</summary>
    public static readonly TimeSpan RankIndexMaxAge = TimeSpan.FromMinutes(5);

    public PostgresGameStore(string connectionString, ILogger logger) : base(RankIndexMaxAge)
    {
        // Prepared statements for the calls every request makes, kept per pooled connection.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        _logger = logger;
        _relay = new PostgresNotificationRelay(_dataSource, logger);
        _relay.RankChanged += OnRankChanged;
        _rankPublisher = new RankPublisher(_dataSource, () => _relay.RankChannel, _relay.Origin, logger);
        _relay.Reconnected += Ranks.Clear;
        _relay.Reconnected += Rows.Clear;
        _relay.UserChanged += Accounts.Forget;
        _relay.Reconnected += Accounts.Clear;
    }

    private readonly ILogger _logger;
    private readonly RankPublisher _rankPublisher;

    public override INotificationRelay Relay => _relay;

    public override async Task MigrateAsync(CancellationToken ct)
    {
        await base.MigrateAsync(ct);
        await _relay.StartAsync(ct);
    }

    // Other processes learn of improved records in batches sent after the commits: a NOTIFY inside each write's own
    // transaction would make every commit wait for PostgreSQL's single notification lock.
    private protected override void OnRecordImproved(LeaderboardRow row) => _rankPublisher.Add(row);

    private void OnRankChanged(string payload)
    {
        var lines = payload.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Our own writes were applied when they committed.
        if (lines.Length == 0 || lines[0] == _relay.Origin) return;
        foreach (var line in lines.Skip(1))
        {
            var parts = line.Split('\t');
            if (parts.Length == 6 && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var expiry) && long.TryParse(parts[3], CultureInfo.InvariantCulture, out var score)
                && long.TryParse(parts[4], CultureInfo.InvariantCulture, out var subscore) && long.TryParse(parts[5], CultureInfo.InvariantCulture, out var time))
            {
                Ranks.Apply(parts[0], expiry, parts[2], score, subscore, time);
                TopPages.OnWrite(new LeaderboardRow(parts[0], expiry, parts[2], "", score, subscore, 0, "", 0, time));
            }
            else
            {
                _logger.LogWarning("Ignored a malformed rank message");
            }
        }
    }

    // Only while the listener is connected does this process hear of renames elsewhere.
    private protected override bool AccountsCanBeKept => _relay.Listening;

    // The rename is announced by the very statement that makes it, so it reaches the other processes exactly when it
    // commits, and never when it does not. The channel holds only letters, digits and underscores.
    protected override string UpdateUserSql =>
        $"WITH changed AS ({UpdateUser}) SELECT {UserColumns}, pg_notify('{_relay.UserChannel}', id) FROM changed";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct);

    // Per schema, so that test schemas on one database migrate independently.
    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await ScalarAsync(connection, transaction, "SELECT pg_advisory_xact_lock(hashtext(current_schema()))", ct);

    // Two-key advisory locks are apart from the one-key lock of migrations.
    protected override async Task LockRoundsOfAsync(DbConnection connection, DbTransaction transaction, string ownerId, CancellationToken ct) =>
        await ScalarAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7350, hashtext(@owner))", ct, ("owner", ownerId));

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
        await _rankPublisher.DisposeAsync();
        await _relay.DisposeAsync();
        await _dataSource.DisposeAsync();
    }
}
