using System.Data;
using System.Data.Common;

namespace Gemfall.Server.Storage;

// Issued rounds, and the score write that uses one: the round marked used, the record and its replay commit together,
// so a crash keeps all three or none, and a round's second write (by anyone) undoes itself.
public abstract partial class SqlGameStore
{
    private const string RoundColumns = "round_id, owner_id, kind, seed, issued_at, finished_at, finish_score, finish_digest, used_at";

    public Task<bool> IssueRoundAsync(IssuedRoundRow round, int limit, long since, long forgetBefore, CancellationToken ct) =>
        WriteAsync(async (connection, shared) =>
        {
            await using var own = shared is null ? await connection.BeginTransactionAsync(ct) : null;
            var transaction = shared ?? own!;
            // A burst of requests must not all count the same rounds: one owner's issues are made one at a time.
            await LockRoundsOfAsync(connection, transaction, round.OwnerId, ct);
            // Rounds too old to score anywhere are only kept until their owner asks for another.
            await ExecuteWriteAsync(connection, transaction, "DELETE FROM issued_rounds WHERE owner_id = @owner AND issued_at < @forget", ct,
                ("owner", round.OwnerId), ("forget", forgetBefore));
            await using var insert = WriteCommand(connection, transaction, $"""
                INSERT INTO issued_rounds (round_id, owner_id, kind, seed, issued_at)
                SELECT @id, @owner, @kind, @seed, @at
                WHERE (SELECT COUNT(*) FROM issued_rounds WHERE owner_id = @owner AND issued_at > @since) < @limit
                """,
                ("id", round.RoundId), ("owner", round.OwnerId), ("kind", round.Kind), ("seed", round.Seed), ("at", round.IssuedAt), ("since", since), ("limit", limit));
            var issued = await insert.Command.ExecuteNonQueryAsync(ct) == 1;
            if (own is not null) await own.CommitAsync(ct);
            return issued;
        }, ct);

    /// <summary>Holds, until the transaction ends, the right to issue rounds to <paramref name="ownerId"/>. SQLite's one writer already does.</summary>
    protected virtual Task LockRoundsOfAsync(DbConnection connection, DbTransaction transaction, string ownerId, CancellationToken ct) => Task.CompletedTask;

    public async Task<IssuedRoundRow?> GetRoundAsync(string roundId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await ReadRoundAsync(connection, null, roundId, ct);
    }

    public Task<IssuedRoundRow?> FinishRoundAsync(string roundId, string ownerId, long finishedAt, long score, string digest, CancellationToken ct) =>
        WriteAsync(async (connection, shared) =>
        {
            // The first report stands: a later one cannot move the round's end.
            await ExecuteWriteAsync(connection, shared, """
                UPDATE issued_rounds SET finished_at = @at, finish_score = @score, finish_digest = @digest
                WHERE round_id = @id AND owner_id = @owner AND finished_at IS NULL
                """, ct, ("at", finishedAt), ("score", score), ("digest", digest), ("id", roundId), ("owner", ownerId));
            var round = await ReadRoundAsync(connection, shared, roundId, ct);
            return round is not null && round.OwnerId == ownerId ? round : null;
        }, ct);

    public async Task<LeaderboardRow> WriteScoreWithRoundAsync(ScoreWrite w, CancellationToken ct)
    {
        var row = await WriteAsync(async (connection, shared) =>
        {
            await using var own = shared is null ? await connection.BeginTransactionAsync(ct) : null;
            var transaction = shared ?? own!;
            if (w.RoundId is { } roundId)
            {
                await using var mark = WriteCommand(connection, transaction,
                    "UPDATE issued_rounds SET used_at = @now WHERE round_id = @id AND owner_id = @owner AND used_at IS NULL",
                    ("now", w.Now), ("id", roundId), ("owner", w.OwnerId));
                // A concurrent write of the same round waits for this row and then finds it used.
                if (await mark.Command.ExecuteNonQueryAsync(ct) != 1) throw new RoundUsedException(roundId);
            }
            LeaderboardRow record;
            await using (var upsert = WriteCommand(connection, transaction, BestScoreSql,
                ("lb", w.LeaderboardId), ("exp", w.ExpiryTime), ("owner", w.OwnerId), ("username", w.Username),
                ("score", w.Score), ("subscore", w.Subscore), ("metadata", w.Metadata), ("now", w.Now)))
            {
                await using var reader = await upsert.Command.ExecuteReaderAsync(ct);
                await reader.ReadAsync(ct);
                record = ReadRecord(reader, 0);
            }
            if (w.Replay is { } replay)
            {
                await ExecuteWriteAsync(connection, transaction, SaveReplaySql, ct,
                    ("lb", w.LeaderboardId), ("exp", w.ExpiryTime), ("owner", w.OwnerId), ("score", w.Score), ("subscore", w.Subscore), ("replay", replay), ("now", w.Now));
            }
            if (own is not null) await own.CommitAsync(ct);
            return record;
        }, ct);
        RecordCommitted(row, w.Now);
        return row;
    }

    private static async Task<IssuedRoundRow?> ReadRoundAsync(DbConnection connection, DbTransaction? transaction, string roundId, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, $"SELECT {RoundColumns} FROM issued_rounds WHERE round_id = @id", ("id", roundId));
        await using var r = await command.ExecuteReaderAsync(CommandBehavior.SingleRow, ct);
        if (!await r.ReadAsync(ct)) return null;
        return new IssuedRoundRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4),
            r.IsDBNull(5) ? null : r.GetInt64(5), r.IsDBNull(6) ? null : r.GetInt64(6), r.IsDBNull(7) ? null : r.GetString(7), r.IsDBNull(8) ? null : r.GetInt64(8));
    }
}
