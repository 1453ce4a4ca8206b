namespace Gemfall.Server.Storage;

/// <summary>
/// The rank indexes of the leaderboard periods in use, each loaded from the database on first use. Only a few periods
/// are kept (the current week and the ones looked at lately); the others load again when asked for.
/// </summary>
internal sealed class RankIndexes(Func<string, long, CancellationToken, Task<IReadOnlyList<RankKey>?>> load)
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
        if (!Enabled) return null;
        Entry entry;
        lock (_gate)
        {
            if (!_entries.TryGetValue((leaderboardId, expiryTime), out entry!))
            {
                // Registered before the load reads, so that every write committed after the read began reaches it.
                var index = new RankIndex();
                entry = new Entry(index);
                _entries[(leaderboardId, expiryTime)] = entry;
                entry.Ready = Task.Run(() => LoadAsync(leaderboardId, expiryTime, entry), CancellationToken.None);
                entry.LastUse = ++_tick;
                Evict();
            }
            entry.LastUse = ++_tick;
        }
        await entry.Ready.WaitAsync(ct);
        return entry.Index.Broken ? null : entry.Index;
    }

    /// <summary>Applies a committed record to its period's index, if that index is in memory.</summary>
    public void Apply(string leaderboardId, long expiryTime, string ownerId, long score, long subscore, long updateTime)
    {
        RankIndex index;
        lock (_gate)
        {
            if (!_entries.TryGetValue((leaderboardId, expiryTime), out var entry)) return;
            index = entry.Index;
        }
        if (RankKey.TryParseOwner(ownerId, out var owner)) index.Apply(new RankKey(score, subscore, updateTime, owner));
        else index.MarkBroken();
    }

    /// <summary>Forgets every index, for when updates may have been missed; each loads again on its next use.</summary>
    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    private async Task LoadAsync(string leaderboardId, long expiryTime, Entry entry)
    {
        try
        {
            var keys = await load(leaderboardId, expiryTime, CancellationToken.None);
            if (keys is null) entry.Index.MarkBroken();
            else entry.Index.Load(keys);
        }
        catch
        {
            // The next caller tries again.
            lock (_gate)
            {
                if (_entries.TryGetValue((leaderboardId, expiryTime), out var current) && current == entry) _entries.Remove((leaderboardId, expiryTime));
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
        public long LastUse { get; set; }
    }
}
