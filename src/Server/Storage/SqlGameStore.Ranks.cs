namespace Gemfall.Server.Storage;

public abstract partial class SqlGameStore
{
    public void PreloadRanks(string leaderboardId, long expiryTime) => Ranks.Preload(leaderboardId, expiryTime);

    /// <summary>
    /// Forgets what this process keeps of the leaderboards (rank indexes, kept records, first pages), for records written
    /// into the database behind the store's back (a benchmark's bulk load): each loads again on its next use.
    /// </summary>
    internal void ForgetRanks()
    {
        Ranks.Clear();
        Rows.Clear();
        TopPages.Clear();
    }

    /// <summary>The period's rank index once it is loaded, else null; for measuring it.</summary>
    internal RankIndex? LoadedRanks(string leaderboardId, long expiryTime) => Ranks.Ready(leaderboardId, expiryTime);

    public async Task<OwnerWindow?> ListAroundOwnerAsync(string leaderboardId, long expiryTime, string ownerId, int take, CancellationToken ct)
    {
        // The owner's place, the window and its keys come from the index at one moment; the rows from memory when each
        // is known as the index has it, else in one query.
        if (Ranks.Ready(leaderboardId, expiryTime) is not { } index || !RankKey.TryParseOwner(ownerId, out var owner)
            || index.WindowAround(owner, take) is not var (start, keys, total))
            return null;
        var known = new LeaderboardRow[keys.Length];
        if (Rows.TryFill(leaderboardId, expiryTime, keys, start, known)) return new OwnerWindow(start, known, total);
        var writes = Rows.Writes;
        var rows = start == 0
            ? await ListLeaderboardAsync(leaderboardId, expiryTime, 0, take + 1, ct)
            : await ReadFromKeyAsync(leaderboardId, expiryTime, keys[0], start, take + 1, ct);
        Rows.Remember(rows, writes);
        return new OwnerWindow(start, rows, total);
    }
}
