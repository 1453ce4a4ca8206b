using System.Text.Json;
using com.tovikar;
using Gemfall.Testing;

namespace Gemfall.Server.Tests.Support;

/// <summary>
/// Rounds as a ranked score needs them: issued by the server ("start_round" through the client library), played
/// by the bot with the issued seed and id, and the server's clock moved on by the round's game time, as a round
/// played in real time would have let it pass.
/// </summary>
public static class ServerRounds
{
    public static async Task<IssuedRound> StartAsync(Client client, ISession player)
    {
        var reply = await client.RpcAsync(player, "start_round", """{"kind":"weekly"}""");
        using var json = JsonDocument.Parse(reply.Payload);
        var r = json.RootElement;
        return new IssuedRound(r.GetProperty("round_id").GetString()!, r.GetProperty("seed").GetInt64(), r.GetProperty("issued_at").GetInt64(), r.GetProperty("kind").GetString()!);
    }

    /// <summary>A round issued to <paramref name="player"/>, played (the bot's moves drawn from <paramref name="bot"/>); with <paramref name="realTime"/> the clock is moved on by its game time.</summary>
    public static async Task<(IssuedRound issued, RecordedRound round)> PlayAsync(TestServer server, Client client, ISession player, int bot = 21, bool realTime = true, bool pauses = true, bool takeExtraSeconds = true)
    {
        var issued = await StartAsync(client, player);
        var round = RoundBot.PlayAlone(bot, pauses, takeExtraSeconds, issued);
        if (realTime) server.Clock.Advance(GameTime(round.Replay));
        return (issued, round);
    }

    public static TimeSpan GameTime(byte[] replay) => TimeSpan.FromSeconds(RoundReplay.FromBytes(replay).gameSeconds);

    /// <summary>A score write's metadata: the replay and the round it names.</summary>
    public static string Metadata(byte[] replay, string? roundId)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBase64String("replay", replay);
            if (roundId is not null) w.WriteString("round_id", roundId);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The "finish_round" payload for a played round.</summary>
    public static string Finish(string roundId, int score, byte[] replay) => JsonSerializer.Serialize(new
    {
        round_id = roundId,
        score,
        game_seconds = RoundReplay.FromBytes(replay).gameSeconds,
        digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(replay)),
    });
}
