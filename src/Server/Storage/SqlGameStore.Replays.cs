namespace Gemfall.Server.Storage;

// The replay beside each best record: the same "better" rule as the record's, so the two agree
// whatever order concurrent writes of one owner land in.
public abstract partial class SqlGameStore
{
    private const string SaveReplaySql = """
        INSERT INTO leaderboard_replays (leaderboard_id, expiry_time, owner_id, score, subscore, replay, update_time)
        VALUES (@lb, @exp, @owner, @score, @subscore, @replay, @now)
        ON CONFLICT (leaderboard_id, expiry_time, owner_id) DO UPDATE SET
            score = excluded.score, subscore = excluded.subscore, replay = excluded.replay, update_time = excluded.update_time
        WHERE excluded.score > leaderboard_replays.score
           OR (excluded.score = leaderboard_replays.score AND excluded.subscore > leaderboard_replays.subscore)
        """;

    public async Task<string?> GetReplayAsync(string leaderboardId, long expiryTime, string ownerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Only the replay of the round the record holds: a record written later without one keeps its score and no replay.
        var value = await ScalarAsync(connection, null, """
            SELECT p.replay FROM leaderboard_replays p
            JOIN leaderboard_records r ON r.leaderboard_id = p.leaderboard_id AND r.expiry_time = p.expiry_time AND r.owner_id = p.owner_id
            WHERE p.leaderboard_id = @lb AND p.expiry_time = @exp AND p.owner_id = @owner AND r.score = p.score AND r.subscore = p.subscore
            """, ct, ("lb", leaderboardId), ("exp", expiryTime), ("owner", ownerId));
        return value as string;
    }
}
