using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>Stores notifications and hands them to the recipient's open sockets, here and in the other processes.</summary>
public sealed class NotificationService(IGameStore store, LiveNotificationHub hub, TimeProvider clock, ILogger<NotificationService> logger)
{
    public const int MaxLimit = 100;

    public async Task<NotificationRow> SendAsync(string senderId, string recipientId, string subject, string contentJson, int code, CancellationToken ct)
    {
        _ = await store.GetUserAsync(recipientId, ct) ?? throw GameException.NotFound("Recipient not found.");
        var notification = new NotificationRow(Ids.New(), recipientId, subject, contentJson, code, senderId, UnixTime.NextMicros(clock), true);
        await store.InsertNotificationAsync(notification, ct);
        hub.Deliver(notification);
        try
        {
            await store.Relay.PublishAsync(notification, ct);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // Stored already: the recipient still finds it in the list, just not pushed live elsewhere.
            logger.LogWarning(error, "Could not relay notification {Id}", notification.Id);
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
        var rows = await store.ListNotificationsAsync(userId, afterTime, afterId, take, ct);
        var last = rows.Count > 0 ? rows[^1] : null;
        return new NotificationPage(rows, last is null ? cursor : NotificationCursor.Encode(last.CreateTime, last.Id));
    }

    public Task<int> DeleteAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        if (ids.Count > MaxLimit) throw GameException.BadInput($"At most {MaxLimit} IDs per request.");
        var valid = ids.Select(id => Ids.Require(id, "notification ID")).Distinct().ToArray();
        return store.DeleteNotificationsAsync(userId, valid, ct);
    }
}
