using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>
/// The JSON of a leaderboard's first page, reused while the page holds the very records the store keeps in memory for
/// it: the page every player opens is written once per change, not once per request.
/// </summary>
public sealed class TopPageReplies
{
    private const int Slots = 8;

    private readonly Entry?[] _entries = new Entry?[Slots];
    private int _next;

    public byte[]? Find(LeaderboardPage page)
    {
        if (!IsFirstPage(page)) return null;
        foreach (var entry in _entries)
        {
            if (entry is not null && entry.Matches(page)) return entry.Body;
        }
        return null;
    }

    public void Remember(LeaderboardPage page, byte[] body)
    {
        if (!IsFirstPage(page)) return;
        _entries[(int)((uint)Interlocked.Increment(ref _next) % Slots)] = new Entry(page.Records.ToArray(), Source(page), page.NextCursor, page.RankCount, body);
    }

    private static bool IsFirstPage(LeaderboardPage page) =>
        page.OwnerRecords.Count == 0 && page.PrevCursor is null && page.Records.Count > 0 && page.Records[0].Rank == 1;

    /// <summary>The store's array the page's records are a view of, from its start; null when they are not.</summary>
    private static Storage.LeaderboardRow[]? Source(LeaderboardPage page) =>
        page.Records is ArraySegment<Storage.LeaderboardRow> { Offset: 0 } view ? view.Array : page.Records as Storage.LeaderboardRow[];

    private sealed class Entry(Storage.LeaderboardRow[] records, Storage.LeaderboardRow[]? source, string? nextCursor, long rankCount, byte[] body)
    {
        public byte[] Body { get; } = body;

        public bool Matches(LeaderboardPage page)
        {
            // A player who joins below the first page changes its count, not its records.
            if (page.Records.Count != records.Length || page.NextCursor != nextCursor || page.RankCount != rankCount) return false;
            // The store never changes an array it handed out: the same array holds the same records.
            if (source is not null && ReferenceEquals(Source(page), source)) return true;
            for (var i = 0; i < records.Length; i++)
            {
                if (!ReferenceEquals(page.Records[i], records[i])) return false;
            }
            return true;
        }
    }
}
