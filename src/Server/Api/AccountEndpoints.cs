/*
 * Serves the account routes: reading the caller's own account, changing it, and looking up users.
 * Map binds each route to a handler and passes in the shared services; a handler checks the
 * session, calls AccountService and writes the result as JSON. The handlers catch nothing, so a
 * failure leaves them as an exception for the surrounding pipeline.
 */
using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>GET and PUT /v2/account, GET /v2/user.</summary>
public static class AccountEndpoints
{
    public static void Map(WebApplication app)
    {
        // The app's singletons are taken once here rather than from a service scope made for every request.
        var auth = app.Services.GetRequiredService<Authorization>();
        var options = app.Services.GetRequiredService<ServerOptions>();
        var accounts = app.Services.GetRequiredService<AccountService>();
        app.MapGet("/v2/account", context => GetAccount(context, auth, accounts));
        app.MapPut("/v2/account", context => UpdateAccount(context, auth, options, accounts));
        app.MapGet("/v2/user", context => GetUsers(context, auth, accounts));
    }

    /// <summary>
    /// The account is chosen by the session's user id alone; nothing in the request can name
    /// another one.
    /// </summary>
    private static async Task GetAccount(HttpContext context, Authorization auth, AccountService accounts)
    {
        var caller = auth.RequireSession(context);
        var account = await accounts.GetAccountAsync(caller.UserId, context.RequestAborted);
        await WireJson.WriteAsync(context, WireAccount.From(account), WireJson.Account);
    }

    private static async Task UpdateAccount(HttpContext context, Authorization auth, ServerOptions options, AccountService accounts)
    {
        // The session is checked before the body is read, so a refused caller costs no parsing.
        var caller = auth.RequireSession(context);
        using var body = await RequestBody.ReadObjectAsync(context, options.MaxBodyBytes);
        var root = body.RootElement;
        // Only the username goes through NonEmpty: "" becomes null there, while an empty
        // display_name or location is passed on as it was read.
        var changes = new AccountChanges(
            NonEmpty(JsonFields.String(root, "username")),
            JsonFields.String(root, "display_name"),
            JsonFields.String(root, "avatar_url"),
            JsonFields.String(root, "lang_tag"),
            JsonFields.String(root, "location"),
            JsonFields.String(root, "timezone"));
        await accounts.UpdateAccountAsync(caller.UserId, changes, context.RequestAborted);
        await WireJson.WriteAsync(context, WireJson.Empty);
    }

    private static async Task GetUsers(HttpContext context, Authorization auth, AccountService accounts)
    {
        // Called only for its check; the lookup does not depend on who asks.
        auth.RequireSession(context);
        // The three lists are handed over together, and the last is read under either spelling of
        // its key.
        var users = await accounts.GetUsersAsync(
            QueryValues.List(context, "ids"),
            QueryValues.List(context, "usernames"),
            QueryValues.List(context, "facebook_ids", "facebookIds"),
            context.RequestAborted);
        await WireJson.WriteAsync(context, WireUserList.From(users), WireJson.Users);
    }

    // An empty username in an update means "leave it", as the client library sends one with every update.
    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
