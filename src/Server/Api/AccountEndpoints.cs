using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>GET and PUT /v2/account, GET /v2/user.</summary>
public static class AccountEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/v2/account", GetAccount);
        app.MapPut("/v2/account", UpdateAccount);
        app.MapGet("/v2/user", GetUsers);
    }

    private static async Task GetAccount(HttpContext context)
    {
        var caller = context.RequestServices.GetRequiredService<Authorization>().RequireSession(context);
        var account = await context.RequestServices.GetRequiredService<AccountService>().GetAccountAsync(caller.UserId, context.RequestAborted);
        await WireJson.WriteAsync(context, w => WireJson.Account(w, account));
    }

    private static async Task UpdateAccount(HttpContext context)
    {
        var caller = context.RequestServices.GetRequiredService<Authorization>().RequireSession(context);
        var options = context.RequestServices.GetRequiredService<ServerOptions>();
        using var body = await RequestBody.ReadObjectAsync(context, options.MaxBodyBytes);
        var root = body.RootElement;
        var changes = new AccountChanges(
            NonEmpty(JsonFields.String(root, "username")),
            JsonFields.String(root, "display_name"),
            JsonFields.String(root, "avatar_url"),
            JsonFields.String(root, "lang_tag"),
            JsonFields.String(root, "location"),
            JsonFields.String(root, "timezone"));
        await context.RequestServices.GetRequiredService<AccountService>().UpdateAccountAsync(caller.UserId, changes, context.RequestAborted);
        await WireJson.WriteAsync(context, WireJson.Empty);
    }

    private static async Task GetUsers(HttpContext context)
    {
        context.RequestServices.GetRequiredService<Authorization>().RequireSession(context);
        var users = await context.RequestServices.GetRequiredService<AccountService>().GetUsersAsync(
            QueryValues.List(context, "ids"),
            QueryValues.List(context, "usernames"),
            QueryValues.List(context, "facebook_ids", "facebookIds"),
            context.RequestAborted);
        await WireJson.WriteAsync(context, w => WireJson.Users(w, users));
    }

    // An empty username in an update means "leave it", as the client library sends one with every update.
    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
