/*
 * Exercises the life of a server-issued round through the client library. One test takes rounds
 * one after another up to the hourly bound and past it, one sends a burst at once, and one
 * finishes a round as its owner, as another player and with altered details. Each test starts its
 * own server, and time moves by advancing that server's clock, so timestamps can be compared
 * exactly.
 */
using System.Text.Json;

namespace Gemfall.Server.Tests;

/// <summary>"start_round" and "finish_round" through the client library: rounds the server issues, bounded per hour, their end recorded once.</summary>
public class IssuedRoundTests
{
    /// <summary>
    /// Read when a test starts its server, so an override moves the inherited tests to another
    /// database.
    /// </summary>
    protected virtual Backend Backend => Backend.Sqlite;

    /// <summary>
    /// Clone copies the element out of its JsonDocument, so the result does not depend on the
    /// document left behind here.
    /// </summary>
    private static JsonElement Json(IApiRpc reply) => JsonDocument.Parse(reply.Payload).RootElement.Clone();

    /// <summary>
    /// The anonymous type's property names become the JSON keys as they stand, hence round_id in
    /// snake case.
    /// </summary>
    private static string Finish(string roundId, long score, string digest) =>
        JsonSerializer.Serialize(new { round_id = roundId, score, game_seconds = 80.5, digest });

    [SkippableFact]
    public async Task A_round_is_issued_with_a_fresh_seed_and_its_time_and_the_hourly_bound_holds()
    {
        await using var server = await TestServer.StartAsync(Backend, o => o with { RoundsPerHour = 3 });
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client);

        var rounds = new List<JsonElement>();
        // The first call sends an empty payload and the other two name the kind; since all three
        // must answer "weekly", this also pins the default.
        for (var i = 0; i < 3; i++) rounds.Add(Json(await client.RpcAsync(player, "start_round", i == 0 ? "" : """{"kind":"weekly"}""")));

        Assert.All(rounds, r => Assert.Equal("weekly", r.GetProperty("kind").GetString()));
        Assert.All(rounds, r => Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), r.GetProperty("issued_at").GetInt64()));
        // The upper end, 2^53 - 1, is the largest range in which a double holds each integer
        // exactly, so a JSON reader that uses doubles keeps the seed intact.
        Assert.All(rounds, r => Assert.InRange(r.GetProperty("seed").GetInt64(), 0, (1L << 53) - 1));
        Assert.Equal(3, rounds.Select(r => r.GetProperty("seed").GetInt64()).Distinct().Count());
        Assert.Equal(3, rounds.Select(r => r.GetProperty("round_id").GetString()).Distinct().Count());

        // The three rounds above used up the allowance of 3, so this fourth start in the same hour
        // is refused.
        var refused = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(player, "start_round", ""));
        Assert.Equal((429, "Too many rounds started this hour; try again later."), (refused.StatusCode, refused.Message));
        // The bound is each account's own, and an hour later the first rounds no longer count.
        await client.RpcAsync(await server.NewPlayerAsync(client), "start_round", "");
        server.Clock.Advance(TimeSpan.FromHours(1));
        await client.RpcAsync(player, "start_round", "");

        // After the hour only one new round counts against this player, so the refusal comes from
        // the kind and not from the bound.
        var unknown = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(player, "start_round", """{"kind":"monthly"}"""));
        Assert.Equal((400, "Unknown round kind."), (unknown.StatusCode, unknown.Message));
    }

    [SkippableFact]
    public async Task A_burst_of_starts_at_once_is_held_to_the_hourly_bound()
    {
        await using var server = await TestServer.StartAsync(Backend, o => o with { RoundsPerHour = 3 });
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client);

        // Each start runs as its own task and turns a refusal into its status code, because an
        // exception would make WhenAll throw and lose the tally. Of 24 starts, 3 fit the bound and
        // 21 must get 429.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => Task.Run(async () =>
        {
            try { await client.RpcAsync(player, "start_round", ""); return 200; }
            catch (ApiResponseException e) { return e.StatusCode; }
        })));

        Assert.Equal(3, answers.Count(a => a == 200));
        Assert.Equal(21, answers.Count(a => a == 429));
    }

    [SkippableFact]
    public async Task A_rounds_end_is_recorded_once_and_only_by_its_owner()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client);
        var other = await server.NewPlayerAsync(client);
        var id = Json(await client.RpcAsync(player, "start_round", "")).GetProperty("round_id").GetString()!;
        // SHA-256 is 32 bytes, or 64 hex digits, so this has the right form without hashing a
        // replay.
        var digest = new string('a', 64);
        server.Clock.Advance(TimeSpan.FromSeconds(80));
        // Taken after the clock moved and before any finish, so it is the exact moment the first
        // accepted finish must report.
        var ended = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();

        // Tried while the round is still open: the owner's finish succeeding next shows that the
        // refused call recorded nothing.
        var stranger = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(other, "finish_round", Finish(id, 1200, digest)));
        var finished = Json(await client.RpcAsync(player, "finish_round", Finish(id, 1200, digest)));
        // Without this step a repeated finish that recorded a new end would go unnoticed; now it
        // would differ by 5,000 ms.
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        // Sent again (its reply lost, say): answered with the first moment; another replay cannot take its place.
        var again = Json(await client.RpcAsync(player, "finish_round", Finish(id, 1200, digest)));
        var other_replay = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(player, "finish_round", Finish(id, 1200, new string('b', 64))));
        var forged = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(player, "finish_round", Finish("forged", 1200, digest)));
        // The round is already finished, yet the expected message is about the digest's form, so
        // the form must be checked before the recorded replay is compared.
        var badDigest = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(player, "finish_round", Finish(id, 1200, "ABC")));

        Assert.Equal((404, "round is not known to this server"), (stranger.StatusCode, stranger.Message));
        Assert.Equal((id, ended), (finished.GetProperty("round_id").GetString(), finished.GetProperty("finished_at").GetInt64()));
        Assert.Equal(ended, again.GetProperty("finished_at").GetInt64());
        Assert.Equal((400, "round was already finished with another replay"), (other_replay.StatusCode, other_replay.Message));
        Assert.Equal(404, forged.StatusCode);
        Assert.Equal((400, "digest must be the lowercase hex SHA-256 of the replay."), (badDigest.StatusCode, badDigest.Message));
    }
}

/// <summary>
/// xUnit also runs inherited test methods, so the override alone repeats the base class's three
/// tests on PostgreSQL.
/// </summary>
public sealed class PostgresIssuedRoundTests : IssuedRoundTests
{
    protected override Backend Backend => Backend.Postgres;
}
