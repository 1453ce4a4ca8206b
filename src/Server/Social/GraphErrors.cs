/*
 * Answers a failed social request with the given HTTP status and a JSON error body; status and
 * content type are set first because headers can no longer change once the body starts.
 */
using System.Text.Json;

namespace Gemfall.Server.Social;

/// <summary>Errors in the social network's own shape: {"error": {"message", "type", "code"}}.</summary>
public static class GraphErrors
{
    public static Task WriteAsync(HttpContext context, int status, int code, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["error"] = new Dictionary<string, object> { ["message"] = message, ["type"] = "OAuthException", ["code"] = code },
        }));
    }
}
