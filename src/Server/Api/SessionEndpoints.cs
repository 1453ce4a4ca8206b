using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>POST /v2/session/logout: ends the caller's session (and those of the tokens named in the body, when the caller's).</summary>
public static class SessionEndpoints
{
    public const string LogoutPath = "/v2/session/logout";

    public static void Map(WebApplication app) => app.MapPost(LogoutPath, Logout);

    private static async Task Logout(HttpContext context, Authorization auth, ServerOptions options, SessionService sessions)
    {
        var caller = auth.RequireSession(context);
        using var body = await RequestBody.ReadObjectAsync(context, options.MaxBodyBytes);
        var root = body.RootElement;
        await sessions.LogoutAsync(caller, JsonFields.String(root, "token"),
            JsonFields.String(root, "refresh_token") ?? JsonFields.String(root, "refreshToken"), context.RequestAborted);
        await WireJson.WriteAsync(context, WireJson.Empty);
    }
}
