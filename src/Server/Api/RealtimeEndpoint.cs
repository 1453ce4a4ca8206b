/*
 * Checks the token and query first, then upgrades the request and holds it open while one
 * SocketConnection runs, listed in the hub for just that time.
 */
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>GET /ws?token=…: the realtime socket, JSON envelopes only.</summary>
public static class RealtimeEndpoint
{
    public const string Path = "/ws";

    public static void Map(WebApplication app) => app.Map(Path, Connect);

    private static async Task Connect(HttpContext context, Authorization auth, LiveNotificationHub hub, ServerOptions options, IHostApplicationLifetime lifetime, ILogger<SocketConnection> logger)
    {
        var session = auth.VerifyToken(QueryValues.String(context, "token"));
        var format = QueryValues.String(context, "format");
        // A missing format passes, as does "JSON" in any case; "protobuf" or an empty value is
        // refused.
        if (format is not null && !format.Equals("json", StringComparison.OrdinalIgnoreCase)) throw GameException.BadInput("Only the json format is served.");
        if (!context.WebSockets.IsWebSocketRequest) throw GameException.BadInput("WebSocket upgrade required.");

        // Refusals come before this step, because an upgraded response can no longer carry an
        // error status.
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new SocketConnection(socket, session, logger);
        // Anything pushed before the run starts waits in the connection's bounded queue.
        hub.Add(connection);
        try
        {
            // a stopping server ends its sockets at once rather than waiting out its deadline for them
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
            await connection.RunAsync(options.Clock, ended.Token);
        }
        finally
        {
            hub.Remove(connection);
        }
    }
}
