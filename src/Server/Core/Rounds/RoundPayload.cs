/*
 * Turns the raw text of the two round calls into checked values, or throws GameException.BadInput
 * for the first rule broken. Kind and Finish both open the text through Parse, which guarantees an
 * object at the root, and read text members through String. Members they do not ask for are
 * ignored.
 */
using System.Text.Json;

namespace Gemfall.Server.Core.Rounds;

/// <summary>The payloads of "start_round" and "finish_round", checked: a JSON object and its members of the right types.</summary>
public static class RoundPayload
{
    /// <summary>"start_round": {"kind"}; a missing kind is a weekly round.</summary>
    public static string Kind(string? payload)
    {
        // A blank payload becomes an empty object here, so it takes the same path as {} and ends
        // as a weekly round.
        using var json = Parse(payload, required: false);
        var kind = String(json.RootElement, "kind") ?? RoundKinds.Weekly;
        return RoundKinds.Exists(kind) ? kind : throw GameException.BadInput("Unknown round kind.");
    }

    /// <summary>"finish_round": {"round_id", "score", "game_seconds", "digest"}.</summary>
    public static FinishReport Finish(string? payload)
    {
        using var json = Parse(payload, required: true);
        var root = json.RootElement;
        var roundId = String(root, "round_id") ?? throw GameException.BadInput("round_id is required.");
        // The kind is tested first because TryGetInt64 throws on anything but a number. A fraction
        // such as 1.5 makes it return false.
        if (!root.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var score) || score < 0)
            throw GameException.BadInput("score must be a non-negative integer.");
        if (!root.TryGetProperty("game_seconds", out var g) || g.ValueKind != JsonValueKind.Number || !g.TryGetDouble(out var seconds) || !(seconds >= 0))
            throw GameException.BadInput("game_seconds must be a non-negative number.");
        var digest = String(root, "digest");
        // A missing digest is null and fails the pattern too. Uppercase hex is refused, not
        // folded.
        if (digest is not { Length: 64 } || !digest.All(char.IsAsciiHexDigitLower))
            throw GameException.BadInput("digest must be the lowercase hex SHA-256 of the replay.");
        return new FinishReport(roundId, score, seconds, digest);
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument Parse(string? payload, bool required)
    {
        if (string.IsNullOrWhiteSpace(payload))
            return required ? throw GameException.BadInput("Payload is required.") : JsonDocument.Parse("{}");
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            throw GameException.BadInput("Payload must be JSON.");
        }
        if (json.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives this document, so it is released here.
            json.Dispose();
            throw GameException.BadInput("Payload must be a JSON object.");
        }
        return json;
    }

    /// <summary>
    /// An absent member and an explicit null both give null, leaving each caller to choose a
    /// default or an error.
    /// </summary>
    private static string? String(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw GameException.BadInput($"{name} must be a string.");
        JsonText.RequireWellFormed(value);
        return value.GetString();
    }
}
