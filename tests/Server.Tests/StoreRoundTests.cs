/*
 * Checks that one issued round can back only one score record, even when several writes claim it
 * at the same time. The test issues a round to one owner, starts four writes with it at once, one
 * of them from another player, and then reads back the record, the replay and the round. A derived
 * class repeats it on Postgres.
 */
using Gemfall.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gemfall.Server.Tests;

/// <summary>The store's side of a round's score: marking the round used is part of the record's transaction.</summary>
public class StoreRoundTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    [SkippableFact]
    public async Task Of_writes_of_one_round_at_once_exactly_one_commits_and_the_others_write_nothing()
    {
        await using var database = await TestDatabase.CreateAsync(Backend);
        await using IGameStore store = database.ConnectionString is { } cs
            ? new PostgresGameStore(cs, NullLogger.Instance)
            : new SqliteGameStore($"Data Source={Path.Combine(database.Folder, "gemfall.db")}");
        await store.MigrateAsync(CancellationToken.None);
        var (owner, thief) = (Guid.NewGuid().ToString("D"), Guid.NewGuid().ToString("D"));
        var round = new IssuedRoundRow(Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()), owner, "weekly", 42, 1_000);
        Assert.True(await store.IssueRoundAsync(round, 60, 0, 0, CancellationToken.None));
        // Time and replay text both follow from the score, so the stored replay can be matched to
        // the write that won.
        ScoreWrite Write(string who, long score) => new("lb_weekly", 1_800_000_000, who, "p", score, 0, "{}", 2_000 + score, $"replay {score}", round.RoundId);

        // Different scores, so that whichever commits is known by what was kept; the thief's is not the owner's round.
        var outcomes = await Task.WhenAll(new[] { Write(owner, 10), Write(owner, 20), Write(owner, 30), Write(thief, 40) }.Select(async w =>
        {
            // Real scores here are positive, so -1 can only mean a refused write.
            try { return (await store.WriteScoreWithRoundAsync(w, CancellationToken.None)).Score; }
            catch (RoundUsedException) { return -1; }
        }));

        var taken = Assert.Single(outcomes, o => o >= 0);
        Assert.Equal(3, outcomes.Count(o => o == -1));
        // The other player's 40 lies outside this range, so the winner has to be one of the
        // owner's writes.
        Assert.InRange(taken, 10, 30);
        var records = await store.GetOwnerRecordsAsync("lb_weekly", 1_800_000_000, [owner, thief], CancellationToken.None);
        // Single also fails if the other player got a record, and a count of 1 shows that the
        // refused writes left no trace.
        Assert.Equal((owner, taken, 1), (records.Single().OwnerId, records.Single().Score, records.Single().NumScore));
        Assert.Equal($"replay {taken}", await store.GetReplayAsync("lb_weekly", 1_800_000_000, owner, CancellationToken.None));
        Assert.NotNull((await store.GetRoundAsync(round.RoundId, CancellationToken.None))!.UsedAt);
    }
}

public sealed class PostgresStoreRoundTests : StoreRoundTests
{
    protected override Backend Backend => Backend.Postgres;
}
