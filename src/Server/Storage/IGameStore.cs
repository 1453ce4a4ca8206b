namespace Gemfall.Server.Storage;

/// <summary>
/// Everything the rules need from the database; one behaviour for SQLite and PostgreSQL. Grouped by table group so a
/// reader (or a rule that needs one group) finds a table's operations in one place; <see cref="SqlGameStore"/> keeps one
/// partial file per group.
/// </summary>
public interface IGameStore : IAccountStore, ILeaderboardStore, IRoundStore, INotificationStore, ISessionStore, IAsyncDisposable
{
    INotificationRelay Relay { get; }

    Task MigrateAsync(CancellationToken ct);
}
