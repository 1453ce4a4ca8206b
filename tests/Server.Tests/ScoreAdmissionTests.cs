/*
 * Drives a test server whose single verification worker can be held by replays built to stall, and
 * checks how score writes are admitted, queued, refused or dropped around it. A test plays its
 * honest rounds first, occupies the worker through HoldAsync, then sends the write under test with
 * WriteAsync and compares status, message and retry time. Progress is read from the verifier's
 * InFlight, Played and Dropped counters, which UntilAsync polls so that steps follow server state
 * and not fixed delays. The last test starts its server with small rate limits instead and sends
 * bare scores without a replay.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Gemfall.Server.Api;
using Gemfall.Server.Core.Replays;
using Gemfall.Testing;

namespace Gemfall.Server.Tests;

/// <summary>
/// What a score write must pass before its replay takes a worker, and what becomes of one that waits:
/// one check per account, limits per account and address, cheap checks first, a caller that has gone
/// costs nothing, and one that would be answered late is told to come back instead.
/// </summary>
[Collection("Game world")]
public class ScoreAdmissionTests
{
    private const string Path = "/v2/leaderboard/lb_weekly";

    /// <summary>
    /// Played once, on first use, and shared by the tests as raw material: its replay is turned
    /// into stalling ones or sent with oversized metadata. Honest writes use freshly issued rounds
    /// instead.
    /// </summary>
    private static readonly Lazy<RecordedRound> Round = new(() => RoundBot.PlayAlone(seed: 21));

    /// <summary>One worker, held for about <paramref name="stall"/> by each stalling replay.</summary>
    private static Task<TestServer> StartAsync(TimeSpan stall, TimeSpan maxWait) =>
        TestServer.StartAsync(Backend.Sqlite, o => o with { VerifyScores = true, VerifyWorkers = 1, VerifyBudget = stall, VerifyMaxWait = maxWait });

    private static ReplayVerifier Verifier(TestServer server) => (ReplayVerifier)server.Host.Services.GetService(typeof(ReplayVerifier))!;

    /// <summary>
    /// Builds the request JSON, with the score as a culture-independent string and the metadata as
    /// JSON text inside it. An extra note is spliced in by cutting the metadata's closing brace:
    /// {"a":1} becomes {"a":1,"note":"xx"}. The note is not escaped, so it must hold no quotes or
    /// backslashes.
    /// </summary>
    private static string Body(long score, byte[] replay, string? roundId, string? extra = null) => JsonSerializer.Serialize(new
    {
        score = score.ToString(System.Globalization.CultureInfo.InvariantCulture),
        metadata = extra is null ? ServerRounds.Metadata(replay, roundId) : ServerRounds.Metadata(replay, roundId)[..^1] + ",\"note\":\"" + extra + "\"}",
    });

    /// <summary>A stalling replay naming a round issued to the player: it passes the round's checks and holds a worker.</summary>
    private static async Task<string> StallingAsync(TestServer server, ISession player)
    {
        var issued = await ServerRounds.StartAsync(server.NewClient(), player);
        return Body(0, ReplayVerificationTests.Stalling(Round.Value.Replay, issued.roundId), issued.roundId);
    }

    /// <summary>An honest round of the player: issued, played with the server's clock moved on by its game time, and its end reported, so it may be written later.</summary>
    private static async Task<string> HonestAsync(TestServer server, ISession player)
    {
        var client = server.NewClient();
        var (issued, round) = await ServerRounds.PlayAsync(server, client, player);
        await client.RpcAsync(player, "finish_round", ServerRounds.Finish(issued.roundId, round.Score, round.Replay));
        return Body(round.Score, round.Replay, issued.roundId);
    }

    /// <summary>
    /// Posts a score over plain HTTP so that status and headers stay visible. The message is empty
    /// on success; a refusal must carry a JSON body with a message, or parsing throws. RetryAfter
    /// is null when the header is missing or holds a date instead of seconds. Cancelling the token
    /// abandons the request and throws to the caller.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Message, TimeSpan? RetryAfter)> WriteAsync(HttpClient http, string token, string body, CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request, ct);
        var text = await response.Content.ReadAsStringAsync(ct);
        var message = response.IsSuccessStatusCode ? "" : JsonDocument.Parse(text).RootElement.GetProperty("message").GetString()!;
        return (response.StatusCode, message, response.Headers.RetryAfter?.Delta);
    }

    /// <summary>Stalling replays from <paramref name="count"/> new players, the first of them playing: the one worker is held a while.</summary>
    private static async Task<Task[]> HoldAsync(TestServer server, HttpClient http, int count)
    {
        // Counted from what is in flight already: a test's own first write may be.
        var before = Verifier(server).InFlight;
        var holders = new List<Task>();
        for (var i = 0; i < count; i++)
        {
            // A new player for each holder, because an account may have one check in flight and a
            // second write would be refused instead of queued.
            var player = await server.NewPlayerAsync();
            holders.Add(WriteAsync(http, player.AuthToken, await StallingAsync(server, player)));
            // Waiting for each write to be counted before sending the next fixes their order. With
            // one write already in flight, the loop waits for 2, then 3.
            await UntilAsync(() => Verifier(server).InFlight == before + holders.Count);
        }
        // Being in flight may still mean queued, so this waits until the verifier has taken up a
        // replay and later writes really find the worker busy.
        await UntilAsync(() => Verifier(server).Played >= 1);
        return holders.ToArray();
    }

    private static async Task UntilAsync(Func<bool> condition)
    {
        // After 30 seconds the delay throws, so a condition that is never met fails the test
        // instead of hanging it.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!condition()) await Task.Delay(10, limit.Token);
    }

    [Fact]
    public async Task A_second_write_of_an_account_with_a_check_in_flight_is_refused_while_other_accounts_are_checked()
    {
        await using var server = await StartAsync(stall: TimeSpan.FromSeconds(2), maxWait: TimeSpan.FromSeconds(30));
        var (flooder, honest) = (await server.NewPlayerAsync(), await server.NewPlayerAsync());
        using var http = server.NewHttp();
        // The honest rounds are played first, while no worker is held.
        var (flooderRound, honestRound) = (await HonestAsync(server, flooder), await HonestAsync(server, honest));
        // Left unawaited on purpose: the account's check has to be in flight while the second
        // write is sent.
        var first = WriteAsync(http, flooder.AuthToken, await StallingAsync(server, flooder));
        await UntilAsync(() => Verifier(server).InFlight == 1);
        var holders = await HoldAsync(server, http, 2);

        var second = await WriteAsync(http, flooder.AuthToken, flooderRound);
        // At most three stalls of about 2 seconds are ahead of this write, some 6 seconds in all,
        // well inside the 30 second wait limit, so it is checked and accepted.
        var other = await WriteAsync(http, honest.AuthToken, honestRound);
        await Task.WhenAll(holders);

        Assert.Equal((HttpStatusCode.TooManyRequests, ChecksInFlight.AlreadyChecking), (second.Status, second.Message));
        Assert.Equal(HttpStatusCode.OK, other.Status);
        // The stalling replay was admitted but fails its check, so the 400 comes from verification
        // and not from admission.
        Assert.Equal(HttpStatusCode.BadRequest, (await first).Status);
        // Once answered, the account may send again.
        Assert.Equal(HttpStatusCode.OK, (await WriteAsync(http, flooder.AuthToken, flooderRound)).Status);
    }

    [Fact]
    public async Task A_write_that_waited_too_long_is_answered_503_with_a_retry_time_and_never_played()
    {
        // The wait limit of 50 ms is far below the 2 second stall, so a write queued behind a
        // single holder is bound to be late.
        await using var server = await StartAsync(stall: TimeSpan.FromSeconds(2), maxWait: TimeSpan.FromMilliseconds(50));
        var honest = await server.NewPlayerAsync();
        using var http = server.NewHttp();
        var round = await HonestAsync(server, honest);
        var holder = await HoldAsync(server, http, 1);

        var late = await WriteAsync(http, honest.AuthToken, round);
        await Task.WhenAll(holder);

        Assert.Equal((HttpStatusCode.ServiceUnavailable, ReplayVerifier.WaitedTooLong), (late.Status, late.Message));
        Assert.NotNull(late.RetryAfter);
        Assert.InRange(late.RetryAfter!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
        // The one replay played is the holder's. This must be read before the retry below, which
        // plays the honest round and raises the count.
        Assert.Equal(1, Verifier(server).Played);
        // The same body is accepted once the worker is free, so the 503 did not use up the round.
        Assert.Equal(HttpStatusCode.OK, (await WriteAsync(http, honest.AuthToken, round)).Status);
    }

    [Fact]
    public async Task A_write_whose_caller_has_gone_is_dropped_before_it_plays()
    {
        await using var server = await StartAsync(stall: TimeSpan.FromSeconds(2), maxWait: TimeSpan.FromSeconds(30));
        var gone = await server.NewPlayerAsync();
        using var http = server.NewHttp();
        var round = await HonestAsync(server, gone);
        var holders = await HoldAsync(server, http, 3);

        using (var hangUp = new CancellationTokenSource())
        {
            var leaving = WriteAsync(http, gone.AuthToken, round, hangUp.Token);
            // Three holders and this write make 4. Hanging up earlier could stop the request
            // before the server had queued it, and Dropped would never reach 1.
            await UntilAsync(() => Verifier(server).InFlight == 4);
            hangUp.Cancel();
            // This shows just the client's side of the hang-up; the Dropped counter below shows
            // that the server noticed it too.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => leaving);
            await UntilAsync(() => Verifier(server).Dropped == 1);
        }
        await Task.WhenAll(holders);
        await UntilAsync(() => Verifier(server).InFlight == 0);

        // Three holders played and the abandoned write did not. The board is empty as well, since
        // the holders' replays earn no record.
        Assert.Equal(3, Verifier(server).Played);
        var page = await server.NewClient().ListLeaderboardRecordsAsync(gone, "lb_weekly", null, null, 100);
        Assert.Empty(page.Records);
    }

    [Fact]
    public async Task Metadata_too_large_is_refused_before_its_replay_is_queued()
    {
        await using var server = await StartAsync(stall: TimeSpan.FromSeconds(1), maxWait: TimeSpan.FromSeconds(20));
        var player = await server.NewPlayerAsync();
        using var http = server.NewHttp();

        // The note adds 2,100 characters yet leaves the metadata well-formed JSON, so its size is
        // what gets it refused. Played staying at 0 shows that no worker was spent on it.
        var refused = await WriteAsync(http, player.AuthToken, Body(Round.Value.Score, Round.Value.Replay, null, extra: new string('x', 2100)));

        Assert.Equal((HttpStatusCode.BadRequest, "Metadata must be a JSON object."), (refused.Status, refused.Message));
        Assert.Equal(0, Verifier(server).Played);
    }

    public static TheoryData<string, string> Limits => new()
    {
        { "account", ScoreWriteLimits.AccountMessage },
        { "address", ScoreWriteLimits.AddressMessage },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task Score_writes_beyond_the_limit_are_refused_429_with_a_retry_time(string limit, string message)
    {
        // Just one of the two limits is tightened per case, so the 429 can be traced to it. A
        // burst of 2 lets two writes through at once and refuses the third.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => limit == "account"
            ? o with { ScoreWriteAccountBurst = 2, ScoreWriteAccountPerMinute = 1 }
            : o with { ScoreWriteAddressBurst = 2, ScoreWriteAddressPerSecond = 1 });
        var players = new[] { await server.NewPlayerAsync(), await server.NewPlayerAsync() };
        using var http = server.NewHttp();
        // The account limit is met by one player writing thrice; the address limit by two players from one address.
        var writers = limit == "account" ? new[] { players[0], players[0], players[0] } : [players[0], players[1], players[1]];

        var answers = new List<(HttpStatusCode Status, string Message, TimeSpan? RetryAfter)>();
        // Sent one after another, so the answers line up with the writers and the third is the one
        // over the limit.
        foreach (var w in writers) answers.Add(await WriteAsync(http, w.AuthToken, "{\"score\":\"10\"}"));

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], answers.Select(a => a.Status));
        Assert.Equal(message, answers[2].Message);
        Assert.NotNull(answers[2].RetryAfter);
        // Another account still has its own allowance. The address case has no such check, because
        // both players share the address that has run out.
        if (limit == "account")
            Assert.Equal(HttpStatusCode.OK, (await WriteAsync(http, players[1].AuthToken, "{\"score\":\"10\"}")).Status);
    }
}
