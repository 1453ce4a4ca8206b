namespace Gemfall.Server.Storage;

/// <summary>
/// Gathers the keys of a period as the database hands them out, straight into the index's own compact columns
/// (no list of keys beside them), noting whether they came in rank order; <see cref="RankIndex.Load(RankIndexBuilder)"/>
/// takes them over.
/// </summary>
public sealed class RankIndexBuilder
{
    private bool _sorted = true;

    internal RankColumns Keys { get; } = new();

    public int Count => Keys.Count;

    /// <summary>Adds the key of an owner not added before.</summary>
    public void Add(RankKey key)
    {
        // A database collation may order the owner text differently from its bytes; the index needs byte order.
        if (Keys.Count > 0 && Keys.Compare(key, Keys.Count - 1) <= 0) _sorted = false;
        Keys.Add(key);
    }

    /// <summary>The key numbers in rank order.</summary>
    internal int[] InRankOrder()
    {
        var order = new int[Keys.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        if (!_sorted) Array.Sort(order, (a, b) => Keys.Compare(Keys.Get(a), b));
        return order;
    }
}
