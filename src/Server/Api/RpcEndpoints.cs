/*
 * Passes a client's call to RpcService by the id in the route, unwrapping the payload from its
 * JSON string and writing the reply back with that id.
 */
using System.Text.Json;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>POST /v2/rpc/{id}: the body is the payload text encoded as one JSON string.</summary>
public static class RpcEndpoints
{
    public static void Map(WebApplication app) => app.MapPost("/v2/rpc/{id}", Call);

    private static async Task Call(HttpContext context, Authorization auth, ServerOptions options, RpcService rpc)
    {
        var caller = auth.RequireSession(context);
        var id = (string)context.Request.RouteValues["id"]!;
        string? payload = null;
        // A chunked body has no stated length (null), so it is read too, and refused if empty;
        // only a stated 0 skips to a null payload.
        if (context.Request.ContentLength is not 0)
        {
            using var body = await RequestBody.ReadJsonAsync(context, options.MaxBodyBytes);
            // The body "{\"a\":1}", quotes included, yields the text {"a":1}; the bare object is
            // refused.
            payload = body.RootElement.ValueKind switch
            {
                JsonValueKind.String => body.RootElement.GetString(),
                JsonValueKind.Null => null,
                _ => throw GameException.BadInput("The payload must be sent as a JSON string."),
            };
        }
        var reply = await rpc.CallAsync(id, caller, payload, context.RequestAborted);
        await WireJson.WriteAsync(context, (id, reply), WireJson.Rpc);
    }
}
