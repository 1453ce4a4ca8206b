/*
 * Maps the routes that submit a score, list a leaderboard and list it around one owner. Map
 * resolves the shared services and the route lambdas pass them to the handlers, which write their
 * own replies. Each handler requires a session first, then hands the work to ScoreReplays or
 * LeaderboardService and converts the result to its wire form. A refused operator leaves as a
 * GameException rather than as a reply written here.
 */
using Gemfall.Server.Core;
using Gemfall.Server.Core.Replays;

namespace Gemfall.Server.Api;

/// <summary>POST and GET /v2/leaderboard/{id}, GET /v2/leaderboard/{id}/owner/{ownerId}.</summary>
public static class LeaderboardEndpoints
{
    public static void Map(WebApplication app)
    {
        // The app's singletons are taken once here rather than from a service scope made for every request.
        var auth = app.Services.GetRequiredService<Authorization>();
        var options = app.Services.GetRequiredService<ServerOptions>();
        var replays = app.Services.GetRequiredService<ScoreReplays>();
        var leaderboards = app.Services.GetRequiredService<LeaderboardService>();
        var replies = app.Services.GetRequiredService<TopPageReplies>();
        var limits = app.Services.GetRequiredService<ScoreWriteLimits>();
        app.MapPost("/v2/leaderboard/{leaderboardId}", context => Write(context, auth, options, replays, limits));
        app.MapGet("/v2/leaderboard/{leaderboardId}", context => List(context, auth, leaderboards, replies));
        app.MapGet("/v2/leaderboard/{leaderboardId}/owner/{ownerId}", context => AroundOwner(context, auth, leaderboards));
    }

    private static async Task Write(HttpContext context, Authorization auth, ServerOptions options, ScoreReplays replays, ScoreWriteLimits limits)
    {
        var caller = auth.RequireSession(context);
        var leaderboardId = (string)context.Request.RouteValues["leaderboardId"]!;
        // The result is unused. The lookup comes before the write limit is taken and the body is
        // read, so an id that makes it throw costs neither.
        LeaderboardCatalog.Get(leaderboardId);
        limits.Take(context, caller.UserId);
        // The one call whose body carries a replay.
        using var body = await RequestBody.ReadObjectAsync(context, options.MaxScoreBodyBytes);
        // The elements read below belong to the parsed document, so they must not be used after
        // body is disposed at the end of this method.
        var record = body.RootElement;
        // Some clients wrap the record as {"record": {...}}; the library sends it bare.
        if (JsonFields.Object(record, "record") is { } inner) record = inner;
        // With a wrapper, {"record": {"score": 5}} gives 5 and members beside "record" are no
        // longer looked at. A score or subscore that reads as null counts as 0.
        var score = JsonFields.Int64(record, "score") ?? 0;
        var subscore = JsonFields.Int64(record, "subscore") ?? 0;
        var metadata = JsonFields.String(record, "metadata");
        // Runs before the write, so a body with a refused operator never reaches the replay
        // service.
        CheckOperator(record);
        var written = await replays.WriteAsync(leaderboardId, caller.UserId, caller.Username, score, subscore, metadata, context.RequestAborted);
        await WireJson.WriteAsync(context, WireLeaderboardRecord.From(written), WireJson.Record);
    }

    private static async Task List(HttpContext context, Authorization auth, LeaderboardService leaderboards, TopPageReplies replies)
    {
        auth.RequireSession(context);
        var page = await leaderboards.ListAsync(
            (string)context.Request.RouteValues["leaderboardId"]!,
            QueryValues.List(context, "owner_ids", "ownerIds"),
            QueryValues.Int32(context, "limit"),
            QueryValues.String(context, "cursor"),
            QueryValues.Int64(context, "expiry"),
            context.RequestAborted);
        // The page itself is fetched on every request; a hit here saves building its JSON again.
        // On a miss the new bytes are offered for later requests and sent as they are.
        if (replies.Find(page) is not { } body)
        {
            body = WireJson.ToBytes(WireLeaderboardRecordList.From(page), WireJson.RecordList);
            replies.Remember(page, body);
        }
        await WireJson.WriteBodyAsync(context, body);
    }

    private static async Task AroundOwner(HttpContext context, Authorization auth, LeaderboardService leaderboards)
    {
        auth.RequireSession(context);
        var page = await leaderboards.ListAroundOwnerAsync(
            (string)context.Request.RouteValues["leaderboardId"]!,
            (string?)context.Request.RouteValues["ownerId"],
            QueryValues.Int32(context, "limit"),
            QueryValues.String(context, "cursor"),
            QueryValues.Int64(context, "expiry"),
            context.RequestAborted);
        await WireJson.WriteAsync(context, WireLeaderboardRecordList.From(page), WireJson.RecordList);
    }

    /// <summary>Only the board's own rule (keep the best) may apply; letting a client SET or DECREMENT would let it rewrite history.</summary>
    private static void CheckOperator(System.Text.Json.JsonElement record)
    {
        // An absent or null operator passes, leaving the board's own rule in force.
        if (!record.TryGetProperty("operator", out var op) || op.ValueKind == System.Text.Json.JsonValueKind.Null) return;
        // 0, 1, "NO_OVERRIDE" and "BEST" pass. 2, 1.5 (not an Int32), "best" (the case must match)
        // and true are refused.
        var allowed = op.ValueKind switch
        {
            System.Text.Json.JsonValueKind.Number => op.TryGetInt32(out var n) && n is 0 or 1,
            System.Text.Json.JsonValueKind.String => op.GetString() is "NO_OVERRIDE" or "BEST",
            _ => false,
        };
        if (!allowed) throw GameException.BadInput("This leaderboard only keeps the best score.");
    }
}
