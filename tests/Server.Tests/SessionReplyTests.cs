/*
 * Holds the session reply written by SessionReply.WriteAsync against what the JSON writer makes of
 * the same session. The reply goes into a memory stream, and its text, status, content type and
 * length must all agree.
 */
using System.Text;
using Gemfall.Server.Api;
using Gemfall.Server.Core;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Tests;

public class SessionReplyTests
{
    [Theory]
    [InlineData(true, "eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOiJ4In0.c2ln-_", "eyJhbGciOiJIUzI1NiJ9.eyJ0aWQiOiJ5In0.c2ln")]
    [InlineData(false, "a.b.c", "d.e.f")]
    // Not a token this server signs, but what the JSON writer would escape must come out escaped all the same.
    [InlineData(false, "a<b\"c", "d\\e+f")]
    public async Task The_reply_is_byte_for_byte_what_the_JSON_writer_writes(bool created, string token, string refresh)
    {
        var session = new IssuedSession(created, Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(refresh));
        var context = new DefaultHttpContext();
        using var body = new MemoryStream();
        // The default context throws away what is written to its body, so the stream has to be set
        // before the reply is written.
        context.Response.Body = body;

        await SessionReply.WriteAsync(context, session);

        var expected = WireJson.ToBytes(session, WireJson.Session);
        // Compared as text so that a failure shows a readable difference.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(body.ToArray()));
        Assert.Equal((200, "application/json", expected.Length), (context.Response.StatusCode, context.Response.ContentType, context.Response.ContentLength));
    }
}
