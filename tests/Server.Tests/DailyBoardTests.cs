/*
 * Plays the daily board through the client library against a running server and checks the seed,
 * the ranking and the summary card. The server's clock is set by hand, so a test can cross
 * midnight UTC without waiting; replies are gathered first and asserted afterwards. Each test
 * starts servers of its own on the database that the virtual Backend property names, and the
 * derived class overrides that property to repeat the same tests on Postgres.
 */
using System.Text.Json;

namespace Gemfall.Server.Tests;

/// <summary>Today's board: one seed a UTC day for every player, its own board "lb_daily" reset at 00:00 UTC, and the card's summary.</summary>
public class DailyBoardTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so a reply can be kept and read after
    /// later calls.
    /// </summary>
    private static JsonElement Json(IApiRpc reply) => JsonDocument.Parse(reply.Payload).RootElement.Clone();

    [SkippableFact]
    public async Task Across_midnight_the_seed_changes_the_board_empties_and_yesterdays_best_is_shown()
    {
        await using var server = await TestServer.StartAsync(Backend);
        // Late in the day, UTC.
        var now = new DateTimeOffset(2027, 1, 6, 23, 50, 0, TimeSpan.Zero);
        // The clock is set before the players are made and any round is started, so everything up
        // to the advance falls on 6 January.
        server.Clock.Set(now);
        var client = server.NewClient();
        var (a, b) = (await server.NewPlayerAsync(client), await server.NewPlayerAsync(client));

        var first = Json(await client.RpcAsync(a, "start_round", """{"kind":"daily"}"""));
        var same = Json(await client.RpcAsync(b, "start_round", """{"kind":"daily"}"""));
        // A second daily start by the same player must repeat the seed but get a new round id and
        // count as attempt 2.
        var again = Json(await client.RpcAsync(a, "start_round", """{"kind":"daily"}"""));
        var weekly = Json(await client.RpcAsync(a, "start_round", """{"kind":"weekly"}"""));
        await client.WriteLeaderboardRecordAsync(a, "lb_daily", 900);
        await client.WriteLeaderboardRecordAsync(b, "lb_daily", 1400);
        var evening = Json(await client.RpcAsync(a, "daily_board", ""));

        server.Clock.Advance(TimeSpan.FromMinutes(20)); // 00:10 the next day
        // The card is read before the new day's first round is started; the other way round its
        // attempts would be 1, not 0.
        var morning = Json(await client.RpcAsync(a, "daily_board", ""));
        var next = Json(await client.RpcAsync(a, "start_round", """{"kind":"daily"}"""));
        var board = await client.ListLeaderboardRecordsAsync(a, "lb_daily");

        // Everyone plays the same board all day; the weekly board keeps seeds of its own.
        Assert.Equal(first.GetProperty("seed").GetInt64(), same.GetProperty("seed").GetInt64());
        Assert.Equal(first.GetProperty("seed").GetInt64(), again.GetProperty("seed").GetInt64());
        Assert.NotEqual(first.GetProperty("seed").GetInt64(), weekly.GetProperty("seed").GetInt64());
        Assert.NotEqual(first.GetProperty("round_id").GetString(), again.GetProperty("round_id").GetString());
        Assert.Equal((1, 1, 2), (first.GetProperty("attempt").GetInt32(), same.GetProperty("attempt").GetInt32(), again.GetProperty("attempt").GetInt32()));
        Assert.Equal(("daily", DayOf(now)), (first.GetProperty("kind").GetString(), first.GetProperty("day").GetString()));

        // Player a started two daily rounds and one weekly, so 2 attempts also shows that the
        // weekly round is not counted.
        Assert.Equal((2, 2L), (evening.GetProperty("attempts").GetInt32(), evening.GetProperty("players").GetInt64()));
        Assert.Equal((1400L, 1L), (evening.GetProperty("best").GetProperty("score").GetInt64(), evening.GetProperty("best").GetProperty("rank").GetInt64()));
        Assert.Equal((900L, 2L), (evening.GetProperty("mine").GetProperty("score").GetInt64(), evening.GetProperty("mine").GetProperty("rank").GetInt64()));
        Assert.Equal(JsonValueKind.Null, evening.GetProperty("yesterday_best").ValueKind);

        // A new day: a new seed, an empty board, no attempt yet, and yesterday's best on the card.
        Assert.NotEqual(first.GetProperty("seed").GetInt64(), next.GetProperty("seed").GetInt64());
        Assert.Equal(1, next.GetProperty("attempt").GetInt32());
        Assert.Empty(board.Records);
        Assert.Equal((0, 0L), (morning.GetProperty("attempts").GetInt32(), morning.GetProperty("players").GetInt64()));
        Assert.Equal(JsonValueKind.Null, morning.GetProperty("best").ValueKind);
        Assert.Equal(JsonValueKind.Null, morning.GetProperty("mine").ValueKind);
        var yesterday = morning.GetProperty("yesterday_best");
        Assert.Equal((b.UserId, 1400L), (yesterday.GetProperty("owner_id").GetString(), yesterday.GetProperty("score").GetInt64()));
        Assert.Equal(DayOf(now.AddDays(1)), morning.GetProperty("day").GetString());
        // The day ends at the next midnight: 6 January 23:50 cut to its date is 6 January 00:00,
        // and two days more give 8 January 00:00, the end of 7 January, on which the morning card
        // was read.
        Assert.Equal(new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddDays(2).ToUnixTimeMilliseconds(), morning.GetProperty("ends_at").GetInt64());
    }

    [SkippableFact]
    public async Task The_seed_of_a_day_comes_from_the_servers_secret()
    {
        // Two servers with secrets of their own give the same day different boards: nobody can work one out.
        await using var one = await TestServer.StartAsync(Backend);
        await using var two = await TestServer.StartAsync(Backend);
        var seeds = new List<long>();
        foreach (var server in new[] { one, two })
        {
            var client = server.NewClient();
            // Both clocks show the same moment, so the date can't account for a difference in the
            // seeds.
            server.Clock.Set(new DateTimeOffset(2027, 1, 2, 12, 0, 0, TimeSpan.Zero));
            seeds.Add(Json(await client.RpcAsync(await server.NewPlayerAsync(client), "start_round", """{"kind":"daily"}""")).GetProperty("seed").GetInt64());
        }
        Assert.NotEqual(seeds[0], seeds[1]);
    }

    private static string DayOf(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// xUnit runs the inherited tests again for this class, with each server started on Postgres.
/// </summary>
public sealed class PostgresDailyBoardTests : DailyBoardTests
{
    protected override Backend Backend => Backend.Postgres;
}
