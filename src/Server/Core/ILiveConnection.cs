using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>An open realtime socket of one user, as the rules see it.</summary>
public interface ILiveConnection
{
    string UserId { get; }

    /// <summary>Queues the notification for sending; must not block.</summary>
    void Push(NotificationRow notification);
}
