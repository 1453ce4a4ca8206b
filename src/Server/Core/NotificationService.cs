using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>Stores notifications and hands them to the recipient's open sockets, here and in the other processes.</summary>
public sealed class NotificationService
{
    public const int MaxLimit = 100;

    private readonly IGameStore _store;
    private readonly LiveNotificationHub _hub;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;

    public NotificationService(IGameStore store, LiveNotificationHub hub, TimeProvider clock, ILogger<NotificationService> logger)
    {
        _store = store;
        _hub = hub;
        _clock = clock;
        _logger = logger;
        _store.Relay.Received += _hub.Deliver;
    }

    public async Task<NotificationRow> SendAsync(string senderId, string recipientId, string subject, string contentJson, int code, CancellationToken ct)
    {
        _ = await _store.GetUserAsync(recipientId, ct) ?? throw GameException.NotFound("Recipient not found.");
        var notification = new NotificationRow(Ids.New(), recipientId, subject, contentJson, code, senderId, UnixTime.NextMicros(_clock), true);
        await _store.InsertNotificationAsync(notification, ct);
        _hub.Deliver(notification);
        try
        {
            await _store.Relay.PublishAsync(notification, ct);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // Stored already: the recipient still finds it in the list, just not pushed live elsewhere.
            _logger.LogWarning(error, "Could not relay notification {Id}", notification.Id);
        }
        return notification;
    }

    public async Task<NotificationPage> ListAsync(string userId, int? limit, string? cursor, CancellationToken ct)
    {
        var take = limit switch
        {
            null => MaxLimit,
            >= 1 and <= MaxLimit => limit.Value,
            _ => throw GameException.BadInput($"Limit must be 1 to {MaxLimit}."),
        };
        var (afterTime, afterId) = string.IsNullOrEmpty(cursor) ? (long.MinValue, "") : NotificationCursor.Decode(cursor);
        var rows = await _store.ListNotificationsAsync(userId, afterTime, afterId, take, ct);
        var last = rows.Count > 0 ? rows[^1] : null;
        return new NotificationPage(rows, last is null ? cursor : NotificationCursor.Encode(last.CreateTime, last.Id));
    }

    public Task<int> DeleteAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        if (ids.Count > MaxLimit) throw GameException.BadInput($"At most {MaxLimit} IDs per request.");
        var valid = ids.Select(id => Ids.Require(id, "notification ID")).Distinct().ToArray();
        return _store.DeleteNotificationsAsync(userId, valid, ct);
    }
}
