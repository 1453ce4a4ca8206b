using System.Collections.Concurrent;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>The open sockets of this process, by user, so that new notifications reach them at once.</summary>
public sealed class LiveNotificationHub
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<ILiveConnection, byte>> _byUser = new(StringComparer.Ordinal);
    // Sockets open and close tens of times a second at most; deliveries read without it.
    private readonly Lock _changing = new();

    public void Add(ILiveConnection connection)
    {
        lock (_changing) _byUser.GetOrAdd(connection.UserId, _ => new()).TryAdd(connection, 0);
    }

    public void Remove(ILiveConnection connection)
    {
        // Under the lock, so that a socket of the same user opening meanwhile cannot land in the set
        // being dropped, where no gift would find it.
        lock (_changing)
        {
            if (!_byUser.TryGetValue(connection.UserId, out var set)) return;
            set.TryRemove(connection, out _);
            if (set.IsEmpty) _byUser.TryRemove(connection.UserId, out _);
        }
    }

    /// <summary>All open sockets of this process.</summary>
    public int OpenConnections => _byUser.Values.Sum(set => set.Count);

    public int ConnectionCount(string userId) => _byUser.TryGetValue(userId, out var set) ? set.Count : 0;

    public void SessionChanged(string userId, string sessionId, DateTimeOffset? expiresAt)
    {
        if (!_byUser.TryGetValue(userId, out var set)) return;
        foreach (var connection in set.Keys) connection.SessionChanged(sessionId, expiresAt);
    }

    public void Deliver(NotificationRow notification)
    {
        if (!_byUser.TryGetValue(notification.UserId, out var set)) return;
        foreach (var connection in set.Keys) connection.Push(notification);
    }
}
