namespace Gemfall.Server.Api;

/// <summary>GET /healthcheck: answers when the server is up, without authentication.</summary>
public static class HealthEndpoints
{
    public static void Map(WebApplication app) => app.MapGet("/healthcheck", (HttpContext context) => WireJson.WriteAsync(context, WireJson.Empty));
}
