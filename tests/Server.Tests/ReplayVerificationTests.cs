/*
 * Checks that a score is accepted when playing its replay gives that score, and refused otherwise.
 * Some tests go through a test server and its client; others call the sandbox or the verifier
 * directly, to see frames, budgets and loading that a response does not show. Replays come from
 * the bot, and the helpers at the end decode one, change a part and encode it again, so that a
 * case fails for the reason it names. A long replay of tiny steps serves the budget and queue
 * tests. A derived class repeats everything on Postgres.
 */
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Testing;

namespace Gemfall.Server.Tests;

/// <summary>Scores written with their round's replay and checked by playing it; the real rounds are issued by the server and played by the bot.</summary>
[Collection("Game world")]
public class ReplayVerificationTests
{
    private const string Weekly = "lb_weekly";

    protected virtual Backend Backend => Backend.Sqlite;

    /// <summary>
    /// Played once, on first use, and shared by the tests that need a valid replay but no round
    /// issued by a server. Its bytes must not be changed in place; the helpers below work on
    /// copies.
    /// </summary>
    private static readonly Lazy<RecordedRound> Round = new(() => RoundBot.PlayAlone(seed: 21));

    /// <summary>
    /// The caller's changes are applied last, so a test can override the two workers set here.
    /// </summary>
    private Task<TestServer> StartAsync(Func<ServerOptions, ServerOptions>? more = null) =>
        TestServer.StartAsync(Backend, o => (more ?? (x => x))(o with { VerifyScores = true, VerifyWorkers = 2 }));

    private static string Metadata(byte[] replay, string roundId) => ServerRounds.Metadata(replay, roundId);

    [SkippableFact]
    public async Task A_played_round_is_written_with_its_score_and_its_replay_is_handed_out_unchanged()
    {
        await using var server = await StartAsync();
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client, "player");
        var (issued, round) = await ServerRounds.PlayAsync(server, client, player);

        var written = await client.WriteLeaderboardRecordAsync(player, Weekly, round.Score, 0, Metadata(round.Replay, issued.roundId));

        Assert.Equal(round.Score.ToString(), written.Score);
        Assert.Equal("{}", written.Metadata); // the replay is kept apart, not in every ranking page
        var viewer = await server.NewPlayerAsync(client, "viewer");
        // Another player asks, since a replay is there for those who look at the ranking and not
        // just for its owner.
        var reply = await client.RpcAsync(viewer, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(player.UserId));
        Assert.Equal(round.Replay, ReplayMetadata.Read(reply.Payload));
        // The viewer has written no score, so there is no replay under that id.
        var missing = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(viewer, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(viewer.UserId)));
        Assert.Equal(404, missing.StatusCode);
    }

    /// <summary>
    /// The first text picks the tampering in the test's switch. The second is the expected message,
    /// or several parted by a bar where the outcome depends on the board.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        { "score plus one", "score does not match its replay" },
        // Another board may also make the last pang last longer or shorter: the round then ends elsewhere.
        { "swapped input", "score does not match its replay|replay does not end where it says" },
        { "cut replay", "replay is not readable" },
        { "fewer frames", "replay does not end where it says" },
        { "random bytes", "replay is not readable" },
        { "other rules", "replay was recorded under other rules" },
        { "no replay", "score has no replay" },
    };

    [SkippableTheory]
    [MemberData(nameof(Tampered))]
    public async Task A_tampered_score_or_replay_is_refused_and_nothing_is_written(string tampering, string message)
    {
        await using var server = await StartAsync();
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client);
        // An honest round, issued and played in time, so that the tampering below is the one thing
        // wrong with the write.
        var (issued, round) = await ServerRounds.PlayAsync(server, client, player);
        var replay = round.Replay;
        var score = round.Score;
        switch (tampering)
        {
            case "score plus one": score++; break;
            case "swapped input": replay = SwapTwoSwipes(replay, score); break;
            // Cuts the encoded bytes, so decoding fails. The next case drops whole frames and
            // encodes again: that replay can be read, but stops before its round is over.
            case "cut replay": replay = replay[..(replay.Length * 2 / 3)]; break;
            case "fewer frames": replay = Cut(replay, 0.8); break;
            // The fixed seed sends the same noise on each run.
            case "random bytes": replay = new byte[4000]; new Random(7).NextBytes(replay); break;
            case "other rules": replay = OtherRules(replay); break;
        }

        var error = await Assert.ThrowsAsync<ApiResponseException>(() =>
            client.WriteLeaderboardRecordAsync(player, Weekly, score, 0, tampering == "no replay" ? null : Metadata(replay, issued.roundId)));

        Assert.Equal(400, error.StatusCode);
        // The server's message must equal one of the alternatives in full; a part of it is not
        // enough.
        Assert.Contains(error.Message, message.Split('|'));
        Assert.Empty((await client.ListLeaderboardRecordsAsync(player, Weekly, null, null, 100)).Records);
        var none = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(player, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(player.UserId)));
        Assert.Equal(404, none.StatusCode);
    }

    [Fact]
    public void The_verdict_carries_the_replays_seed_round_id_and_game_time()
    {
        // The seed is larger than an int can hold (2,147,483,647), so losing its upper bits
        // anywhere on the way would show in the verdict.
        var round = RoundBot.PlayAlone(seed: 4, pauses: false, issued: new IssuedRound("round-4", 123_456_789_012, 0, "weekly"));
        var decoded = RoundReplay.FromBytes(round.Replay);

        var verdict = new Gemfall.Server.Core.Replays.RulesSandbox().Verify(round.Replay, TimeSpan.FromSeconds(30));

        Assert.Equal((Gemfall.Server.Core.Replays.ReplayStatus.Ended, round.Score), (verdict.Status, verdict.Score));
        Assert.Equal((123_456_789_012L, "round-4"), (verdict.Seed, verdict.RoundId));
        // The steps are floats, added up as doubles here so that rounding does not pile up over
        // thousands of frames; the two sums must agree to six decimals.
        Assert.Equal(decoded.steps.Sum(s => (double)s), verdict.GameSeconds, 6);
        // The countdown, the minute, the extra seconds and the time-over panel's wait at least.
        Assert.InRange(verdict.GameSeconds, 75, 150);
    }

    [Fact]
    public async Task A_checker_told_to_load_on_the_first_replay_holds_no_rules_until_one_comes()
    {
        using var eager = new Gemfall.Server.Core.Replays.ReplayVerifier(1, 4, TimeSpan.FromSeconds(30));
        using var lazy = new Gemfall.Server.Core.Replays.ReplayVerifier(1, 4, TimeSpan.FromSeconds(30), loadOnFirstReplay: true);
        // Ready does not stand for loaded rules here: with loading put off there is nothing to
        // wait for, so it is complete from the start.
        Assert.True(lazy.Ready.IsCompleted, "a server would wait for rules that are not coming");

        await eager.Ready.WaitAsync(TimeSpan.FromMinutes(2)); // as long as the lazy one would have needed to load them
        Assert.Equal(0, lazy.RulesLoaded);

        // The first replay makes the checker load its rules and is then played with them. The wait
        // of two minutes turns a hang into a failure.
        var verdict = await lazy.VerifyAsync("player", Round.Value.Replay, CancellationToken.None).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal((Gemfall.Server.Core.Replays.ReplayStatus.Ended, Round.Value.Score), (verdict.Status, verdict.Score));
        Assert.Equal(1, lazy.RulesLoaded);
    }

    [Fact]
    public void A_warmed_up_sandbox_leaves_its_checks_nothing_on_disk_to_read()
    {
        // The warm-up plays a round of its own, and a played round writes options and coins where it is told.
        new Gemfall.Server.Core.Replays.RulesSandbox().WarmUp(untilCompiled: false);

        // The process id in the name keeps this check to the folder of the running test process. A
        // folder that does not exist passes too, so the name has to stay in step with the one the
        // sandbox uses.
        var checksFolder = Path.Combine(Path.GetTempPath(), "gemfall-replay-check-" + Environment.ProcessId);
        Assert.Empty(Directory.Exists(checksFolder) ? Directory.GetFiles(checksFolder, "*", SearchOption.AllDirectories) : []);
    }

    [Fact]
    public void A_replay_made_to_be_slow_is_stopped_once_its_thread_has_spent_the_budget()
    {
        var sandbox = new Gemfall.Server.Core.Replays.RulesSandbox();
        // The sandbox plays a replay without asking whether its round was ever issued, so any id
        // will do.
        var stalling = Stalling(Round.Value.Replay, "any-round");

        var verdict = sandbox.Verify(stalling, TimeSpan.FromMilliseconds(20));

        Assert.Equal(Gemfall.Server.Core.Replays.ReplayStatus.OverBudget, verdict.Status);
        // At least one frame was played, so the budget ended a running replay and did not turn it
        // away unplayed.
        Assert.InRange(verdict.Frames, 1, ReplayLimits.MaxFrames - 1); // stopped on the way, not played out
    }

    [SkippableFact]
    public async Task A_replay_over_its_budget_is_refused_while_the_server_keeps_serving_others()
    {
        // A budget no replay can keep: every check runs into it.
        await using var server = await StartAsync(o => o with { VerifyBudget = TimeSpan.FromMilliseconds(1) });
        var client = server.NewClient();
        var slowPlayer = await server.NewPlayerAsync(client);
        var other = await server.NewPlayerAsync(client);
        var issued = await ServerRounds.StartAsync(client, slowPlayer);

        // Runs beside the calls below, so that they are made while the check may be under way. The
        // replay carries the issued round's id but the shared round's seed; the expected refusal
        // is still the one for time.
        var slow = Task.Run(() => client.WriteLeaderboardRecordAsync(slowPlayer, Weekly, 0, 0, Metadata(Stalling(Round.Value.Replay, issued.roundId), issued.roundId)));
        var account = await client.GetAccountAsync(other);
        var page = await client.ListLeaderboardRecordsAsync(other, Weekly, null, null, 100);

        Assert.Equal(other.UserId, account.User.Id);
        // Awaited after the other player has been answered, so waiting for the refusal cannot hold
        // those calls up.
        var error = await Assert.ThrowsAsync<ApiResponseException>(() => slow);
        Assert.Equal((400, "replay took too long to play"), (error.StatusCode, error.Message));
        Assert.Empty((await client.ListLeaderboardRecordsAsync(other, Weekly, null, null, 100)).Records);
        Assert.Empty(page.Records);
    }

    [SkippableFact]
    public async Task Replays_beyond_the_queue_are_answered_503_at_once()
    {
        // One worker and one place in the queue: of six replays sent together, one can be playing
        // and one waiting. The budget of 150 ms keeps the worker busy long enough for the others
        // to find the queue full.
        await using var server = await StartAsync(o => o with { VerifyWorkers = 1, VerifyQueueLength = 1, VerifyBudget = TimeSpan.FromMilliseconds(150) });
        var client = server.NewClient();
        var players = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.NewPlayerAsync(client)));
        // Each player gets a round of their own, so no write is refused for using another's.
        var rounds = await Task.WhenAll(players.Select(p => ServerRounds.StartAsync(client, p)));
        string Body(IssuedRound r) => System.Text.Json.JsonSerializer.Serialize(new { score = "0", metadata = Metadata(Stalling(Round.Value.Replay, r.roundId), r.roundId) });
        using var http = server.NewHttp();

        // Plain calls: the client library would retry a 503 until it got through.
        var codes = await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
            (int)(await Raw.SendAsync(http, HttpMethod.Post, "/v2/leaderboard/" + Weekly, Raw.Bearer(p.AuthToken), Body(rounds[i]))).Status)));

        // How many are turned away depends on timing, so one 503 is enough. The rest got their
        // turn and were refused with 400.
        Assert.Contains(503, codes);
        Assert.All(codes, c => Assert.Contains(c, new[] { 400, 503 }));
    }

    [SkippableFact]
    public async Task With_checking_off_a_score_is_written_as_sent()
    {
        // Starts the server directly, without the options that the class's own helper sets. The
        // score has no replay and no round and is taken all the same.
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client);

        var written = await client.WriteLeaderboardRecordAsync(player, Weekly, 99_999_999);

        Assert.Equal("99999999", written.Score);
    }

    [SkippableFact]
    public async Task Only_the_best_rounds_replay_is_kept()
    {
        await using var server = await StartAsync();
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client);
        var (first, one) = await ServerRounds.PlayAsync(server, client, player);
        await client.WriteLeaderboardRecordAsync(player, Weekly, one.Score, 0, Metadata(one.Replay, first.roundId));
        // Another bot, without pauses or extra seconds, so the second replay differs from the
        // first.
        var (second, other) = await ServerRounds.PlayAsync(server, client, player, bot: 22, pauses: false, takeExtraSeconds: false);
        await client.WriteLeaderboardRecordAsync(player, Weekly, other.Score, 0, Metadata(other.Replay, second.roundId));

        // The seeds are the server's, so either round may be the better; an equal one does not replace the first.
        var best = other.Score > one.Score ? other : one;
        var reply = await client.RpcAsync(player, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(player.UserId));
        Assert.Equal(best.Replay, ReplayMetadata.Read(reply.Payload));
        // The ranking must name the same round as the stored replay: one record, with the better
        // score.
        Assert.Equal(best.Score.ToString(), (await client.ListLeaderboardRecordsAsync(player, Weekly, null, null, 10)).Records.Single().Score);
    }

    /// <summary>
    /// A copy with some parts replaced; null keeps the part of the given replay, while an empty
    /// array replaces it. Arrays that are kept are shared with the source, so a caller that wants
    /// to change one has to clone it first.
    /// </summary>
    private static RoundReplay With(RoundReplay r, float[]? steps = null, InputFrame[]? inputs = null, ReplayEvent[]? events = null, int? rules = null, string? roundId = null) => new()
    {
        rulesVersion = rules ?? r.rulesVersion, seed = r.seed, roundId = roundId ?? r.roundId, screenWidth = r.screenWidth, screenHeight = r.screenHeight, hints = r.hints, hintDelay = r.hintDelay,
        steps = steps ?? r.steps, inputs = inputs ?? r.inputs, events = events ?? r.events, screens = r.screens,
    };

    /// <summary>
    /// Two of the round's swipes trade places: the same inputs in another order. The first such pair
    /// that makes another score where the rules play it here is the one sent.
    /// </summary>
    private static byte[] SwapTwoSwipes(byte[] bytes, int score)
    {
        var r = RoundReplay.FromBytes(bytes);
        // A press is a frame with the pointer held after one without. The range leaves out the
        // first and last frames, because the code looks at the frame before and the frame after:
        // 100 frames give 1 to 98.
        var presses = Enumerable.Range(1, r.frameCount - 2).Where(i => r.inputs[i].pointerHeld && !r.inputs[i - 1].pointerHeld).ToArray();
        // Tries each pair once, starting with the first press and the last, which lie furthest
        // apart.
        for (int a = 0; a < presses.Length; a++)
            for (int b = presses.Length - 1; b > a; b--)
            {
                // Cloned for each pair, so a swap that left the score alone does not carry over
                // into the next try.
                var inputs = (InputFrame[])r.inputs.Clone();
                foreach (var d in new[] { 0, 1 }) // the press and its release
                    (inputs[presses[a] + d].pointer, inputs[presses[b] + d].pointer) = (inputs[presses[b] + d].pointer, inputs[presses[a] + d].pointer);
                var swapped = With(r, inputs: inputs);
                // Plays the swapped round here first. A pair that still makes the same score would
                // be a valid replay of it and the server would rightly accept it.
                if (HeadlessReplay.Run(swapped).score != score) return ReplayCodec.Encode(swapped);
            }
        // Fails with the reason, so that an untampered replay is not sent by mistake.
        throw new InvalidOperationException("no two swipes of the round change its score when they trade places");
    }

    /// <summary>A well-formed replay with its last frames left out.</summary>
    private static byte[] Cut(byte[] bytes, double keep)
    {
        var r = RoundReplay.FromBytes(bytes);
        int n = (int)(r.frameCount * keep);
        // Steps and inputs are cut to the same length and events past it are dropped, so the
        // result still decodes. With 5,000 frames and 0.8, frames 0 to 3,999 stay and an event at
        // 4,000 goes.
        return ReplayCodec.Encode(With(r, steps: r.steps[..n], inputs: r.inputs[..n], events: r.events.Where(e => e.frame < n).ToArray()));
    }

    /// <summary>The replay's header names the next rules version.</summary>
    private static byte[] OtherRules(byte[] bytes)
    {
        // Works on a clone, as the array belongs to the played round. Writing a single byte holds
        // while the next version is below 128, the limit of a one-byte varint; beyond that the
        // bytes after it would have to move.
        var copy = (byte[])bytes.Clone();
        copy[4] = RoundRules.Version + 1; // after "GFR" and the format byte, the version's single varint byte
        return copy;
    }

    /// <summary>
    /// As many frames as a replay may hold, each so short that the round never reaches its end: every
    /// frame is one of a running board, several times the work of a whole honest round.
    /// </summary>
    internal static byte[] Stalling(byte[] bytes, string roundId)
    {
        var r = RoundReplay.FromBytes(bytes);
        int n = ReplayLimits.MaxFrames;
        // Steps of 0.0011 seconds make 1.1 seconds of game time in a thousand frames. The inputs
        // are all default, so no swipe is made, and the old events go because they belonged to the
        // frames of the original round. The round id is set so that the replay can name a round
        // the server issued.
        return ReplayCodec.Encode(With(r, steps: Enumerable.Repeat(0.0011f, n).ToArray(), inputs: new InputFrame[n], events: [], roundId: roundId));
    }
}

/// <summary>
/// Runs all the tests above again with Postgres as the store; the shared round is a static of the
/// base class, so it is not played a second time.
/// </summary>
[Collection("Game world")]
public sealed class PostgresReplayVerificationTests : ReplayVerificationTests
{
    protected override Backend Backend => Backend.Postgres;
}
