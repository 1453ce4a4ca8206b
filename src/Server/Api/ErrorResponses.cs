/*
 * Turns an error code and a message into an HTTP reply with a small JSON body. WriteAsync takes
 * the status from HttpStatus unless the caller passes one, builds the body in memory and then
 * sends it. It must run before the response has started, because it clears whatever was set so
 * far.
 */
using System.Text.Json;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>Error replies in the shape the client library reads: {"code": n, "message": "…"}.</summary>
public static class ErrorResponses
{
    public static int HttpStatus(ErrorCode code) => code switch
    {
        ErrorCode.InvalidArgument => StatusCodes.Status400BadRequest,
        ErrorCode.NotFound => StatusCodes.Status404NotFound,
        ErrorCode.AlreadyExists => StatusCodes.Status409Conflict,
        ErrorCode.PermissionDenied => StatusCodes.Status403Forbidden,
        ErrorCode.ResourceExhausted => StatusCodes.Status429TooManyRequests,
        ErrorCode.Unavailable => StatusCodes.Status503ServiceUnavailable,
        ErrorCode.Unauthenticated => StatusCodes.Status401Unauthorized,
        _ => StatusCodes.Status500InternalServerError,
    };

    public static Task WriteAsync(HttpContext context, ErrorCode code, string message, int? status = null, TimeSpan? retryAfter = null)
    {
        var response = context.Response;
        response.Clear();
        response.StatusCode = status ?? HttpStatus(code);
        // Set after the clear, which would drop the header. The wait is rounded up to whole
        // seconds and kept at 1 or more: 1.2 seconds gives 2, zero gives 1.
        if (retryAfter is { } wait)
            response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        response.ContentType = "application/json";
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", (int)code);
            writer.WriteString("message", message);
            writer.WriteString("error", message);
            writer.WriteEndObject();
        }
        // Disposing the writer flushed the JSON into the buffer, so this has to stay after the
        // using block.
        return response.Body.WriteAsync(buffer.WrittenMemory).AsTask();
    }
}
