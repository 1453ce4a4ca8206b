/*
 * Reads optional members of a JSON object for the request handlers. The typed readers go through
 * Member, which folds a missing member and an explicit null into one null result, and a value of
 * another type ends in the exception built by Wrong. Callers therefore choose their own default
 * for null.
 */
using System.Globalization;
using System.Text.Json;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>Typed reads of JSON members; a member of the wrong type is bad input, a missing or null one is absent.</summary>
public static class JsonFields
{
    public static string? String(JsonElement obj, string name) =>
        Member(obj, name) is { } v
            ? v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(name, "a string")
            : null;

    public static bool? Bool(JsonElement obj, string name) =>
        Member(obj, name) is { } v
            ? v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(name, "true or false") }
            : null;

    /// <summary>64-bit integers travel as strings, but numbers are accepted too.</summary>
    public static long? Int64(JsonElement obj, string name)
    {
        if (Member(obj, name) is not { } v) return null;
        // A fraction such as 1.5 or a number beyond 64 bits fails here, is not a string either,
        // and so reaches the throw.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return n;
        // Only a leading sign and digits pass: "-5" is read, while "", " 5" and "1,000" are
        // refused.
        if (v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)) return n;
        throw Wrong(name, "a 64-bit integer");
    }

    public static JsonElement? Object(JsonElement obj, string name) =>
        Member(obj, name) is { } v
            ? v.ValueKind == JsonValueKind.Object ? v : throw Wrong(name, "an object")
            : null;

    /// <summary>A map of short strings, as session variables are.</summary>
    public static IReadOnlyDictionary<string, string>? StringMap(JsonElement obj, string name)
    {
        if (Object(obj, name) is not { } map) return null;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in map.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String) throw Wrong($"{name}.{member.Name}", "a string");
            // Checked before adding, so 16 entries fit and the 17th member is refused. Lengths
            // count UTF-16 units, not bytes.
            if (result.Count >= 16 || member.Name.Length > 64 || member.Value.GetString()!.Length > 256) throw GameException.BadInput($"{name} is too large.");
            // A repeated name overwrites the earlier value instead of failing.
            result[member.Name] = member.Value.GetString()!;
        }
        return result;
    }

    /// <summary>
    /// TryGetProperty throws when obj is not a JSON object, so callers must pass one.
    /// </summary>
    private static JsonElement? Member(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    private static GameException Wrong(string name, string expected) => GameException.BadInput($"'{name}' must be {expected}.");
}
