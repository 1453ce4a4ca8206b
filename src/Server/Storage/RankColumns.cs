namespace Gemfall.Server.Storage;

/// <summary>
/// The rank keys of one period, numbered 0, 1, 2… in the order they were added, held as five columns of plain
/// numbers (40 bytes a key, no object per key) in pages of <see cref="PageSize"/>: growing adds a page instead
/// of copying everything into an array twice the size, so at most one page stands unused.
/// </summary>
internal sealed class RankColumns
{
    public const int PageShift = 14;
    public const int PageSize = 1 << PageShift;
    private const int PageMask = PageSize - 1;

    private readonly List<Page> _pages = [];

    public int Count { get; private set; }

    /// <summary>The bytes the columns hold, pages included.</summary>
    public long Bytes => (long)_pages.Count * PageSize * Page.BytesPerKey;

    public int Add(RankKey key)
    {
        var id = Count;
        if ((id & PageMask) == 0) _pages.Add(new Page());
        Set(id, key);
        Count++;
        return id;
    }

    public void Set(int id, RankKey key)
    {
        var page = _pages[id >> PageShift];
        var at = id & PageMask;
        page.Score[at] = key.Score;
        page.Subscore[at] = key.Subscore;
        page.UpdateTime[at] = key.UpdateTime;
        page.OwnerHigh[at] = (ulong)(key.Owner >> 64);
        page.OwnerLow[at] = (ulong)key.Owner;
    }

    public RankKey Get(int id)
    {
        var page = _pages[id >> PageShift];
        var at = id & PageMask;
        return new RankKey(page.Score[at], page.Subscore[at], page.UpdateTime[at], new UInt128(page.OwnerHigh[at], page.OwnerLow[at]));
    }

    public UInt128 Owner(int id)
    {
        var page = _pages[id >> PageShift];
        var at = id & PageMask;
        return new UInt128(page.OwnerHigh[at], page.OwnerLow[at]);
    }

    /// <summary>Negative when <paramref name="key"/> ranks ahead of the key numbered <paramref name="id"/>.</summary>
    public int Compare(RankKey key, int id)
    {
        var page = _pages[id >> PageShift];
        var at = id & PageMask;
        var score = page.Score[at];
        if (key.Score != score) return key.Score > score ? -1 : 1;
        var subscore = page.Subscore[at];
        if (key.Subscore != subscore) return key.Subscore > subscore ? -1 : 1;
        var time = page.UpdateTime[at];
        if (key.UpdateTime != time) return key.UpdateTime < time ? -1 : 1;
        return key.Owner.CompareTo(new UInt128(page.OwnerHigh[at], page.OwnerLow[at]));
    }

    private sealed class Page
    {
        public const int BytesPerKey = 5 * sizeof(long);
        public readonly long[] Score = new long[PageSize];
        public readonly long[] Subscore = new long[PageSize];
        public readonly long[] UpdateTime = new long[PageSize];
        public readonly ulong[] OwnerHigh = new ulong[PageSize];
        public readonly ulong[] OwnerLow = new ulong[PageSize];
    }
}
