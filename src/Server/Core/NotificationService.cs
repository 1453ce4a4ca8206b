using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>Stores notifications and hands them to the recipient's open sockets, here and in the other processes.</summary>
public sealed class NotificationService(IGameStore store, LiveNotificationHub hub, TimeProvider clock, ILogger<NotificationService> logger)
{
    public const int MaxLimit = 100;

    /// <summary>A notification that is not <paramref name="persistent"/> is pushed to the recipient's open sockets only, never stored.</summary>
    public async Task<NotificationRow> SendAsync(string senderId, string recipientId, string subject, string contentJson, int code, bool persistent, CancellationToken ct)
    {
        _ = await store.GetUserAsync(recipientId, ct) ?? throw GameException.NotFound("Recipient not found.");
        var notification = new NotificationRow(Ids.New(), recipientId, subject, contentJson, code, senderId, UnixTime.NextMicros(clock), persistent);
        if (persistent) await store.InsertNotificationAsync(notification, ct);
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

    /// <summary>
    /// Deletes those of the ids that are the user's, in one statement. A claim pays only on a deletion that happened,
    /// so when none of them was (any longer) there the caller is told, and a second device cannot claim the same gift.
    /// </summary>
    public async Task<int> DeleteAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        if (ids.Count == 0) throw GameException.BadInput("At least one notification ID is required.");
        if (ids.Count > MaxLimit) throw GameException.BadInput($"At most {MaxLimit} IDs per request.");
        var valid = ids.Select(id => Ids.Require(id, "notification ID")).Distinct().ToArray();
        var deleted = await store.DeleteNotificationsAsync(userId, valid, ct);
        return deleted > 0 ? deleted : throw GameException.NotFound("Notification not found.");
    }
}
