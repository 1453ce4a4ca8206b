/*
 * Drives the weekly leaderboard through the game client against a running server and checks
 * best-score keeping, ranking, cursor paging, windows around an owner and the weekly reset. Each
 * test starts its own TestServer, writes its scores and then reads the board back. The exact ranks
 * and the Single calls hold only if the board starts empty. Time is read and moved through
 * server.Clock where order or expiry matters. The derived class at the end overrides Backend, so
 * the same tests run a second time on Postgres.
 */
namespace Gemfall.Server.Tests;

public class LeaderboardTests
{
    private const string Weekly = "lb_weekly";

    /// <summary>
    /// Each test reads this property when it starts its server, so an override is enough to move
    /// the inherited tests to another store.
    /// </summary>
    protected virtual Backend Backend => Backend.Sqlite;

    [SkippableFact]
    public async Task Each_owner_keeps_the_best_score_sent()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var session = await server.NewPlayerAsync(client, "scorer");

        // The order matters: 300 must replace 100, and the later 200 must not replace 300. The
        // stored score is therefore 300, while NumScore still counts all three writes.
        foreach (var score in new long[] { 100, 300, 200 }) await client.WriteLeaderboardRecordAsync(session, Weekly, score);

        var record = (await client.ListLeaderboardRecordsAsync(session, Weekly, null, null, 100)).Records.Single();
        Assert.Equal((session.UserId, "scorer", "300", "1", 3), (record.OwnerId, record.Username, record.Score, record.Rank, record.NumScore));
    }

    [SkippableFact]
    public async Task Ranks_follow_score_then_subscore_then_the_earlier_write()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var players = new Dictionary<string, ISession>();
        foreach (var name in new[] { "early", "top", "late", "sub", "low" }) players[name] = await server.NewPlayerAsync(client, name);

        // Moves the server clock on by a second after each write, so no two writes share a time
        // and the tie between "early" and "late" has one right answer.
        async Task Write(string name, long score, long subscore = 0)
        {
            await client.WriteLeaderboardRecordAsync(players[name], Weekly, score, subscore);
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        await Write("early", 500);
        await Write("top", 700);
        await Write("late", 500);
        await Write("sub", 500, 1);
        await Write("low", 10);
        // A lower score later does not move "early" behind "late".
        await Write("early", 400);

        var page = await client.ListLeaderboardRecordsAsync(players["low"], Weekly, null, null, 100);

        // 700 comes first. Three players hold 500: "sub" leads them by its subscore of 1 although
        // it wrote after the other two, then "early" precedes "late" by one of those one-second
        // steps.
        Assert.Equal(new[] { "top:1", "sub:2", "early:3", "late:4", "low:5" }, page.Records.Select(r => $"{r.Username}:{r.Rank}"));
        // Five records fit in the limit of 100, so there is no further page to point to.
        Assert.Null(page.NextCursor);
    }

    [SkippableFact]
    public async Task Pages_follow_each_other_through_cursors()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var sessions = new List<ISession>();
        for (var i = 0; i < 5; i++)
        {
            var session = await server.NewPlayerAsync(client);
            // Scores run from 100 to 500 in order of creation, so the player at index i ends at
            // rank 5 - i.
            await client.WriteLeaderboardRecordAsync(session, Weekly, 100 * (i + 1));
            sessions.Add(session);
        }

        // Five records at two a page give pages of 2, 2 and 1. Each call passes the cursor from
        // the page before it, so the calls must run in this order.
        var first = await client.ListLeaderboardRecordsAsync(sessions[0], Weekly, null, null, 2);
        var second = await client.ListLeaderboardRecordsAsync(sessions[0], Weekly, null, null, 2, first.NextCursor);
        var third = await client.ListLeaderboardRecordsAsync(sessions[0], Weekly, null, null, 2, second.NextCursor);
        var back = await client.ListLeaderboardRecordsAsync(sessions[0], Weekly, null, null, 2, second.PrevCursor);

        Assert.Equal(new[] { "500", "400" }, first.Records.Select(r => r.Score));
        Assert.Equal(new[] { "300", "200" }, second.Records.Select(r => r.Score));
        Assert.Equal(new[] { "100" }, third.Records.Select(r => r.Score));
        // Ranks count over the whole board: the single record on the third page is 5, not 1.
        Assert.Equal(new[] { "5" }, third.Records.Select(r => r.Rank));
        Assert.Null(third.NextCursor);
        // Going back from the second page must give the first page again in its own order, not
        // reversed; comparing the two sequences checks both.
        Assert.Equal(first.Records.Select(r => r.OwnerId), back.Records.Select(r => r.OwnerId));
    }

    [SkippableFact]
    public async Task Around_owner_centres_on_the_owner_and_is_empty_without_a_record()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var sessions = new List<ISession>();
        for (var i = 0; i < 6; i++)
        {
            var session = await server.NewPlayerAsync(client);
            await client.WriteLeaderboardRecordAsync(session, Weekly, 1000 - 100 * i); // rank i + 1
            sessions.Add(session);
        }
        // This player never writes a score and so serves as the owner without a record.
        var outsider = await server.NewPlayerAsync(client);

        // The caller is sessions[0] whichever owner is asked for, so a window that followed the
        // caller instead of the owner id would fail the cases below.
        async Task<string[]> Around(int owner, int limit) =>
            (await client.ListLeaderboardRecordsAroundOwnerAsync(sessions[0], Weekly, sessions[owner].UserId, null, limit)).Records.Select(r => r.Rank).ToArray();

        Assert.Equal(new[] { "3" }, await Around(2, 1));
        Assert.Equal(new[] { "2", "3", "4" }, await Around(2, 3));
        // The owner is last, at rank 6. The window shifts up to stay three records long instead of
        // shrinking to 5 and 6; the next case shows the same at the top.
        Assert.Equal(new[] { "4", "5", "6" }, await Around(5, 3));
        Assert.Equal(new[] { "1", "2", "3" }, await Around(0, 3));
        var own = (await client.ListLeaderboardRecordsAroundOwnerAsync(sessions[3], Weekly, sessions[3].UserId, null, 1)).Records.Single();
        // Index 3 wrote 1000 - 100 * 3 = 700.
        Assert.Equal((sessions[3].UserId, "700"), (own.OwnerId, own.Score));
        // An owner without a record gives an empty list, not an error and not the top of the
        // board.
        Assert.Empty((await client.ListLeaderboardRecordsAroundOwnerAsync(outsider, Weekly, outsider.UserId, null, 1)).Records);
    }

    [SkippableFact]
    public async Task Owner_records_carry_their_rank_next_to_the_page()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var a = await server.NewPlayerAsync(client);
        var b = await server.NewPlayerAsync(client);
        await client.WriteLeaderboardRecordAsync(a, Weekly, 50);
        await client.WriteLeaderboardRecordAsync(b, Weekly, 80);

        // With a limit of 1 the page has room for the 80 of b alone. Naming a in the owner ids
        // brings its record back separately in OwnerRecords, with its rank on the whole board.
        var page = await client.ListLeaderboardRecordsAsync(a, Weekly, [a.UserId], null, 1);

        Assert.Equal(b.UserId, page.Records.Single().OwnerId);
        var mine = page.OwnerRecords.Single();
        Assert.Equal((a.UserId, "2"), (mine.OwnerId, mine.Rank));
    }

    [SkippableFact]
    public async Task The_week_ends_on_Monday_at_midnight_UTC()
    {
        await using var server = await TestServer.StartAsync(Backend);
        // Sunday evening, ten seconds before the reset.
        var now = DateTimeOffset.UtcNow;
        // Picks a Sunday 7 to 13 days ahead, so the test clock is past the real date whatever day
        // it runs. On a Wednesday (3) this is (0 - 3 + 7) % 7 + 7 = 11 days; on a Sunday it is 0 +
        // 7.
        var sunday = now.Date.AddDays(((int)DayOfWeek.Sunday - (int)now.DayOfWeek + 7) % 7 + 7);
        server.Clock.Set(new DateTimeOffset(sunday, TimeSpan.Zero).AddHours(23).AddMinutes(59).AddSeconds(50));
        var client = server.NewClient();
        // The player logs in after the clock is set, so the session is issued in test time.
        var session = await server.NewPlayerAsync(client);
        await client.WriteLeaderboardRecordAsync(session, Weekly, 900);

        var before = (await client.ListLeaderboardRecordsAsync(session, Weekly, null, null, 100)).Records.Single();
        var monday = new DateTimeOffset(sunday.AddDays(1), TimeSpan.Zero);
        Assert.Equal(monday, DateTimeOffset.Parse(before.ExpiryTime));

        // Set to midnight exactly: the first instant of Monday must already belong to the new
        // week.
        server.Clock.Set(monday);
        // The account's own device id leads the new login back to the same player, so the empty
        // lists below come from the reset and not from a change of player.
        session = await client.AuthenticateDeviceAsync((await client.GetAccountAsync(session)).Devices.Single().Id);
        Assert.Empty((await client.ListLeaderboardRecordsAsync(session, Weekly, null, null, 100)).Records);
        Assert.Empty((await client.ListLeaderboardRecordsAroundOwnerAsync(session, Weekly, session.UserId, null, 1)).Records);

        // 300 is below last week's 900, so it can be stored only if the old best no longer counts.
        // NumScore starts again at 1 too.
        await client.WriteLeaderboardRecordAsync(session, Weekly, 300);
        var fresh = (await client.ListLeaderboardRecordsAsync(session, Weekly, null, null, 100)).Records.Single();
        Assert.Equal(("300", 1), (fresh.Score, fresh.NumScore));
        Assert.Equal(monday.AddDays(7), DateTimeOffset.Parse(fresh.ExpiryTime));
    }
}

public class LeaderboardTestsOnPostgres : LeaderboardTests
{
    protected override Backend Backend => Backend.Postgres;
}
