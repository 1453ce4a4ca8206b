using System.Diagnostics;

namespace Gemfall.Server.Storage;

/// <summary>
/// The first page of a leaderboard period, the page every player opens, kept in memory until a write that could
/// change it: a record of an owner on the page (its count of scores moves even when its best does not), a page not yet
/// full, or a record that ranks ahead of the page's last one. A page read while such a write committed is not kept.
/// With a <paramref name="maxAge"/> a page is also dropped by age, for stores that other processes write as well.
/// </summary>
internal sealed class TopPageCache(TimeSpan? maxAge)
{
    // Pages of a few sizes per period at most (the game asks for one or two); more are simply read each time.
    private const int MaxPages = 16;

    private readonly Lock _gate = new();
    private readonly Dictionary<(string, long, int), Page> _pages = [];
    private readonly List<Fill> _fills = [];

    /// <summary>The page's rows as a finished task (the same one while the page stands), or null when not kept.</summary>
    public Task<IReadOnlyList<LeaderboardRow>>? TryGet(string leaderboardId, long expiryTime, int limit)
    {
        lock (_gate)
        {
            if (!_pages.TryGetValue((leaderboardId, expiryTime, limit), out var page)) return null;
            if (maxAge is { } age && Stopwatch.GetElapsedTime(page.Stamp) > age)
            {
                _pages.Remove((leaderboardId, expiryTime, limit));
                return null;
            }
            return page.Read;
        }
    }

    /// <summary>Call before reading the page from the database, so that writes committed meanwhile are seen.</summary>
    public Fill BeginFill(string leaderboardId, long expiryTime, int limit)
    {
        var fill = new Fill(leaderboardId, expiryTime, limit, Stopwatch.GetTimestamp());
        lock (_gate) _fills.Add(fill);
        return fill;
    }

    public void Complete(Fill fill, IReadOnlyList<LeaderboardRow> rows)
    {
        lock (_gate)
        {
            _fills.Remove(fill);
            if (fill.Writes.Any(w => Changes(rows, fill.Limit, w))) return;
            if (_pages.Count >= MaxPages && !_pages.ContainsKey(fill.Key)) return;
            _pages[fill.Key] = new Page(rows, fill.Started);
        }
    }

    public void Abandon(Fill fill)
    {
        lock (_gate) _fills.Remove(fill);
    }

    /// <summary>A record was written (here or, as far as its rank goes, by another process).</summary>
    /// <summary>Drops every page, for records written behind the store's back.</summary>
    public void Clear()
    {
        lock (_gate) _pages.Clear();
    }

    public void OnWrite(LeaderboardRow written)
    {
        lock (_gate)
        {
            foreach (var fill in _fills)
            {
                if (fill.LeaderboardId == written.LeaderboardId && fill.ExpiryTime == written.ExpiryTime) fill.Writes.Add(written);
            }
            if (_pages.Count == 0) return;
            List<(string, long, int)>? stale = null;
            foreach (var (key, page) in _pages)
            {
                if (key.Item1 == written.LeaderboardId && key.Item2 == written.ExpiryTime && Changes(page.Rows, key.Item3, written)) (stale ??= []).Add(key);
            }
            if (stale is not null) foreach (var key in stale) _pages.Remove(key);
        }
    }

    private static bool Changes(IReadOnlyList<LeaderboardRow> rows, int limit, LeaderboardRow written)
    {
        if (rows.Count < limit) return true;
        foreach (var row in rows)
        {
            if (row.OwnerId == written.OwnerId) return true;
        }
        return Ahead(written, rows[^1]);
    }

    /// <summary>True when <paramref name="a"/> ranks before <paramref name="b"/> in rank order.</summary>
    private static bool Ahead(LeaderboardRow a, LeaderboardRow b)
    {
        if (a.Score != b.Score) return a.Score > b.Score;
        if (a.Subscore != b.Subscore) return a.Subscore > b.Subscore;
        if (a.UpdateTime != b.UpdateTime) return a.UpdateTime < b.UpdateTime;
        return string.CompareOrdinal(a.OwnerId, b.OwnerId) < 0;
    }

    private sealed record Page(IReadOnlyList<LeaderboardRow> Rows, long Stamp)
    {
        public Task<IReadOnlyList<LeaderboardRow>> Read { get; } = Task.FromResult(Rows);
    }

    internal sealed class Fill(string leaderboardId, long expiryTime, int limit, long started)
    {
        public string LeaderboardId { get; } = leaderboardId;
        public long ExpiryTime { get; } = expiryTime;
        public int Limit { get; } = limit;
        public long Started { get; } = started;
        public (string, long, int) Key => (LeaderboardId, ExpiryTime, Limit);
        public List<LeaderboardRow> Writes { get; } = [];
    }
}
