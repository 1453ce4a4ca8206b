using System.Diagnostics;

namespace Gemfall.Server.Storage;

/// <summary>
/// The records of the periods in use as last read here, by owner (a write here drops its record), so that the records around an owner come
/// from memory when each is known and still has the key the rank index holds for it (a write elsewhere moves the key, and
/// the row is read again). Where other processes also write, a row is also read again after <paramref name="maxAge"/>:
/// they announce better scores, not a count of scores that grew. Two generations of at most <see cref="GenerationSize"/>
/// rows each: a row used from the older one moves to the newer, the older is dropped when the newer fills.
/// </summary>
internal sealed class RankRows(TimeSpan? maxAge)
{
    public const int GenerationSize = 16_384;

    private readonly Lock _gate = new();
    private Dictionary<Key, Entry> _current = new(GenerationSize);
    private Dictionary<Key, Entry> _previous = [];
    private long _writes;

    /// <summary>Fills <paramref name="rows"/> with the records of <paramref name="keys"/>, ranked from <paramref name="start"/>; false when one is not known as it stands.</summary>
    public bool TryFill(string leaderboardId, long expiryTime, RankKey[] keys, int start, LeaderboardRow[] rows)
    {
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            for (var i = 0; i < keys.Length; i++)
            {
                var key = new Key(leaderboardId, expiryTime, keys[i].Owner);
                if (!_current.TryGetValue(key, out var entry))
                {
                    if (!_previous.Remove(key, out entry)) return false;
                    Put(key, entry);
                }
                var row = entry.Row;
                if (row.Score != keys[i].Score || row.Subscore != keys[i].Subscore || row.UpdateTime != keys[i].UpdateTime) return false;
                if (maxAge is { } age && Stopwatch.GetElapsedTime(entry.At, now) > age) return false;
                // Kept with the rank last given: while the order stands, the same row serves every call.
                if (row.Rank != start + i + 1) _current[key] = entry with { Row = row = row with { Rank = start + i + 1 } };
                rows[i] = row;
            }
        }
        return true;
    }

    /// <summary>Counts the writes seen; a read remembers its rows only if none came while it ran.</summary>
    public long Writes
    {
        get { lock (_gate) return _writes; }
    }

    /// <summary>Keeps records as a read that began at <paramref name="writesBefore"/> found them, unless a write has come since (it may have changed one).</summary>
    public void Remember(IReadOnlyList<LeaderboardRow> rows, long writesBefore)
    {
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (_writes != writesBefore) return;
            foreach (var row in rows)
                if (RankKey.TryParseOwner(row.OwnerId, out var owner)) Put(new Key(row.LeaderboardId, row.ExpiryTime, owner), new Entry(row, now));
        }
    }

    /// <summary>Drops the record a write has just changed; the next window that holds it reads it again.</summary>
    public void Forget(LeaderboardRow row)
    {
        if (!RankKey.TryParseOwner(row.OwnerId, out var owner)) return;
        var key = new Key(row.LeaderboardId, row.ExpiryTime, owner);
        lock (_gate)
        {
            _writes++;
            _current.Remove(key);
            _previous.Remove(key);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _current.Clear();
            _previous.Clear();
        }
    }

    private void Put(Key key, Entry entry)
    {
        if (_current.Count >= GenerationSize && !_current.ContainsKey(key))
        {
            _previous = _current;
            _current = new Dictionary<Key, Entry>(GenerationSize);
        }
        _current[key] = entry;
    }

    private readonly record struct Key(string LeaderboardId, long ExpiryTime, UInt128 Owner);

    private readonly record struct Entry(LeaderboardRow Row, long At);
}
