/*
 * Runs one WebSocket with two loops that share a bounded queue of encoded messages. RunAsync
 * starts SendLoopAsync, then waits in ReceiveLoopAsync, which turns a received message into a
 * reply through Answer. Replies and pushed notifications go into the same queue, and only the send
 * loop calls SendAsync, because a WebSocket allows one outstanding send at a time. When receiving
 * ends, RunAsync completes the queue and waits for the send loop, so notifications pushed after
 * that are dropped.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Unicode;
using System.Threading.Channels;
using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>One realtime socket: answers pings and pushes the user's new notifications, until the session expires.</summary>
public sealed class SocketConnection(WebSocket socket, SessionClaims session, ILogger logger) : ILiveConnection
{
    /// <summary>
    /// Applies to a whole message with its fragments added up: 4096 bytes are accepted, 4097 close
    /// the socket.
    /// </summary>
    private const int MaxMessageBytes = 4096;

    // Bounded so that a client that stops reading cannot make the server hold unlimited messages.
    private readonly Channel<byte[]> _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(256)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });

    public string UserId => session.UserId;

    /// <summary>
    /// Encodes on the caller's thread and never waits: with 256 messages queued, or once RunAsync
    /// has completed the queue, the notification is dropped without an error.
    /// </summary>
    public void Push(NotificationRow notification) =>
        _outgoing.Writer.TryWrite(WireJson.ToBytes(WireNotification.From(notification), WireJson.NotificationPush));

    public async Task RunAsync(TimeProvider clock, CancellationToken aborted)
    {
        // Negative when the session has already expired. A session that ended 5 seconds ago gives
        // -5 s, which the timer would reject with an exception, so it is raised to zero and
        // cancels at once.
        var untilExpiry = session.ExpiresAt - clock.GetUtcNow();
        using var expiry = new CancellationTokenSource(untilExpiry > TimeSpan.Zero ? untilExpiry : TimeSpan.Zero, clock);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(aborted, expiry.Token);
        var sending = SendLoopAsync(stop.Token);
        try
        {
            await ReceiveLoopAsync(stop.Token);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (WebSocketException error)
        {
            logger.LogDebug(error, "Socket of {User} dropped", UserId);
        }
        finally
        {
            // Completing the queue lets the send loop end once it is empty; without this, the
            // await below could wait forever after the client closes. Waiting for the loop also
            // keeps RunAsync from returning during a send.
            _outgoing.Writer.TryComplete();
            try { await sending; } catch (Exception error) when (error is OperationCanceledException or WebSocketException) { }
        }
        if (expiry.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            await CloseQuietlyAsync(WebSocketCloseStatus.PolicyViolation, "Session expired.");
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken ct)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        while (socket.State == WebSocketState.Open)
        {
            buffer.ResetWrittenCount();
            ValueWebSocketReceiveResult result;
            do
            {
                // One receive may bring only part of a message, so parts are appended until
                // EndOfMessage, and the size is checked after each part, before more is read.
                result = await socket.ReceiveAsync(buffer.GetMemory(1024), ct);
                buffer.Advance(result.Count);
                if (buffer.WrittenCount > MaxMessageBytes)
                {
                    await CloseQuietlyAsync(WebSocketCloseStatus.MessageTooBig, "Message too large.");
                    return;
                }
            } while (!result.EndOfMessage);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                await CloseQuietlyAsync(WebSocketCloseStatus.NormalClosure, "");
                return;
            }
            var reply = Answer(buffer.WrittenMemory);
            // In DropWrite mode a full queue discards the reply instead of making this wait, so
            // receiving goes on.
            if (reply is not null) await _outgoing.Writer.WriteAsync(reply, ct);
        }
    }

    /// <summary>The reply to one envelope: a pong for a ping, an error envelope for anything else.</summary>
    private static byte[]? Answer(ReadOnlyMemory<byte> message)
    {
        string? cid = null;
        try
        {
            if (!Utf8.IsValid(message.Span)) return Error(null, 3, JsonText.Problem);
            using var envelope = JsonDocument.Parse(message, new JsonDocumentOptions { MaxDepth = 16 });
            var root = envelope.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Error(null, 3, "Envelope must be a JSON object.");
            JsonText.RequireWellFormed(root);
            if (root.TryGetProperty("cid", out var c) && c.ValueKind == JsonValueKind.String) cid = c.GetString();
            // The value of "ping" is not looked at: {"cid":"7","ping":{}} is answered with
            // {"cid":"7","pong":{}}.
            if (root.TryGetProperty("ping", out _)) return Pong(cid);
            // Null makes the receive loop queue nothing, so a pong is not answered.
            if (root.TryGetProperty("pong", out _)) return null;
            return Error(cid, 1, "Unrecognized message.");
        }
        catch (JsonException)
        {
            return Error(cid, 3, "Envelope is not valid JSON.");
        }
        catch (GameException error)
        {
            return Error(cid, 3, error.Message);
        }
    }

    private static byte[] Pong(string? cid) => WireJson.ToBytes(w =>
    {
        w.WriteStartObject();
        if (cid is not null) w.WriteString("cid", cid);
        w.WriteStartObject("pong");
        w.WriteEndObject();
        w.WriteEndObject();
    });

    private static byte[] Error(string? cid, int code, string message) => WireJson.ToBytes(w =>
    {
        w.WriteStartObject();
        if (cid is not null) w.WriteString("cid", cid);
        w.WriteStartObject("error");
        w.WriteNumber("code", code);
        w.WriteString("message", message);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    private async Task SendLoopAsync(CancellationToken ct)
    {
        await foreach (var message in _outgoing.Reader.ReadAllAsync(ct))
        {
            // Messages still queued are given up once the socket has left the Open state.
            if (socket.State != WebSocketState.Open) return;
            await socket.SendAsync(message, WebSocketMessageType.Text, true, ct);
        }
    }

    private async Task CloseQuietlyAsync(WebSocketCloseStatus status, string reason)
    {
        try
        {
            // Has its own two-second limit, so a stalled peer cannot hold up the end of the
            // connection. CloseOutputAsync does not wait for the peer's close frame.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.CloseOutputAsync(status, reason, timeout.Token);
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException)
        {
        }
    }
}
