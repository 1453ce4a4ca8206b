namespace Gemfall.Server.Storage;

/// <summary>
/// The rank order of one leaderboard period in memory, so that a rank, a count or the record at a position costs a
/// binary search instead of a scan of the week. Keys live in sorted blocks of at most <see cref="BlockSize"/>: finding
/// a key is a binary search over the blocks and one inside a block, counting what is ahead adds the block sizes before
/// it (a thousand additions at a million records), and a write moves at most one block's worth of keys.
/// Best scores only improve, so applying a record's key keeps the better of the known and the new one: updates may
/// arrive twice or out of order (from other processes, or while the index is loading) and still converge.
/// </summary>
public sealed class RankIndex
{
    public const int BlockSize = 1024;

    private readonly Lock _gate = new();
    private readonly List<Block> _blocks = [];
    private readonly Dictionary<UInt128, RankKey> _byOwner = [];
    private List<RankKey>? _pending = [];

    /// <summary>Set when a record could not be held (an owner id that is not a UUID); the store then asks the database.</summary>
    public bool Broken { get; private set; }

    public int Count
    {
        get { lock (_gate) return _byOwner.Count; }
    }

    /// <summary>Applies a record's key; while the index is loading the key waits and is applied after the load.</summary>
    public void Apply(RankKey key)
    {
        lock (_gate)
        {
            if (_pending is not null) _pending.Add(key);
            else ApplyLoaded(key);
        }
    }

    public void MarkBroken()
    {
        lock (_gate) Broken = true;
    }

    /// <summary>Fills the index from keys in rank order (one owner each), then applies what arrived meanwhile.</summary>
    public void Load(IReadOnlyList<RankKey> sorted)
    {
        // Three quarters full, so that the first writes after a load rarely split a block.
        const int fill = BlockSize * 3 / 4;
        var blocks = new List<Block>(sorted.Count / fill + 1);
        var byOwner = new Dictionary<UInt128, RankKey>(sorted.Count);
        for (var start = 0; start < sorted.Count; start += fill)
        {
            var block = new Block();
            var count = Math.Min(fill, sorted.Count - start);
            for (var i = 0; i < count; i++)
            {
                var key = sorted[start + i];
                block.Keys[i] = key;
                byOwner[key.Owner] = key;
            }
            block.Count = count;
            blocks.Add(block);
        }
        lock (_gate)
        {
            _blocks.Clear();
            _blocks.AddRange(blocks);
            _byOwner.Clear();
            foreach (var (owner, key) in byOwner) _byOwner[owner] = key;
            var pending = _pending ?? [];
            _pending = null;
            foreach (var key in pending) ApplyLoaded(key);
        }
    }

    /// <summary>How many records rank ahead of <paramref name="key"/>; its rank is one more.</summary>
    public long CountAhead(RankKey key)
    {
        lock (_gate)
        {
            var b = BlockFor(key);
            long ahead = 0;
            for (var i = 0; i < b; i++) ahead += _blocks[i].Count;
            if (b < _blocks.Count) ahead += Position(_blocks[b], key);
            return ahead;
        }
    }

    /// <summary>The key at a position in rank order (0 = first), or null past the end.</summary>
    public RankKey? KeyAt(long position)
    {
        lock (_gate)
        {
            if (position < 0) return null;
            foreach (var block in _blocks)
            {
                if (position < block.Count) return block.Keys[position];
                position -= block.Count;
            }
            return null;
        }
    }

    public bool TryGetOwner(UInt128 owner, out RankKey key)
    {
        lock (_gate) return _byOwner.TryGetValue(owner, out key);
    }

    private void ApplyLoaded(RankKey key)
    {
        if (_byOwner.TryGetValue(key.Owner, out var known))
        {
            if (key.CompareTo(known) >= 0) return;
            Remove(known);
        }
        Insert(key);
        _byOwner[key.Owner] = key;
    }

    private void Insert(RankKey key)
    {
        if (_blocks.Count == 0)
        {
            var first = new Block { Count = 1 };
            first.Keys[0] = key;
            _blocks.Add(first);
            return;
        }
        var b = Math.Min(BlockFor(key), _blocks.Count - 1);
        var block = _blocks[b];
        var at = Position(block, key);
        Array.Copy(block.Keys, at, block.Keys, at + 1, block.Count - at);
        block.Keys[at] = key;
        block.Count++;
        if (block.Count < BlockSize) return;
        var half = block.Count / 2;
        var upper = new Block { Count = block.Count - half };
        Array.Copy(block.Keys, half, upper.Keys, 0, upper.Count);
        block.Count = half;
        _blocks.Insert(b + 1, upper);
    }

    private void Remove(RankKey key)
    {
        var b = BlockFor(key);
        if (b >= _blocks.Count) return;
        var block = _blocks[b];
        var at = Array.BinarySearch(block.Keys, 0, block.Count, key);
        if (at < 0) return;
        Array.Copy(block.Keys, at + 1, block.Keys, at, block.Count - at - 1);
        block.Count--;
        if (block.Count == 0) _blocks.RemoveAt(b);
    }

    /// <summary>The first block whose last key is not ahead of <paramref name="key"/> (the count of blocks when none).</summary>
    private int BlockFor(RankKey key)
    {
        int low = 0, high = _blocks.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            var last = _blocks[mid];
            if (last.Keys[last.Count - 1].CompareTo(key) < 0) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    private static int Position(Block block, RankKey key)
    {
        var at = Array.BinarySearch(block.Keys, 0, block.Count, key);
        return at >= 0 ? at : ~at;
    }

    private sealed class Block
    {
        public readonly RankKey[] Keys = new RankKey[BlockSize];
        public int Count;
    }
}
