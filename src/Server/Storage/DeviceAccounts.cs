using System.Collections.Concurrent;
using System.Diagnostics;

namespace Gemfall.Server.Storage;

/// <summary>
/// The accounts of devices that logged in, so that a returning player's login reads no database. The account a device
/// belongs to never changes; the account's own fields (its name) do, so a user's entry goes as soon as it is written
/// here or, through the store's notifications, by another process. A row read while any user was being written is not
/// kept, since it may predate that write. With a <paramref name="maxAge"/> an entry is also read again by age, in case
/// another process's notification was lost without the connection showing it.
/// </summary>
internal sealed class DeviceAccounts(TimeSpan? maxAge)
{
    // Beyond this many the maps start again empty; each entry is a device id and a user row.
    private const int MaxEntries = 100_000;

    private readonly ConcurrentDictionary<string, string> _ownerByDevice = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Entry> _users = new(StringComparer.Ordinal);
    private long _generation;

    /// <summary>Taken before reading a user from the database, and handed to <see cref="Remember"/> with the row read.</summary>
    public long Generation => Interlocked.Read(ref _generation);

    /// <summary>The account as a finished lookup, made once per entry, so that a login answered from here makes no task.</summary>
    public Task<UserRow?>? FindAnswer(string deviceId)
    {
        if (!_ownerByDevice.TryGetValue(deviceId, out var userId) || !_users.TryGetValue(userId, out var entry)) return null;
        if (maxAge is { } age && Stopwatch.GetElapsedTime(entry.Stamp) > age) return null;
        return entry.Answer;
    }

    public void Remember(string deviceId, UserRow user, long generation)
    {
        if (_users.Count >= MaxEntries || _ownerByDevice.Count >= MaxEntries)
        {
            _users.Clear();
            _ownerByDevice.Clear();
        }
        _ownerByDevice[deviceId] = user.Id;
        var entry = new Entry(Task.FromResult<UserRow?>(user), Stopwatch.GetTimestamp());
        _users[user.Id] = entry;
        // A write of any user since the row was read may have changed it: take it out again. A write after this check
        // bumps the generation first and then removes the entry itself.
        if (Interlocked.Read(ref _generation) != generation) _users.TryRemove(new KeyValuePair<string, Entry>(user.Id, entry));
    }

    /// <summary>The user was written (renamed, say), here or elsewhere.</summary>
    public void Forget(string userId)
    {
        Interlocked.Increment(ref _generation);
        _users.TryRemove(userId, out _);
    }

    /// <summary>What other processes wrote may have been missed (a lost notification connection): read everything again.</summary>
    public void Clear()
    {
        Interlocked.Increment(ref _generation);
        _users.Clear();
    }

    private sealed record Entry(Task<UserRow?> Answer, long Stamp);
}
