/*
 * Maps three POST routes whose handlers share one order of steps: check the server key, read the
 * query and body, call the account or session service, write the session it returns. The handlers
 * catch nothing themselves, so a refusal leaves as an exception, which ApiErrorMiddleware turns
 * into the reply.
 */
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>POST /v2/account/authenticate/device, …/facebook and /v2/account/session/refresh.</summary>
public static class AuthEndpoints
{
    /// <summary>
    /// The rate limiter must register its policy under this same name, or limited endpoints fail
    /// when called.
    /// </summary>
    public const string RateLimitPolicy = "auth";
    public const string DevicePath = "/v2/account/authenticate/device";
    public const string FacebookPath = "/v2/account/authenticate/facebook";
    public const string RefreshPath = "/v2/account/session/refresh";

    /// <summary>
    /// One shared empty set for logins whose body carries no vars, so the account service is not
    /// handed null.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> NoVars = new Dictionary<string, string>();

    // The calls are limited per client address only when a limit is set; the limiter runs only then.
    public static void Map(WebApplication app, bool rateLimited)
    {
        // The app's singletons are taken once here rather than from a service scope made for every request.
        var auth = app.Services.GetRequiredService<Authorization>();
        // A missing registration makes Map throw at start-up instead of failing the first login.
        var options = app.Services.GetRequiredService<ServerOptions>();
        var accounts = app.Services.GetRequiredService<AccountService>();
        var sessions = app.Services.GetRequiredService<SessionService>();
        foreach (var endpoint in new[]
        {
            app.MapPost(DevicePath, context => AuthenticateDevice(context, auth, options, accounts)),
            app.MapPost(FacebookPath, context => AuthenticateFacebook(context, auth, options, accounts)),
            app.MapPost(RefreshPath, context => Refresh(context, auth, options, sessions)),
        })
        {
            if (rateLimited) endpoint.RequireRateLimiting(RateLimitPolicy);
        }
    }

    private static async Task AuthenticateDevice(HttpContext context, Authorization auth, ServerOptions options, AccountService accounts)
    {
        // Comes before the body is read, so a caller without the key is refused without that work.
        auth.RequireServerKey(context);
        // With no value in the query, creating an account is allowed; only an explicit false
        // prevents it.
        var create = QueryValues.Bool(context, "create") ?? true;
        var username = NonEmpty(QueryValues.String(context, "username"));
        var body = await LoginFields.ReadAsync(context, options.MaxBodyBytes, "id");
        // RequestAborted stops the work when the client disconnects; the middleware then swallows
        // the cancellation.
        var session = await accounts.AuthenticateDeviceAsync(body.Value, create, username, body.Vars ?? NoVars, context.RequestAborted);
        await SessionReply.WriteAsync(context, session);
    }

    private static async Task AuthenticateFacebook(HttpContext context, Authorization auth, ServerOptions options, AccountService accounts)
    {
        auth.RequireServerKey(context);
        var create = QueryValues.Bool(context, "create") ?? true;
        var username = NonEmpty(QueryValues.String(context, "username"));
        // Friend import is accepted for compatibility; this server keeps no friend lists.
        _ = QueryValues.Bool(context, "sync");
        // The credential is read from the field "token", where a device login uses "id".
        var body = await LoginFields.ReadAsync(context, options.MaxBodyBytes, "token");
        var session = await accounts.AuthenticateFacebookAsync(body.Value, create, username, body.Vars ?? NoVars, context.RequestAborted);
        await SessionReply.WriteAsync(context, session);
    }

    private static async Task Refresh(HttpContext context, Authorization auth, ServerOptions options, SessionService sessions)
    {
        auth.RequireServerKey(context);
        var body = await LoginFields.ReadAsync(context, options.MaxBodyBytes, "token");
        // Vars are passed on as they are, null included, unlike the logins, so the session service
        // can tell absent vars from empty ones.
        var session = await sessions.RefreshAsync(body.Value, body.Vars, context.RequestAborted);
        await SessionReply.WriteAsync(context, session);
    }

    /// <summary>
    /// Makes "?username=" count the same as no username at all: both reach the service as null.
    /// </summary>
    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
