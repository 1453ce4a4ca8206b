namespace Gemfall.Server.Storage;

/// <summary>A user's notifications.</summary>
public interface INotificationStore
{
    Task InsertNotificationAsync(NotificationRow notification, CancellationToken ct);

    /// <summary>The user's notifications after the (time, id) position, oldest first.</summary>
    Task<IReadOnlyList<NotificationRow>> ListNotificationsAsync(string userId, long afterTime, string afterId, int limit, CancellationToken ct);

    Task<int> DeleteNotificationsAsync(string userId, IReadOnlyCollection<string> ids, CancellationToken ct);
}
