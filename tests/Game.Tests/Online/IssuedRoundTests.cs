/*
 * Plays rounds with a bot against the test server and checks which of them carry a round the
 * server issued. SignIn connects a player while a recorder serves as the HTTP adapter; RoundBot
 * then plays, and the outcome is read from the replay bytes, the recorded traffic and the log.
 * With the server answering, one seed and one round id must run through the replay, the finish
 * call and the score write. When the start call hangs or fails, the round must still be played,
 * but its replay has no round id.
 */
using System.Security.Cryptography;
using System.Text.Json;
using com.tovikar;
using Gemfall.Testing;

namespace Gemfall.Game.Tests.Online;

/// <summary>An online round from the lobby plays the round the server issued, and its end and score name that round.</summary>
[Collection("World")]
public class IssuedRoundTests : OnlineWorld
{
    readonly WireRecorder _wire = new();

    /// <summary>A signed-in player in a world with every scene, the wire watched.</summary>
    void SignIn()
    {
        // The adapter factory is static, so it is swapped only while the manager starts and logs
        // in. The tests read _wire long after the restore, so they rely on that manager keeping
        // the recorder it was started with.
        var adapter = TKServerManager.httpAdapter;
        TKServerManager.httpAdapter = () => _wire;
        try { Run(() => StartedManager().connectWithDeviceId()); }
        finally { TKServerManager.httpAdapter = adapter; }
        Assert.True(TKServerManager.Instance.connected);
        GameScenes.RegisterAll();
    }

    /// <summary>The JSON an RPC carried or answered: the library sends the payload as a JSON string.</summary>
    static JsonElement Payload(string body, string member)
    {
        // Requests carry the payload as the whole body (member ""), replies carry it under a
        // member such as "payload". Either may be a JSON string holding JSON:
        // "{\"kind\":\"weekly\"}" parses first to a string and needs a second parse before kind
        // can be read. A value that is already an object is returned as it is.
        var outer = JsonDocument.Parse(body).RootElement;
        var inner = member == "" ? outer : outer.GetProperty(member);
        return inner.ValueKind == JsonValueKind.String ? JsonDocument.Parse(inner.GetString()!).RootElement : inner;
    }

    /// <summary>The first POST to <paramref name="path"/>.</summary>
    (string method, Uri uri, string body)? Sent(string path) =>
        _wire.Sent.Where(s => s.method == "POST" && s.uri.AbsolutePath == path).Cast<(string, Uri, string)?>().FirstOrDefault();

    [Fact]
    public void A_round_started_online_plays_the_servers_seed_and_its_end_and_score_name_the_round()
    {
        SignIn();

        var played = RoundBot.Play(seed: 6, pauses: false, takeExtraSeconds: false);
        // The requests may still be on their way when the bot returns, so the test polls until
        // both are recorded.
        Assert.True(Until(() => Sent("/v2/leaderboard/lb_weekly") is not null && Sent("/v2/rpc/finish_round") is not null), "no finish or score sent");

        Assert.Equal("weekly", Payload(Sent("/v2/rpc/start_round")!.Value.body, "").GetProperty("kind").GetString());
        var issued = Payload(_wire.Replies.First(r => r.uri.AbsolutePath.EndsWith("/v2/rpc/start_round", StringComparison.Ordinal)).reply, "payload");
        var replay = RoundReplay.FromBytes(played.Replay);
        // The bot asked for seed 6, but the replay must hold the seed from the server's reply.
        Assert.Equal(issued.GetProperty("seed").GetInt64(), replay.seed);
        var roundId = issued.GetProperty("round_id").GetString();
        Assert.Equal(roundId, replay.roundId);
        Assert.Contains($"Round {roundId} issued by the server", Log.texts);

        var finish = Payload(Sent("/v2/rpc/finish_round")!.Value.body, "");
        // The score's metadata is a JSON string inside the JSON body, hence two parses.
        var write = JsonDocument.Parse(JsonDocument.Parse(Sent("/v2/leaderboard/lb_weekly")!.Value.body).RootElement.GetProperty("metadata").GetString()!).RootElement;
        var written = write.GetProperty("replay").GetBytesFromBase64();
        Assert.Equal(played.Replay, written);
        Assert.Equal(roundId, write.GetProperty("round_id").GetString());
        Assert.Equal(roundId, finish.GetProperty("round_id").GetString());
        Assert.Equal(played.Score, finish.GetProperty("score").GetInt32());
        Assert.Equal(replay.gameSeconds, finish.GetProperty("game_seconds").GetDouble());
        // The digest is the lowercase hex SHA-256 of the same replay bytes that went out with the
        // score.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(written)), finish.GetProperty("digest").GetString());
        // The end goes out before the score: the server keeps the moment the round ended.
        var order = _wire.Sent.Select(s => s.method + " " + s.uri.AbsolutePath).ToList();
        // IndexOf gives -1 for a missing entry, which would pass here; the wait above has already
        // shown that both were sent.
        Assert.True(order.IndexOf("POST /v2/rpc/finish_round") < order.IndexOf("POST /v2/leaderboard/lb_weekly"));
        Assert.True(Until(() => Log.texts.Any(t => t.StartsWith($"Round {roundId} finished: score {played.Score}, ", StringComparison.Ordinal))), "the server did not take the round's end");
    }

    [Fact]
    public void A_round_whose_start_gets_no_answer_in_time_plays_offline_at_the_deadline()
    {
        SignIn();
        // Set after SignIn, so only the start call hangs and the login is untouched.
        _wire.Hangs = uri => uri.AbsolutePath == "/v2/rpc/start_round";
        // The wait is static, so the finally block puts it back for later tests. One second keeps
        // the test short and appears as "1 s" in the expected log text.
        var wait = TKServerManager.roundStartWait;
        TKServerManager.roundStartWait = TimeSpan.FromSeconds(1);
        try
        {
            var played = RoundBot.Play(seed: 6, pauses: false, takeExtraSeconds: false);

            Assert.Null(RoundReplay.FromBytes(played.Replay).roundId);
            Assert.Contains("Round not issued (no answer within 1 s): playing offline, unranked", Log.texts);
        }
        finally
        {
            TKServerManager.roundStartWait = wait;
        }
    }

    [Fact]
    public async Task A_round_whose_start_cannot_reach_the_server_plays_offline_and_unranked()
    {
        SignIn();
        await StopServer();

        var played = RoundBot.Play(seed: 6, pauses: false, takeExtraSeconds: false);

        Assert.Null(RoundReplay.FromBytes(played.Replay).roundId);
        // The text in brackets depends on how the connection failed, so only the start and end are
        // compared.
        Assert.Contains(Log.texts, t => t.StartsWith("Round not issued (", StringComparison.Ordinal) && t.EndsWith("): playing offline, unranked", StringComparison.Ordinal));
        Assert.DoesNotContain(_wire.Sent, s => s.uri.AbsolutePath.EndsWith("/finish_round", StringComparison.Ordinal));
        Assert.DoesNotContain("round_id", ReplayMetadata.Of(played.Replay));
    }
}
