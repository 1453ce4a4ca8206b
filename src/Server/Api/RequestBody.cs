using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>Reads a request body within the size limit and parses it as JSON.</summary>
public static class RequestBody
{
    public static async ValueTask<JsonDocument> ReadJsonAsync(HttpContext context, int maxBytes)
    {
        var bytes = await ReadTextAsync(context, maxBytes);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            throw GameException.BadInput("Request body is not valid JSON.");
        }
        try
        {
            JsonText.RequireWellFormed(document.RootElement);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>The body as a JSON object; anything else is bad input.</summary>
    public static async ValueTask<JsonDocument> ReadObjectAsync(HttpContext context, int maxBytes)
    {
        var document = await ReadJsonAsync(context, maxBytes);
        if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
        document.Dispose();
        throw GameException.BadInput("Request body must be a JSON object.");
    }

    /// <summary>The body's bytes within the size limit: present, and UTF-8 throughout.</summary>
    public static async ValueTask<ReadOnlyMemory<byte>> ReadTextAsync(HttpContext context, int maxBytes)
    {
        var bytes = await ReadBytesAsync(context, maxBytes);
        if (bytes.Length == 0) throw GameException.BadInput("Request body is required.");
        if (!Utf8.IsValid(bytes.Span)) throw GameException.BadInput(JsonText.Problem);
        return bytes;
    }

    private static async ValueTask<ReadOnlyMemory<byte>> ReadBytesAsync(HttpContext context, int maxBytes)
    {
        if (context.Request.ContentLength > maxBytes) await DrainAndRefuseAsync(context, maxBytes);
        var body = context.Request.Body;
        // A body of a stated length (the usual case) is read into an array of that size and no more.
        if (context.Request.ContentLength is { } stated and > 0)
        {
            var exact = new byte[stated];
            var filled = 0;
            while (filled < exact.Length)
            {
                var read = await body.ReadAsync(exact.AsMemory(filled), context.RequestAborted);
                if (read == 0) break;
                filled += read;
            }
            return exact.AsMemory(0, filled);
        }
        var buffer = new ArrayBufferWriter<byte>(Math.Min(maxBytes + 1, 1024));
        while (true)
        {
            var memory = buffer.GetMemory(512);
            var read = await body.ReadAsync(memory, context.RequestAborted);
            if (read == 0) return buffer.WrittenMemory;
            buffer.Advance(read);
            if (buffer.WrittenCount > maxBytes) await DrainAndRefuseAsync(context, maxBytes);
        }
    }

    /// <summary>Reads the rest of a too-large body (Kestrel caps it) so that the client, still sending, gets the answer rather than a reset.</summary>
    private static async Task DrainAndRefuseAsync(HttpContext context, int maxBytes)
    {
        var scratch = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            while (await context.Request.Body.ReadAsync(scratch, context.RequestAborted) > 0)
            {
            }
        }
        catch (BadHttpRequestException)
        {
            // Past Kestrel's own cap: the connection will be closed after the answer.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
        throw new RequestTooLargeException(maxBytes);
    }
}
