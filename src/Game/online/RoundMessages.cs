using System.Security.Cryptography;
using System.Text.Json;

namespace com.tovikar;

/// <summary>
/// The payloads of the rounds the server issues: "start_round" asks for one and answers its id, seed
/// and time of issue; "finish_round" tells the server at once that a round ended, with its score, its
/// game time and the digest of the replay its score write will carry.
/// </summary>
public static class RoundMessages
{
    public const string StartRoundRpc = "start_round";
    public const string FinishRoundRpc = "finish_round";
    public const string WeeklyKind = "weekly";

    public static string StartRequest(string kind) => Json(w => w.WriteString("kind", kind));

    /// <summary>The round of a "start_round" reply; null when the reply is not one (a seed out of range, no id).</summary>
    public static IssuedRound? ReadIssued(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("round_id", out var id) || id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 and <= ReplayLimits.MaxRoundIdBytes } roundId
                || roundId.Any(c => c is < '!' or > '~')
                || !root.TryGetProperty("seed", out var s) || !s.TryGetInt64(out long seed) || seed < 0)
                return null;
            long issuedAt = root.TryGetProperty("issued_at", out var t) && t.TryGetInt64(out long at) ? at : 0;
            string kind = root.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : WeeklyKind;
            int attempt = root.TryGetProperty("attempt", out var a) && a.TryGetInt32(out int n) ? n : 0;
            return new IssuedRound(roundId, seed, issuedAt, kind, attempt);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>"finish_round" for the round whose replay is <paramref name="replay"/>: the digest is of exactly these bytes, as the score write encodes them.</summary>
    public static string FinishRequest(string roundId, int score, double gameSeconds, byte[] replay) => Json(w =>
    {
        w.WriteString("round_id", roundId);
        w.WriteNumber("score", score);
        w.WriteNumber("game_seconds", gameSeconds);
        w.WriteString("digest", Digest(replay));
    });

    /// <summary>Lowercase hex SHA-256.</summary>
    public static string Digest(byte[] replay) => Convert.ToHexStringLower(SHA256.HashData(replay));

    static string Json(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
