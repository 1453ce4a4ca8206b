/*
 * Wraps another game store and records how long its calls take in one Prometheus histogram,
 * labelled by operation. A forwarding method takes a timestamp, starts the inner call and hands
 * both to Timed, which records at once if the task is already finished and otherwise lets
 * TimedAsync record when it ends. Observations go into one batching child per operation, and a
 * callback on the registry has the children hand over what they hold before each collection.
 * Results and exceptions reach the caller unchanged. Migration, rank preloading, disposal and the
 * relay pass straight through without being timed.
 */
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

    /// <summary>
    /// Registry and the map of children are set by their field initializers, which run before this
    /// body although they are declared below it, so both are ready for use here.
    /// </summary>
    public MeasuredGameStore(IGameStore inner)
    {
        Inner = inner;
        // The histogram goes on this instance's own registry, so a second store in the same
        // process can register the same metric name without the two sharing counts.
        Duration = Metrics.WithCustomRegistry(Registry).CreateHistogram(
        "gemfall_store_duration_seconds", "Time spent in the database per store call, queueing for the SQLite writer included.",
        new HistogramConfiguration
        {
            LabelNames = ["operation"],
            Buckets = Buckets,
        });
        // Runs at the start of each collection, so that a scrape also shows observations still
        // held in a batch. Values is a snapshot: an operation first called after it is taken shows
        // up at the next scrape.
        Registry.AddBeforeCollectCallback(() =>
        {
            foreach (var child in _children.Values) child.Hand();
        });
    }

    /// <summary>
    /// Upper bounds in seconds, each double the one before: 0.0001, 0.0002, 0.0004 and so on up to
    /// 0.0001 × 2^15 = 3.2768. A call of 0.3 ms falls in the 0.0004 bucket, and one of 5 s is
    /// counted only in the histogram's final unbounded bucket. The histogram and its batching
    /// children are given this same array, so their bounds agree.
    /// </summary>
    private static readonly double[] Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16);

    private Histogram Duration { get; }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    public IGameStore Inner { get; }

    /// <summary>
    /// The inner relay itself, so publishing through it is not timed.
    /// </summary>
    public INotificationRelay Relay => Inner.Relay;

    // One child per operation, found without the registry's lock and label lookup on every call, and fed in batches.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, BatchedHistogram> _children = new(StringComparer.Ordinal);

    /// <summary>
    /// An operation gets its child when its first call ends, so one never called has no series. Two
    /// first calls racing may both run the factory, but GetOrAdd gives both the child that was
    /// stored, so no observation lands in a discarded one. Duration is passed as an argument to
    /// keep the lambda static, without a closure allocated per call.
    /// </summary>
    private BatchedHistogram Child(string operation) =>
        _children.GetOrAdd(operation, static (name, duration) => new BatchedHistogram(duration.WithLabels(name), Buckets), Duration);

    // The clock is read before the inner call is made (arguments are evaluated in order), so that what the call does
    // before its first wait is counted too; a call that finished at once is observed without an awaiting wrapper.
    private Task<T> Timed<T>(string operation, long started, Task<T> call)
    {
        // IsCompleted is also true of a failed or cancelled task: its time is counted below and
        // the same task returned, so the caller still meets the exception when awaiting it. An
        // inner method that throws before returning a task never gets here and is not counted.
        if (!call.IsCompleted) return TimedAsync(operation, started, call);
        Child(operation).Observe(Stopwatch.GetElapsedTime(started));
        return call;
    }

    private async Task<T> TimedAsync<T>(string operation, long started, Task<T> call)
    {
        try
        {
            return await call;
        }
        finally
        {
            // In a finally, so that calls ending in an exception or a cancellation are counted
            // too; the await rethrows to the caller.
            Child(operation).Observe(Stopwatch.GetElapsedTime(started));
        }
    }

    /// <summary>
    /// For calls without a result. A Task&lt;T&gt; argument binds to the generic overload instead,
    /// which keeps its result.
    /// </summary>
    private Task Timed(string operation, long started, Task call)
    {
        if (!call.IsCompleted) return TimedAsync(operation, started, call);
        Child(operation).Observe(Stopwatch.GetElapsedTime(started));
        return call;
    }

    private async Task TimedAsync(string operation, long started, Task call)
    {
        try
        {
            await call;
        }
        finally
        {
            Child(operation).Observe(Stopwatch.GetElapsedTime(started));
        }
    }

    public Task MigrateAsync(CancellationToken ct) => Inner.MigrateAsync(ct);

    /// <summary>
    /// The operation name becomes the label value of the exported series: renaming it starts a new
    /// series, and two methods sharing a name would have their times merged.
    /// </summary>
    public Task<UserRow?> GetUserAsync(string id, CancellationToken ct) => Timed("get_user", Stopwatch.GetTimestamp(), Inner.GetUserAsync(id, ct));

    public Task<UserRow?> FindUserByDeviceAsync(string deviceId, CancellationToken ct) => Timed("find_user_by_device", Stopwatch.GetTimestamp(), Inner.FindUserByDeviceAsync(deviceId, ct));

    public Task<UserRow?> FindUserByFacebookAsync(string facebookId, CancellationToken ct) => Timed("find_user_by_facebook", Stopwatch.GetTimestamp(), Inner.FindUserByFacebookAsync(facebookId, ct));

    /// <summary>
    /// One observation per call, however many users are asked for.
    /// </summary>
    public Task<IReadOnlyList<UserRow>> GetUsersAsync(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames, IReadOnlyCollection<string> facebookIds, CancellationToken ct) =>
        Timed("get_users", Stopwatch.GetTimestamp(), Inner.GetUsersAsync(ids, usernames, facebookIds, ct));

    public Task<IReadOnlyList<string>> GetDevicesAsync(string userId, CancellationToken ct) => Timed("get_devices", Stopwatch.GetTimestamp(), Inner.GetDevicesAsync(userId, ct));

    public Task CreateUserWithDeviceAsync(UserRow user, string deviceId, CancellationToken ct) => Timed("create_user_with_device", Stopwatch.GetTimestamp(), Inner.CreateUserWithDeviceAsync(user, deviceId, ct));

    public Task CreateUserAsync(UserRow user, CancellationToken ct) => Timed("create_user", Stopwatch.GetTimestamp(), Inner.CreateUserAsync(user, ct));

    public Task<UserRow?> UpdateUserAsync(string id, AccountChanges changes, long now, CancellationToken ct) => Timed("update_user", Stopwatch.GetTimestamp(), Inner.UpdateUserAsync(id, changes, now, ct));

    public Task<LeaderboardRow> WriteBestScoreAsync(string leaderboardId, long expiryTime, string ownerId, string username, long score, long subscore, string metadata, long now, CancellationToken ct) =>
        Timed("write_best_score", Stopwatch.GetTimestamp(), Inner.WriteBestScoreAsync(leaderboardId, expiryTime, ownerId, username, score, subscore, metadata, now, ct));

    /// <summary>
    /// A round refused with RoundUsedException counts under the same label as a written score,
    /// since the histogram has no label for the outcome.
    /// </summary>
    public Task<LeaderboardRow> WriteScoreWithRoundAsync(ScoreWrite write, CancellationToken ct) =>
        Timed("write_score_with_round", Stopwatch.GetTimestamp(), Inner.WriteScoreWithRoundAsync(write, ct));

    public Task<bool> IssueRoundAsync(IssuedRoundRow round, int limit, long since, long forgetBefore, CancellationToken ct) =>
        Timed("issue_round", Stopwatch.GetTimestamp(), Inner.IssueRoundAsync(round, limit, since, forgetBefore, ct));

    public Task<bool> UseRefreshTokenAsync(string tokenId, string sessionId, string userId, long refreshExpiresAt, long sessionExpiresAt, long now, CancellationToken ct) =>
        Timed("use_refresh_token", Stopwatch.GetTimestamp(), Inner.UseRefreshTokenAsync(tokenId, sessionId, userId, refreshExpiresAt, sessionExpiresAt, now, ct));

    public Task EndSessionAsync(string sessionId, string userId, long expiresAt, long now, CancellationToken ct) =>
        Timed("end_session", Stopwatch.GetTimestamp(), Inner.EndSessionAsync(sessionId, userId, expiresAt, now, ct));

    public Task<bool> IsSessionEndedAsync(string sessionId, CancellationToken ct) =>
        Timed("is_session_ended", Stopwatch.GetTimestamp(), Inner.IsSessionEndedAsync(sessionId, ct));

    public Task<IReadOnlyList<SessionChange>> ReadSessionChangesAsync(long since, CancellationToken ct) =>
        Timed("read_session_changes", Stopwatch.GetTimestamp(), Inner.ReadSessionChangesAsync(since, ct));

    public Task<IssuedRoundRow?> GetRoundAsync(string roundId, CancellationToken ct) =>
        Timed("get_round", Stopwatch.GetTimestamp(), Inner.GetRoundAsync(roundId, ct));

    public Task<int> CountRoundsAsync(string ownerId, string kind, long since, CancellationToken ct) =>
        Timed("count_rounds", Stopwatch.GetTimestamp(), Inner.CountRoundsAsync(ownerId, kind, since, ct));

    public Task<IssuedRoundRow?> FinishRoundAsync(string roundId, string ownerId, long finishedAt, long score, string digest, CancellationToken ct) =>
        Timed("finish_round", Stopwatch.GetTimestamp(), Inner.FinishRoundAsync(roundId, ownerId, finishedAt, score, digest, ct));

    public Task<string?> GetReplayAsync(string leaderboardId, long expiryTime, string ownerId, CancellationToken ct) =>
        Timed("get_replay", Stopwatch.GetTimestamp(), Inner.GetReplayAsync(leaderboardId, expiryTime, ownerId, ct));

    public Task<IReadOnlyList<LeaderboardRow>> ListLeaderboardAsync(string leaderboardId, long expiryTime, int offset, int limit, CancellationToken ct) =>
        Timed("list_leaderboard", Stopwatch.GetTimestamp(), Inner.ListLeaderboardAsync(leaderboardId, expiryTime, offset, limit, ct));

    public Task<IReadOnlyList<LeaderboardRow>> GetOwnerRecordsAsync(string leaderboardId, long expiryTime, IReadOnlyCollection<string> ownerIds, CancellationToken ct) =>
        Timed("get_owner_records", Stopwatch.GetTimestamp(), Inner.GetOwnerRecordsAsync(leaderboardId, expiryTime, ownerIds, ct));

    public Task<long> CountLeaderboardAsync(string leaderboardId, long expiryTime, CancellationToken ct) =>
        Timed("count_leaderboard", Stopwatch.GetTimestamp(), Inner.CountLeaderboardAsync(leaderboardId, expiryTime, ct));

    /// <summary>
    /// Not timed: it returns no task, and the loading it starts goes on in the background after it
    /// returns.
    /// </summary>
    public void PreloadRanks(string leaderboardId, long expiryTime) => Inner.PreloadRanks(leaderboardId, expiryTime);

    /// <summary>
    /// A null answer is counted like any other; the caller's fallback queries then appear under
    /// their own operations.
    /// </summary>
    public Task<OwnerWindow?> ListAroundOwnerAsync(string leaderboardId, long expiryTime, string ownerId, int take, CancellationToken ct) =>
        Timed("list_around_owner", Stopwatch.GetTimestamp(), Inner.ListAroundOwnerAsync(leaderboardId, expiryTime, ownerId, take, ct));

    public Task InsertNotificationAsync(NotificationRow notification, CancellationToken ct) => Timed("insert_notification", Stopwatch.GetTimestamp(), Inner.InsertNotificationAsync(notification, ct));

    public Task<IReadOnlyList<NotificationRow>> ListNotificationsAsync(string userId, long afterTime, string afterId, int limit, CancellationToken ct) =>
        Timed("list_notifications", Stopwatch.GetTimestamp(), Inner.ListNotificationsAsync(userId, afterTime, afterId, limit, ct));

    public Task<int> DeleteNotificationsAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct) =>
        Timed("delete_notifications", Stopwatch.GetTimestamp(), Inner.DeleteNotificationsAsync(userId, ids, ct));

    /// <summary>
    /// Disposes the store it was given, so the wrapper owns that store's lifetime.
    /// </summary>
    public ValueTask DisposeAsync() => Inner.DisposeAsync();
}
