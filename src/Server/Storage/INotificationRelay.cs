namespace Gemfall.Server.Storage;

/// <summary>Carries new notifications to the other server processes that share this database.</summary>
public interface INotificationRelay : IAsyncDisposable
{
    /// <summary>Raised for notifications created by another process.</summary>
    event Action<NotificationRow>? Received;

    Task PublishAsync(NotificationRow notification, CancellationToken ct);
}
