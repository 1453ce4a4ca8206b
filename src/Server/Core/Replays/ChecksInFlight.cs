using System.Collections.Concurrent;

namespace Gemfall.Server.Core.Replays;

/// <summary>
/// The accounts that have a replay waiting or playing: one each, so that one account's flood of writes
/// holds at most one place in the queue and one worker, however many connections it opens.
/// </summary>
public sealed class ChecksInFlight
{
    public const string AlreadyChecking = "A score of this account is already being checked; send the next once it is answered.";

    private readonly ConcurrentDictionary<string, byte> _owners = new(StringComparer.Ordinal);

    public int Count => _owners.Count;

    /// <summary>Takes the owner's place; 429 when it already has a check in flight.</summary>
    public void Enter(string owner)
    {
        if (!_owners.TryAdd(owner, 0))
            throw new GameException(ErrorCode.ResourceExhausted, AlreadyChecking) { RetryAfter = TimeSpan.FromSeconds(1) };
    }

    public void Leave(string owner) => _owners.TryRemove(owner, out _);
}
