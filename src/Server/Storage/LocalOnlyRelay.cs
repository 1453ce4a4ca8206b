namespace Gemfall.Server.Storage;

/// <summary>A SQLite file belongs to one process, so there is nobody else to tell.</summary>
public sealed class LocalOnlyRelay : INotificationRelay
{
    public event Action<NotificationRow>? Received { add { } remove { } }

    public Task PublishAsync(NotificationRow notification, CancellationToken ct) => Task.CompletedTask;

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
