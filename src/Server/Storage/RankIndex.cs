namespace Gemfall.Server.Storage;

/// <summary>
/// The rank order of one leaderboard period in memory, so that a rank, a count or the record at a position costs a
/// binary search instead of a scan of the week. The keys themselves sit once in <see cref="RankColumns"/> (40 bytes
/// each); the order is kept as their numbers (4 bytes each) in sorted blocks of at most <see cref="BlockSize"/>, and
/// an owner's number is found through <see cref="OwnerSlots"/>: about 54 bytes a record in all at a million. Finding
/// a key is a binary search over the blocks and one inside a block, counting what is ahead adds the block sizes
/// before it (a thousand additions at a million records), and a write moves at most one block's worth of numbers.
/// Best scores only improve, so applying a record's key keeps the better of the known and the new one: updates may
/// arrive twice or out of order (from other processes, or while the index is loading) and still converge.
/// </summary>
public sealed class RankIndex
{
    public const int BlockSize = 1024;

    private readonly Lock _gate = new();
    private readonly List<Block> _blocks = [];
    private RankColumns _keys = new();
    private OwnerSlots _owners = new();
    private List<RankKey>? _pending = [];

    /// <summary>Set when a record could not be held (an owner id that is not a UUID); the store then asks the database.</summary>
    public bool Broken { get; private set; }

    /// <summary>True once the load has been applied; until then the store answers from the database.</summary>
    public bool Loaded
    {
        get { lock (_gate) return _pending is null; }
    }

    public int Count
    {
        get { lock (_gate) return _keys.Count; }
    }

    /// <summary>The bytes of the arrays the index holds (keys, order, owner table), for measuring its layout.</summary>
    public long Bytes
    {
        get
        {
            lock (_gate) return _keys.Bytes + _owners.Bytes + (long)_blocks.Count * BlockSize * sizeof(int);
        }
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
    public void Load(IEnumerable<RankKey> sorted)
    {
        var builder = new RankIndexBuilder();
        foreach (var key in sorted) builder.Add(key);
        Load(builder);
    }

    /// <summary>Takes the keys a load gathered (one owner each), then applies what arrived meanwhile.</summary>
    public void Load(RankIndexBuilder loaded)
    {
        var keys = loaded.Keys;
        var order = loaded.InRankOrder();
        var owners = new OwnerSlots(keys.Count);
        for (var id = 0; id < keys.Count; id++) owners.Add(id, keys);
        // Three quarters full, so that the first writes after a load rarely split a block.
        const int fill = BlockSize * 3 / 4;
        var blocks = new List<Block>(order.Length / fill + 1);
        for (var start = 0; start < order.Length; start += fill)
        {
            var block = new Block { Count = Math.Min(fill, order.Length - start) };
            Array.Copy(order, start, block.Ids, 0, block.Count);
            blocks.Add(block);
        }
        lock (_gate)
        {
            _keys = keys;
            _owners = owners;
            _blocks.Clear();
            _blocks.AddRange(blocks);
            var pending = _pending ?? [];
            _pending = null;
            foreach (var key in pending) ApplyLoaded(key);
        }
    }

    /// <summary>How many records rank ahead of <paramref name="key"/>; its rank is one more.</summary>
    public long CountAhead(RankKey key)
    {
        lock (_gate) return Ahead(key);
    }

    /// <summary>The key at a position in rank order (0 = first), or null past the end.</summary>
    public RankKey? KeyAt(long position)
    {
        lock (_gate) return At(position);
    }

    /// <summary>
    /// The window of <paramref name="take"/> records around an owner, centred on them and slid back near the bottom,
    /// read at one moment: where it starts, its keys and one more when there is one (so that the caller can tell a
    /// next page), and the count of records. Null when the owner has no record in the index.
    /// </summary>
    public (int Start, RankKey[] Keys, long Total)? WindowAround(UInt128 owner, int take)
    {
        lock (_gate)
        {
            var id = _owners.Find(owner, _keys);
            if (id < 0) return null;
            var start = Math.Max(0, Ahead(_keys.Get(id)) - (take - 1) / 2);
            if (start + take > _keys.Count) start = Math.Max(0, _keys.Count - take);
            var keys = new RankKey[Math.Min(take + 1, _keys.Count - start)];
            var filled = 0;
            var skip = start;
            foreach (var block in _blocks)
            {
                if (skip >= block.Count)
                {
                    skip -= block.Count;
                    continue;
                }
                for (var at = (int)skip; at < block.Count && filled < keys.Length; at++) keys[filled++] = _keys.Get(block.Ids[at]);
                skip = 0;
                if (filled == keys.Length) break;
            }
            return ((int)start, keys, _keys.Count);
        }
    }

    private long Ahead(RankKey key)
    {
        var b = BlockFor(key);
        long ahead = 0;
        for (var i = 0; i < b; i++) ahead += _blocks[i].Count;
        if (b < _blocks.Count) ahead += Position(_blocks[b], key);
        return ahead;
    }

    private RankKey? At(long position)
    {
        if (position < 0) return null;
        foreach (var block in _blocks)
        {
            if (position < block.Count) return _keys.Get(block.Ids[position]);
            position -= block.Count;
        }
        return null;
    }

    private void ApplyLoaded(RankKey key)
    {
        var id = _owners.Find(key.Owner, _keys);
        if (id < 0)
        {
            id = _keys.Add(key);
            _owners.Add(id, _keys);
        }
        else
        {
            if (key.CompareTo(_keys.Get(id)) >= 0) return;
            Remove(_keys.Get(id));
            _keys.Set(id, key);
        }
        Insert(id, key);
    }

    private void Insert(int id, RankKey key)
    {
        if (_blocks.Count == 0)
        {
            var first = new Block { Count = 1 };
            first.Ids[0] = id;
            _blocks.Add(first);
            return;
        }
        var b = Math.Min(BlockFor(key), _blocks.Count - 1);
        var block = _blocks[b];
        var at = Position(block, key);
        Array.Copy(block.Ids, at, block.Ids, at + 1, block.Count - at);
        block.Ids[at] = id;
        block.Count++;
        if (block.Count < BlockSize) return;
        var half = block.Count / 2;
        var upper = new Block { Count = block.Count - half };
        Array.Copy(block.Ids, half, upper.Ids, 0, upper.Count);
        block.Count = half;
        _blocks.Insert(b + 1, upper);
    }

    /// <summary>Takes out the number held at <paramref name="key"/>'s place (the key as the columns hold it now).</summary>
    private void Remove(RankKey key)
    {
        var b = BlockFor(key);
        if (b >= _blocks.Count) return;
        var block = _blocks[b];
        var at = Position(block, key);
        if (at >= block.Count || _keys.Compare(key, block.Ids[at]) != 0) return;
        Array.Copy(block.Ids, at + 1, block.Ids, at, block.Count - at - 1);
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
            if (_keys.Compare(key, last.Ids[last.Count - 1]) > 0) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    /// <summary>The first place in the block whose key is not ahead of <paramref name="key"/>.</summary>
    private int Position(Block block, RankKey key)
    {
        int low = 0, high = block.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_keys.Compare(key, block.Ids[mid]) > 0) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    private sealed class Block
    {
        public readonly int[] Ids = new int[BlockSize];
        public int Count;
    }
}
