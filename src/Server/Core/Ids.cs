namespace Gemfall.Server.Core;

/// <summary>User and notification ids are lower-case UUIDs with dashes.</summary>
public static class Ids
{
    public static string New() => Guid.NewGuid().ToString("D");

    public static bool IsValid(string? id) => id is { Length: 36 } && Guid.TryParseExact(id, "D", out _);

    public static string Require(string? id, string what) =>
        IsValid(id) ? id!.ToLowerInvariant() : throw GameException.BadInput($"Invalid {what}.");
}
