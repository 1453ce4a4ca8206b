using System.Text.Json;

namespace com.tovikar;

/// <summary>
/// How a replay travels: base64 of its compact bytes under "replay" in a leaderboard record's
/// metadata (the write), beside "round_id" of the round the server issued for it, and the same key
/// in the reply of the "get_replay" procedure (the read).
/// </summary>
public static class ReplayMetadata
{
    public const string Key = "replay";
    public const string RoundIdKey = "round_id";
    public const string GetReplayRpc = "get_replay";

    /// <summary>The write's metadata: the replay, and the round id its header carries (none for a round played offline).</summary>
    public static string Of(byte[] replay)
    {
        string? roundId;
        try { roundId = ReplayCodec.RoundIdOf(replay); }
        catch (ReplayFormatException) { roundId = null; } // not a replay of ours: the server says what is wrong with it
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBase64String(Key, replay);
            if (roundId is not null) w.WriteString(RoundIdKey, roundId);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The payload asking for an owner's replay on the weekly board, or on <paramref name="leaderboard"/>.</summary>
    public static string Request(string ownerId, string? leaderboard = null) => JsonSerializer.Serialize(leaderboard is null
        ? new Dictionary<string, string> { ["owner_id"] = ownerId }
        : new Dictionary<string, string> { ["owner_id"] = ownerId, ["leaderboard_id"] = leaderboard });

    /// <summary>The replay bytes of a reply, or null when it carries none.</summary>
    public static byte[]? Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(Key, out var r) && r.ValueKind == JsonValueKind.String
                && r.TryGetBytesFromBase64(out var bytes) ? bytes : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
