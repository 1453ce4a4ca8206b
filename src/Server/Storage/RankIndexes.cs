using System.Diagnostics;

namespace Gemfall.Server.Storage;

/// <summary>
/// The rank indexes of the leaderboard periods in use, each loaded from the database in the background on first use
/// (the current week's at start); until a load is done the store answers from the database. Only a few periods
/// are kept (the current week and the ones looked at lately); the others load again when asked for. With a
/// <paramref name="maxAge"/>, an index older than that is loaded again in the background while the old one keeps
/// answering: what another process failed to announce (it died between its commit and its notification) heals then.
/// The load hands back the period's keys, or null when one of them cannot be held.
/// </summary>
internal sealed class RankIndexes(Func<string, long, CancellationToken, Task<RankIndexBuilder?>> load, TimeSpan? maxAge = null)
{
    private const int MaxPeriods = 4;

    private readonly Lock _gate = new();
    private readonly Dictionary<(string, long), Entry> _entries = [];
    private long _tick;

    /// <summary>False makes every call count in the database, as before the index existed; for side-by-side measurement.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The period's index once loaded, or null when it cannot hold this period's records.</summary>
    public async Task<RankIndex?> GetAsync(string leaderboardId, long expiryTime, CancellationToken ct)
    {
        if (Use(leaderboardId, expiryTime) is not { } entry) return null;
        await entry.Ready.WaitAsync(ct);
        return entry.Index.Broken ? null : entry.Index;
    }

    /// <summary>The period's index if it is loaded now, else null (and its load is under way): the caller asks the database meanwhile.</summary>
    public RankIndex? Ready(string leaderboardId, long expiryTime) =>
        Use(leaderboardId, expiryTime) is { Ready.IsCompletedSuccessfully: true, Index: { Broken: false } index } ? index : null;

    /// <summary>Starts loading the period's index in the background, if it is not in memory already.</summary>
    public void Preload(string leaderboardId, long expiryTime) => Use(leaderboardId, expiryTime);

    private Entry? Use(string leaderboardId, long expiryTime)
    {
        if (!Enabled) return null;
        var key = (leaderboardId, expiryTime);
        Entry entry;
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out entry!))
            {
                entry = StartLoad(key);
                _entries[key] = entry;
                entry.LastUse = ++_tick;
                Evict();
            }
            entry.LastUse = ++_tick;
            if (maxAge is { } age && entry.Ready.IsCompletedSuccessfully && entry.Next is null && Stopwatch.GetElapsedTime(entry.Started) > age)
            {
                var next = StartLoad(key);
                entry.Next = next;
                next.Ready.ContinueWith(done =>
                {
                    lock (_gate)
                    {
                        if (_entries.TryGetValue(key, out var current) && current == entry)
                        {
                            if (done.IsCompletedSuccessfully) _entries[key] = next;
                            else entry.Next = null;
                            next.LastUse = entry.LastUse;
                        }
                    }
                }, TaskScheduler.Default);
            }
        }
        return entry;
    }

    /// <summary>Applies a committed record to its period's index, if that index is in memory.</summary>
    public void Apply(string leaderboardId, long expiryTime, string ownerId, long score, long subscore, long updateTime)
    {
        RankIndex index;
        RankIndex? next;
        lock (_gate)
        {
            if (!_entries.TryGetValue((leaderboardId, expiryTime), out var entry)) return;
            index = entry.Index;
            next = entry.Next?.Index;
        }
        if (RankKey.TryParseOwner(ownerId, out var owner))
        {
            var key = new RankKey(score, subscore, updateTime, owner);
            index.Apply(key);
            next?.Apply(key);
        }
        else
        {
            index.MarkBroken();
            next?.MarkBroken();
        }
    }

    /// <summary>Forgets every index, for when updates may have been missed; each loads again on its next use.</summary>
    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    // Registered before the load reads, so that every write committed after the read began reaches the new index.
    private Entry StartLoad((string LeaderboardId, long ExpiryTime) key)
    {
        var entry = new Entry(new RankIndex());
        entry.Ready = Task.Run(() => LoadAsync(key, entry), CancellationToken.None);
        return entry;
    }

    private async Task LoadAsync((string LeaderboardId, long ExpiryTime) key, Entry entry)
    {
        try
        {
            var keys = await load(key.LeaderboardId, key.ExpiryTime, CancellationToken.None);
            if (keys is null) entry.Index.MarkBroken();
            else entry.Index.Load(keys);
        }
        catch
        {
            // The next caller tries again.
            lock (_gate)
            {
                if (_entries.TryGetValue(key, out var current) && current == entry) _entries.Remove(key);
            }
            throw;
        }
    }

    private void Evict()
    {
        while (_entries.Count > MaxPeriods)
        {
            var oldest = _entries.MinBy(e => e.Value.LastUse).Key;
            _entries.Remove(oldest);
        }
    }

    private sealed class Entry(RankIndex index)
    {
        public RankIndex Index { get; } = index;
        public Task Ready { get; set; } = Task.CompletedTask;
        public long Started { get; } = Stopwatch.GetTimestamp();
        public long LastUse { get; set; }

        /// <summary>The index loading to replace this one, which meanwhile receives the same writes.</summary>
        public Entry? Next { get; set; }
    }
}
