/*
 * Checks that leaderboard ranks, pages and windows served by a game store or its top page cache
 * match an order worked out in the tests themselves. WriteAsync sends random scores to a store and
 * records each owner's best, Expected sorts those bests, and the assertions compare them with what
 * the store returns. A store is migrated before its first use, and reopening it on the same
 * database shows whether ranks survive a restart. The cache is also tested alone and through the
 * HTTP API. The store tests run on SQLite and, through a derived class, on Postgres, where two
 * stores share one database.
 */
using Gemfall.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gemfall.Server.Tests;

public class StoreRankTests
{
    private const string Board = "lb_weekly";
    private const long Period = 1_800_000_000;

    /// <summary>
    /// Read by the tests to create their database, so a derived class that overrides it runs the
    /// same tests on another backend.
    /// </summary>
    protected virtual Backend Backend => Backend.Sqlite;

    /// <summary>
    /// The presence of a connection string picks Postgres; otherwise the SQLite file in the
    /// database's folder is used. Two calls with the same database therefore see the same rows,
    /// which the restart tests depend on. The caller disposes the store.
    /// </summary>
    private static async Task<IGameStore> OpenAsync(TestDatabase database)
    {
        IGameStore store = database.ConnectionString is { } cs
            ? new PostgresGameStore(cs, NullLogger.Instance)
            : new SqliteGameStore($"Data Source={Path.Combine(database.Folder, "gemfall.db")}");
        await store.MigrateAsync(CancellationToken.None);
        return store;
    }

    /// <summary>Owners in rank order as the rules define it, worked out here from what was written.</summary>
    private static List<(string Owner, long Score)> Expected(Dictionary<string, (long Score, long Time)> best) =>
        best.OrderByDescending(b => b.Value.Score).ThenBy(b => b.Value.Time).ThenBy(b => b.Key, StringComparer.Ordinal)
            .Select(b => (b.Key, b.Value.Score)).ToList();

    /// <summary>
    /// Returns each owner's best score with the time it was set, keyed by owner. An owner the
    /// random draw never picks is absent, so the result can hold fewer entries than owners.
    /// </summary>
    private static async Task<Dictionary<string, (long, long)>> WriteAsync(IGameStore store, int owners, int writes, long firstTime)
    {
        // The fixed seed repeats the picks and scores from run to run, but the ids are new each
        // time, so owners fall differently into the sequence of ids.
        var random = new Random(owners);
        var ids = Enumerable.Range(0, owners).Select(_ => Guid.NewGuid().ToString("D")).ToArray();
        var best = new Dictionary<string, (long Score, long Time)>();
        var time = firstTime;
        for (var start = 0; start < writes; start += 200)
        {
            // Scores stay within 0 to 299, so hundreds of owners are bound to tie and the time has
            // to break the ties. Each write gets its own time, one higher than the last.
            var batch = Enumerable.Range(start, Math.Min(200, writes - start)).Select(_ => (Owner: ids[random.Next(owners)], Score: (long)random.Next(0, 300), Time: ++time)).ToList();
            foreach (var w in batch)
            {
                // Only a strictly higher score replaces the best. An owner who scores 120 at time
                // 1005 and again at 1010 keeps 1005, and so stays ahead of others who reached 120
                // later.
                if (!best.TryGetValue(w.Owner, out var known) || w.Score > known.Score) best[w.Owner] = (w.Score, w.Time);
            }
            // Each owner once per batch, so that the batch's order of commits cannot matter.
            await Task.WhenAll(batch.GroupBy(w => w.Owner).Select(g => g.First()).Select(w =>
                store.WriteBestScoreAsync(Board, Period, w.Owner, "p", w.Score, 0, "{}", w.Time, CancellationToken.None)));
            // Repeats of an owner go one at a time, after the first writes have finished. GroupBy
            // keeps the batch's order within an owner, so the times of one owner reach the store
            // in rising order, as the dictionary above assumed.
            foreach (var dup in batch.GroupBy(w => w.Owner).SelectMany(g => g.Skip(1)))
                await store.WriteBestScoreAsync(Board, Period, dup.Owner, "p", dup.Score, 0, "{}", dup.Time, CancellationToken.None);
        }
        return best.ToDictionary(b => b.Key, b => ((long, long))b.Value);
    }

    /// <summary>
    /// Needs at least three expected rows, or the last offset would be negative.
    /// </summary>
    private static async Task AssertRanksAsync(IGameStore store, List<(string Owner, long Score)> expected)
    {
        Assert.Equal(expected.Count, await store.CountLeaderboardAsync(Board, Period, CancellationToken.None));
        // The last offset leaves three rows for a page of five, so a short page is checked too.
        // Ranks count from 1: offset 37 must give ranks 38 to 42.
        foreach (var offset in new[] { 0, 1, 37, expected.Count / 2, expected.Count - 3 })
        {
            var page = await store.ListLeaderboardAsync(Board, Period, offset, 5, CancellationToken.None);
            Assert.Equal(expected.Skip(offset).Take(5).Select((e, i) => (e.Owner, e.Score, (long)offset + i + 1)), page.Select(r => (r.OwnerId, r.Score, r.Rank)));
        }
        // Takes the owners at positions 0, 97, 194 and so on, whose ranks must be 1, 98, 195. Both
        // sides are sorted by rank before comparing, so the order of the reply is not tested.
        var sample = expected.Where((_, i) => i % 97 == 0).Select(e => e.Owner).ToArray();
        var owned = await store.GetOwnerRecordsAsync(Board, Period, sample, CancellationToken.None);
        Assert.Equal(sample.Select(o => (o, (long)expected.FindIndex(e => e.Owner == o) + 1)).OrderBy(x => x.Item2),
            owned.Select(r => (r.OwnerId, r.Rank)).OrderBy(x => x.Item2));
    }

    /// <summary>
    /// Assert.Same compares references, so it passes only if the store hands back the very same
    /// list instead of building an equal one.
    /// </summary>
    [SkippableFact]
    public async Task The_first_page_is_served_from_memory_until_a_write_changes_it()
    {
        await using var database = await TestDatabase.CreateAsync(Backend);
        await using var store = await OpenAsync(database);
        var owners = Enumerable.Range(0, 4).Select(_ => Guid.NewGuid().ToString("D")).ToArray();
        // Scores are 100, 200, 300 and 400, so a page of three holds owners 3, 2 and 1, and ends
        // at 200.
        for (var i = 0; i < owners.Length; i++) await store.WriteBestScoreAsync(Board, Period, owners[i], "p", 100 * (i + 1), 0, "{}", 10 + i, CancellationToken.None);
        async Task<IReadOnlyList<LeaderboardRow>> Top() => await store.ListLeaderboardAsync(Board, Period, 0, 3, CancellationToken.None);

        var first = await Top();
        Assert.Same(first, await Top());
        // Behind the last of the page: the page stands.
        await store.WriteBestScoreAsync(Board, Period, owners[0], "p", 150, 0, "{}", 20, CancellationToken.None);
        // 150 is still below the 200 that ends the page.
        Assert.Same(first, await Top());
        // An owner on the page writes a lower score: its count of scores changes.
        await store.WriteBestScoreAsync(Board, Period, owners[3], "p", 1, 0, "{}", 21, CancellationToken.None);
        var counted = await Top();
        // The first row is still owner 3 with 400; the score of 1 only raised the count from 1 to
        // 2.
        Assert.Equal(2, counted[0].NumScore);
        // A newcomer ahead of the last.
        var newcomer = Guid.NewGuid().ToString("D");
        await store.WriteBestScoreAsync(Board, Period, newcomer, "p", 350, 0, "{}", 22, CancellationToken.None);
        // The order is now 400, 350, 300, which pushes the owner with 200 off the page.
        Assert.Equal([owners[3], newcomer, owners[2]], (await Top()).Select(r => r.OwnerId));
    }

    [SkippableFact]
    public async Task Around_an_owner_the_index_gives_the_window_the_rank_order_does_read_or_from_memory()
    {
        await using var database = await TestDatabase.CreateAsync(Backend);
        List<(string Owner, long Score)> expected;
        // The writer is disposed before the next store opens, so nothing it held in memory can
        // help the second one.
        await using (var writer = await OpenAsync(database)) expected = Expected(await WriteAsync(writer, 900, 2_000, 1_000));
        // Started again: the rows are read once, then known.
        await using var store = await OpenAsync(database);
        // A null answer means the window can't be given yet, so the loop asks again. The limit
        // turns an endless wait into a failed test.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await store.ListAroundOwnerAsync(Board, Period, expected[0].Owner, 1, limit.Token) is null) await Task.Delay(10, limit.Token);

        // Reads the captured list at the time of the call, so changes made to it further down are
        // what later calls check against.
        async Task AssertWindowAsync(int at, int take)
        {
            var window = (await store.ListAroundOwnerAsync(Board, Period, expected[at].Owner, take, CancellationToken.None))!;
            // The owner sits in the middle, or just before it when take is even, and the window is
            // pushed back inside the list at both ends. At 450 with take 4 it starts at 449; at 1
            // with take 10, -3 becomes 0; at the last of 800 with take 4, 798 becomes 796.
            var start = Math.Max(0, Math.Min(at - (take - 1) / 2, expected.Count - take));
            Assert.Equal((start, expected.Count), (window.Offset, window.Total));
            // One row more than asked for is expected wherever the list goes on behind the window.
            Assert.Equal(expected.Skip(start).Take(take + 1).Select((e, i) => (e.Owner, e.Score, (long)start + i + 1)), window.Rows.Select(r => (r.OwnerId, r.Score, r.Rank)));
        }
        foreach (var at in new[] { 0, 1, 2, 450, expected.Count - 2, expected.Count - 1 })
        foreach (var take in new[] { 1, 4, 10 })
        {
            // Asked twice, because the second answer may come from what the first one read; both
            // have to be the same.
            await AssertWindowAsync(at, take);
            await AssertWindowAsync(at, take);
        }

        // A write moves an owner from the middle to the top: the windows it left and joined follow.
        var (climber, _) = expected[450];
        // 1,000 is above every random score, so the climber is first without a tie.
        await store.WriteBestScoreAsync(Board, Period, climber, "p", 1_000, 0, "{}", 99_999, CancellationToken.None);
        expected.RemoveAt(450);
        expected.Insert(0, (climber, 1_000));
        await AssertWindowAsync(0, 4);
        // Position 450 now belongs to the owner who was at 449, since everyone ahead of the
        // climber moved down by one.
        await AssertWindowAsync(450, 4);

        // An owner the index does not hold is left to the database.
        Assert.Null(await store.ListAroundOwnerAsync(Board, Period, Guid.NewGuid().ToString("D"), 3, CancellationToken.None));
    }

    [SkippableFact]
    public async Task Ranks_pages_and_counts_agree_with_the_rank_order_while_writing_and_after_a_restart()
    {
        await using var database = await TestDatabase.CreateAsync(Backend);
        List<(string, long)> expected;
        // The block disposes the first store before the restarted one opens, so the second check
        // rests on what the database kept.
        await using (var store = await OpenAsync(database))
        {
            // The index is in memory before the writes, then kept in step with them.
            Assert.Equal(0, await store.CountLeaderboardAsync(Board, Period, CancellationToken.None));
            expected = Expected(await WriteAsync(store, 1_500, 4_000, 1_000));
            await AssertRanksAsync(store, expected);
        }
        await using var restarted = await OpenAsync(database);
        await AssertRanksAsync(restarted, expected);
    }
}

/// <summary>
/// Covers the cache of first pages, by itself and behind the server's HTTP reply.
/// </summary>
public class TopPageTests
{
    /// <summary>
    /// Builds a row on board "lb" in period 1, the pair the cache is asked for in these tests.
    /// </summary>
    private static LeaderboardRow Row(string owner, long score, long time, int numScore = 1) =>
        new("lb", 1, owner, owner, score, 0, numScore, "{}", time, time);

    /// <summary>
    /// The page is full at limit 3 and ends with score 4. A 7 would enter it, a 3 can't, and an
    /// owner already on it changes its count even with an equal score.
    /// </summary>
    [Theory]
    [InlineData("on the page, count only", "b", 5, false)]
    [InlineData("ahead of the last", "z", 7, false)]
    [InlineData("behind the last", "z", 3, true)]
    [InlineData("another period", "a", 99, true)]
    public void A_page_read_while_a_write_committed_is_kept_only_if_the_write_cannot_change_it(string what, string owner, long score, bool kept)
    {
        var cache = new TopPageCache(null);
        IReadOnlyList<LeaderboardRow> page = [Row("a", 9, 1), Row("b", 5, 2), Row("c", 4, 3)];
        // The write comes between the start of the fill and its completion, as if it had committed
        // while the page was being read. Completing before the write would test ordinary removal
        // instead.
        var fill = cache.BeginFill("lb", 1, 3);
        cache.OnWrite(what == "another period" ? Row(owner, score, 10) with { ExpiryTime = 2 } : Row(owner, score, 10));
        cache.Complete(fill, page);

        Assert.Equal(kept, cache.TryGet("lb", 1, 3) is not null);
    }

    /// <summary>
    /// Replies are compared as raw text, so a stale page shows up in any field. Players start at
    /// 100, 200 and 300, and the page takes two.
    /// </summary>
    [Fact]
    public async Task The_first_page_s_reply_follows_every_write_that_changes_it()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var client = server.NewClient();
        var players = new List<ISession>();
        for (var i = 0; i < 3; i++)
        {
            players.Add(await server.NewPlayerAsync(client, $"top{i}"));
            await client.WriteLeaderboardRecordAsync(players[i], "lb_weekly", 100 * (i + 1));
        }
        using var http = server.NewHttp();
        async Task<string> Top() => (await Raw.SendAsync(http, HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=2", Raw.Bearer(players[0].AuthToken), null)).Body.GetRawText();

        var first = await Top();
        Assert.Equal(first, await Top());
        // 5 is below this player's 300, so only the count in the reply can change.
        await client.WriteLeaderboardRecordAsync(players[2], "lb_weekly", 5);
        var counted = await Top();
        // 250 passes the 200 of top1, so top0 takes the second place.
        await client.WriteLeaderboardRecordAsync(players[0], "lb_weekly", 250);
        var overtaken = await Top();

        Assert.Contains("\"num_score\":1", first);
        Assert.Contains("\"num_score\":2", counted);
        Assert.Equal(["top2", "top0"], System.Text.Json.JsonDocument.Parse(overtaken).RootElement.GetProperty("records").EnumerateArray().Select(r => r.GetProperty("username").GetString()));
    }

    /// <summary>
    /// A page with free places has no last row to be behind: score 1 would still join the single
    /// row with 9.
    /// </summary>
    [Fact]
    public void A_page_shorter_than_its_limit_goes_with_any_write_to_its_period()
    {
        var cache = new TopPageCache(null);
        cache.Complete(cache.BeginFill("lb", 1, 10), [Row("a", 9, 1)]);
        Assert.NotNull(cache.TryGet("lb", 1, 10));

        cache.OnWrite(Row("z", 1, 5));

        Assert.Null(cache.TryGet("lb", 1, 10));
    }
}

/// <summary>
/// Inherits the tests above for Postgres and adds one that needs two stores on one database.
/// </summary>
public class StoreRankTestsOnPostgres : StoreRankTests
{
    protected override Backend Backend => Backend.Postgres;

    [SkippableFact]
    public async Task A_second_process_s_ranks_follow_writes_made_through_the_first()
    {
        await using var database = await TestDatabase.CreateAsync(Backend);
        await using var first = new PostgresGameStore(database.ConnectionString!, NullLogger.Instance);
        await first.MigrateAsync(CancellationToken.None);
        await using var second = new PostgresGameStore(database.ConnectionString!, NullLogger.Instance);
        await second.MigrateAsync(CancellationToken.None);
        // Makes the second store look at the board while it is empty, so the rows it reports later
        // have to come from writes it did not make itself.
        Assert.Equal(0, await second.CountLeaderboardAsync(Board, Period, CancellationToken.None));

        var owner = Guid.NewGuid().ToString("D");
        var rival = Guid.NewGuid().ToString("D");
        await first.WriteBestScoreAsync(Board, Period, rival, "rival", 500, 0, "{}", 10, CancellationToken.None);
        await first.WriteBestScoreAsync(Board, Period, owner, "owner", 100, 0, "{}", 11, CancellationToken.None);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // The second process reads the records around the owner, and keeps them.
        OwnerWindow? before;
        while ((before = await second.ListAroundOwnerAsync(Board, Period, owner, 2, limit.Token)) is null) await Task.Delay(20, limit.Token);
        Assert.Equal([(rival, 500L), (owner, 100L)], before.Rows.Select(r => (r.OwnerId, r.Score)));
        await first.WriteBestScoreAsync(Board, Period, owner, "owner", 900, 0, "{}", 12, CancellationToken.None);

        // Polls because the second store may learn of the writes late. Two counted owners alone
        // would also fit the old order, so the rival must be seen in second place as well.
        while (await second.CountLeaderboardAsync(Board, Period, limit.Token) < 2 ||
               (await second.ListLeaderboardAsync(Board, Period, 1, 1, limit.Token)).SingleOrDefault()?.OwnerId != rival)
        {
            await Task.Delay(20, limit.Token);
        }
        Assert.Equal(1, (await second.GetOwnerRecordsAsync(Board, Period, [owner], limit.Token)).Single().Rank);
        // What it kept of the owner's record no longer matches the owner's place: read again.
        var after = (await second.ListAroundOwnerAsync(Board, Period, owner, 2, limit.Token))!;
        Assert.Equal([(owner, 900L, 1L), (rival, 500L, 2L)], after.Rows.Select(r => (r.OwnerId, r.Score, r.Rank)));
    }

    /// <summary>
    /// The constants of the base class are private and can't be seen here, so they are repeated
    /// with the same values.
    /// </summary>
    private const string Board = "lb_weekly";
    private const long Period = 1_800_000_000;
}
