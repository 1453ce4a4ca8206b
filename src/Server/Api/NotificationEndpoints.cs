/*
 * Lists and deletes the notifications of the calling user: each handler resolves the session
 * first, then hands its user id and the query values to NotificationService.
 */
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>GET and DELETE /v2/notification.</summary>
public static class NotificationEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/v2/notification", List);
        app.MapDelete("/v2/notification", Delete);
    }

    private static async Task List(HttpContext context, Authorization auth, NotificationService notifications)
    {
        var caller = auth.RequireSession(context);
        // A missing or empty limit goes on as null, while 3000000000 is refused as out of range.
        // Giving the cursor under both names counts as giving it twice.
        var page = await notifications.ListAsync(
            caller.UserId,
            QueryValues.Int32(context, "limit"),
            QueryValues.String(context, "cacheable_cursor", "cacheableCursor"),
            context.RequestAborted);
        await WireJson.WriteAsync(context, WireNotificationList.From(page), WireJson.NotificationList);
    }

    private static async Task Delete(HttpContext context, Authorization auth, NotificationService notifications)
    {
        var caller = auth.RequireSession(context);
        // Ids come from repeating the parameter: ids=a&ids=b gives two, ids=a,b gives one.
        await notifications.DeleteAsync(caller.UserId, QueryValues.List(context, "ids"), context.RequestAborted);
        await WireJson.WriteAsync(context, WireJson.Empty);
    }
}
