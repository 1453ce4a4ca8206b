using System.Diagnostics;
using Prometheus;

namespace Gemfall.Server.Storage;

/// <summary>
/// Times every call into the store for the operator's metrics; otherwise passes everything through. It carries the
/// server's metrics registry: one per server, so that servers sharing a process (tests, the desktop) count apart.
/// </summary>
public sealed class MeasuredGameStore : IGameStore
{
    // The library's process-wide collectors (event counters and meters polled every second) would run in every
    // server of a process whether or not anyone scrapes; each server registers what it shows on its own registry.
    static MeasuredGameStore() => Metrics.SuppressDefaultMetrics();

    public MeasuredGameStore(IGameStore inner)
    {
        Inner = inner;
        Duration = Metrics.WithCustomRegistry(Registry).CreateHistogram(
        "gemfall_store_duration_seconds", "Time spent in the database per store call, queueing for the SQLite writer included.",
        new HistogramConfiguration
        {
            LabelNames = ["operation"],
            Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16),
        });
    }

    private Histogram Duration { get; }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    public IGameStore Inner { get; }

    public INotificationRelay Relay => Inner.Relay;

    private async Task<T> Timed<T>(string operation, Task<T> call)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            return await call;
        }
        finally
        {
            Duration.WithLabels(operation).Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    }

    private async Task Timed(string operation, Task call)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await call;
        }
        finally
        {
            Duration.WithLabels(operation).Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    }

    public Task MigrateAsync(CancellationToken ct) => Inner.MigrateAsync(ct);

    public Task<UserRow?> GetUserAsync(string id, CancellationToken ct) => Timed("get_user", Inner.GetUserAsync(id, ct));

    public Task<UserRow?> FindUserByDeviceAsync(string deviceId, CancellationToken ct) => Timed("find_user_by_device", Inner.FindUserByDeviceAsync(deviceId, ct));

    public Task<UserRow?> FindUserByFacebookAsync(string facebookId, CancellationToken ct) => Timed("find_user_by_facebook", Inner.FindUserByFacebookAsync(facebookId, ct));

    public Task<IReadOnlyList<UserRow>> GetUsersAsync(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames, IReadOnlyCollection<string> facebookIds, CancellationToken ct) =>
        Timed("get_users", Inner.GetUsersAsync(ids, usernames, facebookIds, ct));

    public Task<IReadOnlyList<string>> GetDevicesAsync(string userId, CancellationToken ct) => Timed("get_devices", Inner.GetDevicesAsync(userId, ct));

    public Task CreateUserWithDeviceAsync(UserRow user, string deviceId, CancellationToken ct) => Timed("create_user_with_device", Inner.CreateUserWithDeviceAsync(user, deviceId, ct));

    public Task CreateUserAsync(UserRow user, CancellationToken ct) => Timed("create_user", Inner.CreateUserAsync(user, ct));

    public Task<UserRow?> UpdateUserAsync(string id, AccountChanges changes, long now, CancellationToken ct) => Timed("update_user", Inner.UpdateUserAsync(id, changes, now, ct));

    public Task<LeaderboardRow> WriteBestScoreAsync(string leaderboardId, long expiryTime, string ownerId, string username, long score, long subscore, string metadata, long now, CancellationToken ct) =>
        Timed("write_best_score", Inner.WriteBestScoreAsync(leaderboardId, expiryTime, ownerId, username, score, subscore, metadata, now, ct));

    public Task SaveReplayAsync(string leaderboardId, long expiryTime, string ownerId, long score, long subscore, string replay, long now, CancellationToken ct) =>
        Timed("save_replay", Inner.SaveReplayAsync(leaderboardId, expiryTime, ownerId, score, subscore, replay, now, ct));

    public Task<string?> GetReplayAsync(string leaderboardId, long expiryTime, string ownerId, CancellationToken ct) =>
        Timed("get_replay", Inner.GetReplayAsync(leaderboardId, expiryTime, ownerId, ct));

    public Task<IReadOnlyList<LeaderboardRow>> ListLeaderboardAsync(string leaderboardId, long expiryTime, int offset, int limit, CancellationToken ct) =>
        Timed("list_leaderboard", Inner.ListLeaderboardAsync(leaderboardId, expiryTime, offset, limit, ct));

    public Task<IReadOnlyList<LeaderboardRow>> GetOwnerRecordsAsync(string leaderboardId, long expiryTime, IReadOnlyCollection<string> ownerIds, CancellationToken ct) =>
        Timed("get_owner_records", Inner.GetOwnerRecordsAsync(leaderboardId, expiryTime, ownerIds, ct));

    public Task<long> CountLeaderboardAsync(string leaderboardId, long expiryTime, CancellationToken ct) =>
        Timed("count_leaderboard", Inner.CountLeaderboardAsync(leaderboardId, expiryTime, ct));

    public Task InsertNotificationAsync(NotificationRow notification, CancellationToken ct) => Timed("insert_notification", Inner.InsertNotificationAsync(notification, ct));

    public Task<IReadOnlyList<NotificationRow>> ListNotificationsAsync(string userId, long afterTime, string afterId, int limit, CancellationToken ct) =>
        Timed("list_notifications", Inner.ListNotificationsAsync(userId, afterTime, afterId, limit, ct));

    public Task<int> DeleteNotificationsAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct) =>
        Timed("delete_notifications", Inner.DeleteNotificationsAsync(userId, ids, ct));

    public ValueTask DisposeAsync() => Inner.DisposeAsync();
}
