/*
 * Runs a test server on a clock the test moves, lets the bot play rounds that server issued, and
 * writes their scores through the client. One theory takes a cheat by its description, bends one
 * part of an otherwise honest write and expects a 400 with that cheat's message. The honest case
 * reports its round's end first and sends the score later. The same tests run on Sqlite and,
 * through a derived class that changes the backend, on Postgres.
 */
using com.tovikar;
using Gemfall.Server.Core.Rounds;
using Gemfall.Testing;

namespace Gemfall.Server.Tests;

/// <summary>
/// A ranked score is the writer's own round, issued by this server, written once, in its period and at the pace it
/// was played: each way a determined cheater would try otherwise is refused with its own message, nothing written.
/// </summary>
[Collection("Game world")]
public class RankedRoundTests
{
    private const string Weekly = "lb_weekly";

    /// <summary>
    /// Read when a test starts its server, so overriding it moves the whole class to another
    /// database.
    /// </summary>
    protected virtual Backend Backend => Backend.Sqlite;

    /// <summary>
    /// Without VerifyScores the server takes a score as sent, and none of the refusals here would
    /// come.
    /// </summary>
    private Task<TestServer> StartAsync() => TestServer.StartAsync(Backend, o => o with { VerifyScores = true, VerifyWorkers = 2 });

    /// <summary>
    /// The first text is also the key by which the test picks its tampering, in a switch and in
    /// later comparisons. Changed in one place alone, the case would send an honest round and fail
    /// for want of a refusal.
    /// </summary>
    public static TheoryData<string, string> Cheats => new()
    {
        { "a round played offline", RoundRefusals.Offline },
        { "a stolen replay written by another account", RoundRefusals.NotYours },
        { "the same round written twice", RoundRefusals.Used },
        { "a replay whose seed is not the round's", RoundRefusals.OtherSeed },
        { "a replay that names another round", RoundRefusals.OtherRound },
        { "written sooner than its game time after issue", RoundRefusals.TooSoon },
        { "written far later (slow motion)", RoundRefusals.TooLate },
        { "a round of last week", RoundRefusals.OtherPeriod },
        { "a forged round id", RoundRefusals.Unknown },
        { "a round id that was never issued", RoundRefusals.Unknown },
        { "a replay other than the one the round finished with", RoundRefusals.OtherFinishedReplay },
        // The round's own rules, as the game's playback holds them.
        { "a replay with two extra-seconds grants", "replay takes the extra seconds more than once" },
        { "a replay taking the extra seconds mid-round", "replay takes the extra seconds when they are not offered" },
        { "a replay pausing on the time-over panel", "replay pauses when its round cannot be paused" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cheats))]
    public async Task A_score_whose_round_breaks_a_rule_is_refused_with_its_message_and_nothing_is_written(string cheat, string message)
    {
        await using var server = await StartAsync();
        var client = server.NewClient();
        // Kept in a variable because one case signs in to the same account a second time.
        var device = "device-" + Guid.NewGuid().ToString("N");
        var player = await client.AuthenticateDeviceAsync(device);
        var writer = player;
        var issued = await ServerRounds.StartAsync(client, player);
        // What the cases bend: the round the bot's replay carries, the id the metadata names, and
        // the clock time that passes for each second of game time. Left alone, they make an honest
        // write.
        var played = issued;
        var named = issued.roundId;
        var pace = 1.0;
        switch (cheat)
        {
            case "a round played offline": played = null; named = null; break;
            case "a stolen replay written by another account": writer = await server.NewPlayerAsync(client); break;
            // Flipping the lowest bit always gives another seed, while the round id stays right.
            case "a replay whose seed is not the round's": played = issued with { seed = issued.seed ^ 1 }; break;
            // The replay carries the id of a second round of the same player, but the metadata
            // still names the first; the seed is the first round's too.
            case "a replay that names another round": played = issued with { roundId = (await ServerRounds.StartAsync(client, player)).roundId }; break;
            case "written sooner than its game time after issue": pace = 0.5; break;
            case "written far later (slow motion)": pace = 2; break;
            case "a forged round id": named = "not-a-round-of-this-server"; break;
            case "a round id that was never issued": named = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()); break;
        }
        var round = RoundBot.PlayAlone(21, issued: played);
        // These cases change the replay's events and nothing else. The grant is the frame where
        // the bot took the extra seconds, after 45 frames of waiting: grant + 30 is a second
        // taking, and grant - 20 and grant - 19 fall while the panel is still open.
        var replay = cheat switch
        {
            "a replay with two extra-seconds grants" => WithEvents(round.Replay, grant => [new(grant + 30, ReplayEventKind.ExtraSeconds, false)]),
            "a replay taking the extra seconds mid-round" => WithEvents(round.Replay, grant => [new(900, ReplayEventKind.ExtraSeconds, false)]),
            "a replay pausing on the time-over panel" => WithEvents(round.Replay, grant =>
                [new(grant - 20, ReplayEventKind.Pause, false), new(grant - 19, ReplayEventKind.Pause, false)]),
            _ => round.Replay,
        };
        // The server measures pace on this clock, so no real time passes. For a round of 100 game
        // seconds a pace of 0.5 moves it 50 seconds, which is too soon, and 2 moves it 200, which
        // is too late.
        server.Clock.Advance(ServerRounds.GameTime(round.Replay) * pace);
        if (cheat == "a round of last week")
        {
            // A week on, the write is late as well, but the expected message is the one about the
            // period.
            server.Clock.Advance(TimeSpan.FromDays(7));
            writer = await client.AuthenticateDeviceAsync(device); // a week later, signed in again
        }
        // The round's end is reported with one byte more than the replay that the score then
        // brings, so the two differ although the played round is the same.
        if (cheat == "a replay other than the one the round finished with")
            await client.RpcAsync(player, IssuedRounds.FinishRound, ServerRounds.Finish(issued.roundId, round.Score, [.. round.Replay, 0]));
        var metadata = ServerRounds.Metadata(replay, named);
        // This first write must succeed; the one below repeats it with the same round id.
        if (cheat == "the same round written twice") await client.WriteLeaderboardRecordAsync(writer, Weekly, round.Score, 0, metadata);

        var error = await Assert.ThrowsAsync<ApiResponseException>(() => client.WriteLeaderboardRecordAsync(writer, Weekly, round.Score, 0, metadata));

        Assert.Equal((400, message), (error.StatusCode, error.Message));
        var records = (await client.ListLeaderboardRecordsAsync(writer, Weekly, [writer.UserId], null, 100)).OwnerRecords;
        if (cheat == "the same round written twice")
        {
            // The first write stands, counted once.
            Assert.Equal((round.Score.ToString(), 1), (records.Single().Score, records.Single().NumScore));
            return;
        }
        Assert.Empty(records);
        // The replay is stored apart from the record, so its absence is checked separately.
        var none = await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(writer, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(writer.UserId)));
        Assert.Equal(404, none.StatusCode);
    }

    /// <summary>The replay with events added, placed by the frame of its extra-seconds grant (the bot waits 45 frames on the open panel before taking it).</summary>
    private static byte[] WithEvents(byte[] bytes, Func<int, ReplayEvent[]> added)
    {
        var r = RoundReplay.FromBytes(bytes);
        // Single fails the test at once if the bot's round does not hold exactly one grant, as the
        // offsets would then mean nothing.
        var grant = r.events.Single(e => e.kind == ReplayEventKind.ExtraSeconds).frame;
        // Added events are sorted into place by frame, those marked inFrame first within a frame.
        // With a grant at frame 5,000, pauses at 4,980 and 4,981 land ahead of it.
        return new RoundReplay
        {
            rulesVersion = r.rulesVersion, seed = r.seed, roundId = r.roundId, screenWidth = r.screenWidth, screenHeight = r.screenHeight,
            hints = r.hints, hintDelay = r.hintDelay, steps = r.steps, inputs = r.inputs, screens = r.screens,
            events = [.. r.events.Concat(added(grant)).OrderBy(e => e.frame).ThenBy(e => !e.inFrame)],
        }.ToBytes();
    }

    [SkippableFact]
    public async Task An_honest_round_reported_as_it_ends_is_ranked_when_its_score_comes_later()
    {
        await using var server = await StartAsync();
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client, "honest");

        var (issued, round) = await ServerRounds.PlayAsync(server, client, player);
        // Sent before the clock moves on: 20 minutes is far beyond the pace allowed for a round,
        // so the later write passes because the end is already on record.
        await client.RpcAsync(player, IssuedRounds.FinishRound, ServerRounds.Finish(issued.roundId, round.Score, round.Replay));
        // The score waits in the game's outbox for a while: the round's end was recorded when it came.
        server.Clock.Advance(TimeSpan.FromMinutes(20));
        var written = await client.WriteLeaderboardRecordAsync(player, Weekly, round.Score, 0, ServerRounds.Metadata(round.Replay, issued.roundId));

        // The replay came in as metadata but does not stay in the record, which shows an empty
        // object.
        Assert.Equal((round.Score.ToString(), "{}"), (written.Score, written.Metadata));
        var top = (await client.ListLeaderboardRecordsAsync(player, Weekly, null, null, 10)).Records.Single();
        Assert.Equal(("honest", round.Score.ToString()), (top.Username, top.Score));
        var reply = await client.RpcAsync(player, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(player.UserId));
        Assert.Equal(round.Replay, ReplayMetadata.Read(reply.Payload));
    }
}

/// <summary>
/// Inherits all the tests above. Being in the same collection keeps it from running in parallel
/// with the other classes there.
/// </summary>
[Collection("Game world")]
public sealed class PostgresRankedRoundTests : RankedRoundTests
{
    protected override Backend Backend => Backend.Postgres;
}
