using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>An open realtime socket of one user, as the rules see it.</summary>
public interface ILiveConnection
{
    string UserId { get; }

    /// <summary>Queues the notification for sending; must not block.</summary>
    void Push(NotificationRow notification);

    /// <summary>
    /// A session of the user was refreshed (it lives until <paramref name="expiresAt"/>) or ended (null); a
    /// connection of that session follows it. Must not block.
    /// </summary>
    void SessionChanged(string sessionId, DateTimeOffset? expiresAt)
    {
    }
}
