using System.Text.Json;

namespace com.tovikar;

/// <summary>
/// What the server tells of today's board ("daily_board"): the day and when it ends, how many
/// played it, its best round, the player's own, how many daily rounds the player started today
/// (the first costs no heart), and yesterday's best.
/// </summary>
public sealed record DailyBoardSummary(string day, DateTime endsAt, long players, int attempts, DailyBoardSummary.Row? best, DailyBoardSummary.Row? mine, DailyBoardSummary.Row? yesterdayBest)
{
    public const string Rpc = "daily_board";

    public sealed record Row(string ownerId, string username, long score, long rank);

    /// <summary>The first daily round of the day is free; the ones after cost a heart as any round.</summary>
    public bool nextIsFree => attempts == 0;

    /// <summary>The summary of a reply, or null when the reply is not one.</summary>
    public static DailyBoardSummary? Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("day", out var day) || day.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("ends_at", out var end) || !end.TryGetInt64(out long endsAt))
                return null;
            return new DailyBoardSummary(day.GetString()!, DateTimeOffset.FromUnixTimeMilliseconds(endsAt).UtcDateTime,
                Number(root, "players"), (int)Number(root, "attempts"), RowOf(root, "best"), RowOf(root, "mine"), RowOf(root, "yesterday_best"));
        }
        catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    static long Number(JsonElement root, string name) => root.TryGetProperty(name, out var v) && v.TryGetInt64(out long n) ? n : 0;

    static Row? RowOf(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var r) || r.ValueKind != JsonValueKind.Object) return null;
        string Text(string member) => r.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        return new Row(Text("owner_id"), Text("username"), Number(r, "score"), Number(r, "rank"));
    }
}
