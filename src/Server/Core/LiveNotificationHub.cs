using System.Collections.Concurrent;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>The open sockets of this process, by user, so that new notifications reach them at once.</summary>
public sealed class LiveNotificationHub
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<ILiveConnection, byte>> _byUser = new(StringComparer.Ordinal);

    public void Add(ILiveConnection connection) =>
        _byUser.GetOrAdd(connection.UserId, _ => new()).TryAdd(connection, 0);

    public void Remove(ILiveConnection connection)
    {
        if (!_byUser.TryGetValue(connection.UserId, out var set)) return;
        set.TryRemove(connection, out _);
        // Drop the empty entry only if nobody joined meanwhile.
        if (set.IsEmpty) _byUser.TryRemove(new KeyValuePair<string, ConcurrentDictionary<ILiveConnection, byte>>(connection.UserId, set));
    }

    /// <summary>All open sockets of this process.</summary>
    public int OpenConnections => _byUser.Values.Sum(set => set.Count);

    public int ConnectionCount(string userId) => _byUser.TryGetValue(userId, out var set) ? set.Count : 0;

    public void Deliver(NotificationRow notification)
    {
        if (!_byUser.TryGetValue(notification.UserId, out var set)) return;
        foreach (var connection in set.Keys) connection.Push(notification);
    }
}
