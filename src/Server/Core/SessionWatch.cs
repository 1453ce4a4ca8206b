using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>
/// Reads, once a second, the refreshes and endings of sessions that any instance recorded, so that this instance's
/// sockets and calls follow them too: an ending made elsewhere is refused here within about a second.
/// </summary>
public sealed class SessionWatch(IGameStore store, TokenService tokens, EndedSessions ended, LiveNotificationHub hub, TimeProvider clock, ILogger<SessionWatch> logger)
    : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(1);

    // Rows are read again for this long after they were seen: another instance's clock, or a write committed late,
    // may put a change a little before the newest one already read.
    private static readonly long OverlapMicros = (long)TimeSpan.FromSeconds(10).TotalMicroseconds;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // At start, every ending whose session tokens could still be live.
        var since = UnixTime.NowMicros(clock) - (long)tokens.SessionLifetime.TotalMicroseconds;
        var failing = false;
        using var timer = new PeriodicTimer(Every);
        do
        {
            try
            {
                var changes = await store.ReadSessionChangesAsync(since, stoppingToken);
                foreach (var change in changes)
                {
                    if (change.Ended)
                    {
                        ended.Add(change.SessionId, UnixTime.FromMicros(change.At).Add(tokens.SessionLifetime).ToUnixTimeSeconds());
                        hub.SessionChanged(change.UserId, change.SessionId, null);
                    }
                    else
                    {
                        hub.SessionChanged(change.UserId, change.SessionId, DateTimeOffset.FromUnixTimeSeconds(change.SessionExpiresAt));
                    }
                }
                if (changes.Count > 0) since = Math.Max(since, changes.Max(c => c.At) - OverlapMicros);
                ended.Prune();
                failing = false;
            }
            catch (Exception error) when (error is not OperationCanceledException || !stoppingToken.IsCancellationRequested)
            {
                // The database away: the next read catches up from where this one stood.
                if (!failing) logger.LogWarning("Could not read session changes: {Error}", error.Message);
                failing = true;
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }
}
