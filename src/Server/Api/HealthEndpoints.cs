using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>GET /healthcheck, without authentication: 200 while the store serves, 503 with the reason while it does not.</summary>
public static class HealthEndpoints
{
    public static void Map(WebApplication app) => app.MapGet("/healthcheck", Check);

    private static async Task Check(HttpContext context, StoreHealth health)
    {
        if (await health.ProblemAsync() is { } problem)
        {
            await ErrorResponses.WriteAsync(context, ErrorCode.Unavailable, problem);
            return;
        }
        await WireJson.WriteAsync(context, WireJson.Empty);
    }
}
