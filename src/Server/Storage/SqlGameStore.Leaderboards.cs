using System.Data.Common;

namespace Gemfall.Server.Storage;

// Leaderboard records and their ranks: the best-score write, pages in rank order, and the rank index, the
// top-page cache and the rows around owners kept in step with every committed write.
public abstract partial class SqlGameStore
{
    private const string RecordColumns =
        "leaderboard_id, expiry_time, owner_id, username, score, subscore, num_score, metadata, create_time, update_time";

    // Rank order: best score, then subscore, then whoever reached it first; owner id breaks exact ties.
    private const string RankOrder = "score DESC, subscore DESC, update_time ASC, owner_id ASC";

    private protected TopPageCache TopPages { get; }

    /// <summary>The records around owners lately asked for, kept in step with every write here.</summary>
    private protected RankRows Rows { get; }

    /// <summary>Ranks, counts and positions of the periods in use, kept in step with every write.</summary>
    private protected RankIndexes Ranks { get; }

    /// <summary>False answers ranks by counting in the database instead; benchmarks compare the two.</summary>
    internal bool RankIndexEnabled
    {
        get => Ranks.Enabled;
        set => Ranks.Enabled = value;
    }

    public async Task<LeaderboardRow> WriteBestScoreAsync(string leaderboardId, long expiryTime, string ownerId, string username, long score, long subscore, string metadata, long now, CancellationToken ct)
    {
        var row = await WriteAsync(async (connection, shared) =>
        {
            await using var lease = WriteCommand(connection, shared, BestScoreSql,
                ("lb", leaderboardId), ("exp", expiryTime), ("owner", ownerId), ("username", username),
                ("score", score), ("subscore", subscore), ("metadata", metadata), ("now", now));
            await using var reader = await lease.Command.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            return ReadRecord(reader, 0);
        }, ct);
        RecordCommitted(row, now);
        return row;
    }

    /// <summary>After a record write has committed: the index may only ever hold what the database holds.</summary>
    private void RecordCommitted(LeaderboardRow row, long now)
    {
        Ranks.Apply(row.LeaderboardId, row.ExpiryTime, row.OwnerId, row.Score, row.Subscore, row.UpdateTime);
        TopPages.OnWrite(row);
        Rows.Forget(row);
        if (row.UpdateTime == now) OnRecordImproved(row);
    }

    /// <summary>Called after a write that stored a new best (or a first) record; other processes may need to know.</summary>
    private protected virtual void OnRecordImproved(LeaderboardRow row)
    {
    }

    /// <summary>The best-score upsert, returning the stored record's columns.</summary>
    protected virtual string BestScoreSql => BestScoreUpsert;

    /// <summary>The plain upsert, for measuring the writer against a loop of its own statement.</summary>
    internal static string BestScoreUpsertText => BestScoreUpsert;

    protected const string BestScoreUpsert = $"""
        INSERT INTO leaderboard_records ({RecordColumns})
        VALUES (@lb, @exp, @owner, @username, @score, @subscore, 1, @metadata, @now, @now)
        ON CONFLICT (leaderboard_id, expiry_time, owner_id) DO UPDATE SET
            num_score = leaderboard_records.num_score + 1,
            username = excluded.username,
            score = CASE WHEN {Better} THEN excluded.score ELSE leaderboard_records.score END,
            subscore = CASE WHEN {Better} THEN excluded.subscore ELSE leaderboard_records.subscore END,
            metadata = CASE WHEN {Better} THEN excluded.metadata ELSE leaderboard_records.metadata END,
            update_time = CASE WHEN {Better} THEN excluded.update_time ELSE leaderboard_records.update_time END
        RETURNING {RecordColumns}
        """;

    private const string Better = "(excluded.score > leaderboard_records.score OR (excluded.score = leaderboard_records.score AND excluded.subscore > leaderboard_records.subscore))";

    public Task<IReadOnlyList<LeaderboardRow>> ListLeaderboardAsync(string leaderboardId, long expiryTime, int offset, int limit, CancellationToken ct) =>
        // The first page while it stands is answered with the same finished task each time.
        offset == 0 && RankIndexEnabled && TopPages.TryGet(leaderboardId, expiryTime, limit) is { } cached
            ? cached
            : ReadLeaderboardAsync(leaderboardId, expiryTime, offset, limit, ct);

    private async Task<IReadOnlyList<LeaderboardRow>> ReadLeaderboardAsync(string leaderboardId, long expiryTime, int offset, int limit, CancellationToken ct)
    {
        if (offset > 0 && Ranks.Ready(leaderboardId, expiryTime) is { } index)
            return index.KeyAt(offset) is { } from ? await ReadFromKeyAsync(leaderboardId, expiryTime, from, offset, limit, ct) : [];
        if (offset == 0 && RankIndexEnabled)
        {
            if (TopPages.TryGet(leaderboardId, expiryTime, limit) is { } cached) return await cached;
            var fill = TopPages.BeginFill(leaderboardId, expiryTime, limit);
            try
            {
                var rows = await QueryRecordsAsync(
                    $"SELECT {RecordColumns} FROM leaderboard_records WHERE leaderboard_id = @lb AND expiry_time = @exp ORDER BY {RankOrder} LIMIT @limit",
                    0, ct, ("lb", leaderboardId), ("exp", expiryTime), ("limit", limit));
                TopPages.Complete(fill, rows);
                return rows;
            }
            catch
            {
                TopPages.Abandon(fill);
                throw;
            }
        }
        return await QueryRecordsAsync(
            $"SELECT {RecordColumns} FROM leaderboard_records WHERE leaderboard_id = @lb AND expiry_time = @exp ORDER BY {RankOrder} LIMIT @limit OFFSET @offset",
            offset, ct, ("lb", leaderboardId), ("exp", expiryTime), ("limit", limit), ("offset", offset));
    }

    /// <summary>From the record at <paramref name="from"/> (at <paramref name="offset"/>) onwards, along the rank index of the table: no rows skipped one by one.</summary>
    private Task<IReadOnlyList<LeaderboardRow>> ReadFromKeyAsync(string leaderboardId, long expiryTime, RankKey from, int offset, int limit, CancellationToken ct) =>
        QueryRecordsAsync(
            $"""
            SELECT {RecordColumns} FROM leaderboard_records
            WHERE leaderboard_id = @lb AND expiry_time = @exp AND score <= @s
              AND (score < @s OR subscore < @ss OR (subscore = @ss AND (update_time > @t OR (update_time = @t AND owner_id >= @o))))
            ORDER BY {RankOrder} LIMIT @limit
            """,
            offset, ct, ("lb", leaderboardId), ("exp", expiryTime), ("s", from.Score), ("ss", from.Subscore), ("t", from.UpdateTime), ("o", from.OwnerId), ("limit", limit));

    private static readonly Task<IReadOnlyList<LeaderboardRow>> NoRecords = Task.FromResult<IReadOnlyList<LeaderboardRow>>([]);

    public Task<IReadOnlyList<LeaderboardRow>> GetOwnerRecordsAsync(string leaderboardId, long expiryTime, IReadOnlyCollection<string> ownerIds, CancellationToken ct) =>
        ownerIds.Count == 0 ? NoRecords : ReadOwnerRecordsAsync(leaderboardId, expiryTime, ownerIds, ct);

    private async Task<IReadOnlyList<LeaderboardRow>> ReadOwnerRecordsAsync(string leaderboardId, long expiryTime, IReadOnlyCollection<string> ownerIds, CancellationToken ct)
    {
        var parameters = new List<(string, object?)> { ("lb", leaderboardId), ("exp", expiryTime) };
        var conditions = new List<string>();
        AddInCondition("r.owner_id", ownerIds, "o", conditions, parameters);
        if (Ranks.Ready(leaderboardId, expiryTime) is { } index)
        {
            var rows = await QueryRecordsAsync(
                $"SELECT {Prefixed("r.", RecordColumns)} FROM leaderboard_records r WHERE r.leaderboard_id = @lb AND r.expiry_time = @exp AND {conditions[0]}",
                0, ct, parameters.ToArray());
            var ranked = new List<LeaderboardRow>(rows.Count);
            foreach (var row in rows)
            {
                // Ranked by the row as read, so a write not yet applied to the index cannot give it a stale rank.
                if (!RankKey.TryParseOwner(row.OwnerId, out var owner)) { ranked.Clear(); break; }
                ranked.Add(row with { Rank = index.CountAhead(new RankKey(row.Score, row.Subscore, row.UpdateTime, owner)) + 1 });
            }
            if (ranked.Count == rows.Count) return ranked;
        }
        // The rank is one more than the number of records ahead in rank order.
        var sql = $"""
            SELECT {Prefixed("r.", RecordColumns)},
                (SELECT COUNT(*) FROM leaderboard_records b
                 WHERE b.leaderboard_id = r.leaderboard_id AND b.expiry_time = r.expiry_time
                   AND (b.score > r.score
                        OR (b.score = r.score AND b.subscore > r.subscore)
                        OR (b.score = r.score AND b.subscore = r.subscore AND b.update_time < r.update_time)
                        OR (b.score = r.score AND b.subscore = r.subscore AND b.update_time = r.update_time AND b.owner_id < r.owner_id))) + 1
            FROM leaderboard_records r
            WHERE r.leaderboard_id = @lb AND r.expiry_time = @exp AND {conditions[0]}
            """;
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters.ToArray());
        await using var reader = await command.ExecuteReaderAsync(ct);
        var counted = new List<LeaderboardRow>();
        while (await reader.ReadAsync(ct)) counted.Add(ReadRecord(reader, reader.GetInt64(10)));
        return counted;
    }

    public async Task<long> CountLeaderboardAsync(string leaderboardId, long expiryTime, CancellationToken ct)
    {
        if (Ranks.Ready(leaderboardId, expiryTime) is { } index) return index.Count;
        await using var connection = await OpenAsync(ct);
        return Convert.ToInt64(await ScalarAsync(connection, null,
            "SELECT COUNT(*) FROM leaderboard_records WHERE leaderboard_id = @lb AND expiry_time = @exp", ct,
            ("lb", leaderboardId), ("exp", expiryTime)));
    }

    /// <summary>Every key of one period, read in rank order, or null when an owner id cannot be held by the index.</summary>
    private async Task<RankIndexBuilder?> LoadRankKeysAsync(string leaderboardId, long expiryTime, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            $"SELECT owner_id, score, subscore, update_time FROM leaderboard_records WHERE leaderboard_id = @lb AND expiry_time = @exp ORDER BY {RankOrder}",
            ("lb", leaderboardId), ("exp", expiryTime));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var keys = new RankIndexBuilder();
        while (await reader.ReadAsync(ct))
        {
            if (!RankKey.TryParseOwner(reader.GetString(0), out var owner)) return null;
            keys.Add(new RankKey(reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), owner));
        }
        return keys;
    }

    private async Task<IReadOnlyList<LeaderboardRow>> QueryRecordsAsync(string sql, int offset, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<LeaderboardRow>();
        while (await reader.ReadAsync(ct)) rows.Add(ReadRecord(reader, offset + rows.Count + 1));
        return rows.ToArray();
    }

    private static LeaderboardRow ReadRecord(DbDataReader r, long rank) => new(
        r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetInt64(5), r.GetInt32(6),
        r.GetString(7), r.GetInt64(8), r.GetInt64(9), rank);
}
