using System.Buffers;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>
/// The reply to a login or a refresh, written straight into the response: every login answers it, and all of it but
/// the two tokens is fixed text. The bytes are those <see cref="WireJson.Session"/> writes; a token with a character
/// the JSON writer would escape (never one this server signs) takes that writer instead.
/// </summary>
public static class SessionReply
{
    private static ReadOnlySpan<byte> Created => "{\"created\":true,\"token\":\""u8;
    private static ReadOnlySpan<byte> Found => "{\"created\":false,\"token\":\""u8;
    private static ReadOnlySpan<byte> Between => "\",\"refresh_token\":\""u8;
    private static ReadOnlySpan<byte> End => "\"}"u8;

    // The characters of a signed token (base64url and the dots between its parts), none of which JSON escapes.
    private static readonly SearchValues<byte> TokenCharacters =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_."u8);

    public static ValueTask WriteAsync(HttpContext context, IssuedSession session)
    {
        if (!IsPlain(session.TokenUtf8) || !IsPlain(session.RefreshTokenUtf8)) return new ValueTask(WireJson.WriteAsync(context, session, WireJson.Session));
        var head = session.Created ? Created : Found;
        var length = head.Length + session.TokenUtf8.Length + Between.Length + session.RefreshTokenUtf8.Length + End.Length;
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json";
        response.ContentLength = length;
        var body = response.BodyWriter;
        // One span of the response's own memory, taken and advanced once: each take is a lock in the server.
        var span = body.GetSpan(length);
        if (span.Length >= length)
        {
            Fill(span, head, session);
            body.Advance(length);
        }
        else
        {
            var scratch = ArrayPool<byte>.Shared.Rent(length);
            Fill(scratch, head, session);
            body.Write(scratch.AsSpan(0, length));
            ArrayPool<byte>.Shared.Return(scratch);
        }
        // A flush done at once (the usual case) makes no task.
        var flush = body.FlushAsync(context.RequestAborted);
        return flush.IsCompletedSuccessfully ? default : new ValueTask(flush.AsTask());
    }

    private static bool IsPlain(byte[] token) => token.AsSpan().IndexOfAnyExcept(TokenCharacters) < 0;

    private static void Fill(Span<byte> target, ReadOnlySpan<byte> head, IssuedSession session)
    {
        head.CopyTo(target);
        var at = head.Length;
        session.TokenUtf8.CopyTo(target[at..]);
        at += session.TokenUtf8.Length;
        Between.CopyTo(target[at..]);
        at += Between.Length;
        session.RefreshTokenUtf8.CopyTo(target[at..]);
        at += session.RefreshTokenUtf8.Length;
        End.CopyTo(target[at..]);
    }
}
