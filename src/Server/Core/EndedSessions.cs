using System.Collections.Concurrent;

namespace Gemfall.Server.Core;

/// <summary>
/// The sessions ended in the last session lifetime, in memory, so that every authenticated call can refuse their
/// session tokens without asking the database. A refresh token is checked against the database itself, since it
/// outlives this memory.
/// </summary>
public sealed class EndedSessions(TimeProvider clock)
{
    // Session id to the Unix second after which no session token of it can still be live.
    private readonly ConcurrentDictionary<string, long> _until = new(StringComparer.Ordinal);

    public bool IsEnded(string sessionId) => !_until.IsEmpty && _until.ContainsKey(sessionId);

    public void Add(string sessionId, long untilSeconds) => _until.AddOrUpdate(sessionId, untilSeconds, (_, old) => Math.Max(old, untilSeconds));

    /// <summary>Forgets the sessions whose tokens have all expired.</summary>
    public void Prune()
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        foreach (var (id, until) in _until)
        {
            if (until < now) _until.TryRemove(id, out _);
        }
    }
}
