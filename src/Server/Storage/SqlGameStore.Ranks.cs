namespace Gemfall.Server.Storage;

public abstract partial class SqlGameStore
{
    public void PreloadRanks(string leaderboardId, long expiryTime) => Ranks.Preload(leaderboardId, expiryTime);

    /// <summary>The period's rank index once it is loaded, else null; for measuring it.</summary>
    internal RankIndex? LoadedRanks(string leaderboardId, long expiryTime) => Ranks.Ready(leaderboardId, expiryTime);

    public async Task<OwnerWindow?> ListAroundOwnerAsync(string leaderboardId, long expiryTime, string ownerId, int take, CancellationToken ct)
    {
        // The owner's place, the window and the key it starts at come from the index at one moment; the rows in one query.
        if (Ranks.Ready(leaderboardId, expiryTime) is not { } index || !RankKey.TryParseOwner(ownerId, out var owner)
            || index.WindowAround(owner, take) is not var (start, from, total))
            return null;
        var rows = start == 0
            ? await ListLeaderboardAsync(leaderboardId, expiryTime, 0, take + 1, ct)
            : await ReadFromKeyAsync(leaderboardId, expiryTime, from, start, take + 1, ct);
        return new OwnerWindow(start, rows, total);
    }
}
