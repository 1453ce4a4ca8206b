using System.Buffers;
using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Unicode;
using System.Threading.Channels;
using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>
/// One realtime socket: answers pings and pushes the user's new notifications, until its session expires. The socket
/// follows its session: a refresh of it (through the refresh call, by any instance) moves the expiry to the new
/// session token's, and an ending (a logout) closes it at once. At expiry the server says so with a close frame
/// (1008, "Session expired.") before it lets go.
/// </summary>
public sealed class SocketConnection(WebSocket socket, SessionClaims session, ILogger logger) : ILiveConnection
{
    private const int MaxMessageBytes = 4096;

    /// <summary>How long a client has to answer the closing frame before the socket is cut.</summary>
    private static readonly TimeSpan CloseAnswerWait = TimeSpan.FromSeconds(5);

    private long _expiresAtTicks = session.ExpiresAt.UtcTicks;
    private volatile bool _ended;
    private TaskCompletionSource _expiryMoved = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // Bounded so that a client that stops reading cannot make the server hold unlimited messages.
    private readonly Channel<byte[]> _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(256)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });

    public string UserId => session.UserId;

    public void Push(NotificationRow notification) =>
        _outgoing.Writer.TryWrite(WireJson.ToBytes(WireNotification.From(notification), WireJson.NotificationPush));

    public void SessionChanged(string sessionId, DateTimeOffset? expiresAt)
    {
        if (!string.Equals(sessionId, session.SessionId, StringComparison.Ordinal)) return;
        if (expiresAt is { } later)
        {
            // A refresh only ever moves the end later, and never revives an ended session.
            var ticks = later.UtcTicks;
            for (var seen = Interlocked.Read(ref _expiresAtTicks); ticks > seen && !_ended; seen = Interlocked.Read(ref _expiresAtTicks))
            {
                if (Interlocked.CompareExchange(ref _expiresAtTicks, ticks, seen) == seen) break;
            }
        }
        else
        {
            _ended = true;
        }
        Interlocked.Exchange(ref _expiryMoved, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
    }

    public async Task RunAsync(TimeProvider clock, CancellationToken aborted)
    {
        // The receive is never cancelled by the expiry: .NET aborts a socket whose receive is cancelled, and the
        // closing frame could not be sent then. The expiry sends it instead, and the client's answer ends the receive.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        var sending = SendLoopAsync(stop.Token);
        var expiring = ExpireAsync(clock, stop.Token);
        try
        {
            await ReceiveLoopAsync(aborted);
        }
        catch (OperationCanceledException)
        {
            // The client went away, or did not answer the closing frame and was cut off.
        }
        catch (WebSocketException error)
        {
            logger.LogDebug(error, "Socket of {User} dropped", UserId);
        }
        finally
        {
            await stop.CancelAsync();
            _outgoing.Writer.TryComplete();
            try { await sending; } catch (Exception error) when (error is OperationCanceledException or WebSocketException or InvalidOperationException) { }
            try { await expiring; } catch (OperationCanceledException) { }
        }
    }

    private async Task ExpireAsync(TimeProvider clock, CancellationToken ct)
    {
        while (!_ended)
        {
            var moved = Volatile.Read(ref _expiryMoved).Task;
            var remaining = new DateTimeOffset(Interlocked.Read(ref _expiresAtTicks), TimeSpan.Zero) - clock.GetUtcNow();
            if (remaining <= TimeSpan.Zero) break;
            // A timer is good for a few weeks at most; a longer session is waited for in steps.
            await Task.WhenAny(Task.Delay(remaining < TimeSpan.FromDays(1) ? remaining : TimeSpan.FromDays(1), clock, ct), moved);
            ct.ThrowIfCancellationRequested();
        }
        await CloseQuietlyAsync(WebSocketCloseStatus.PolicyViolation, "Session expired.");
        // A client that does not answer the close is cut off.
        await Task.Delay(CloseAnswerWait, ct);
        socket.Abort();
    }

    private async Task ReceiveLoopAsync(CancellationToken ct)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // After the server's closing frame the client's answer is still to be read.
        while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            buffer.ResetWrittenCount();
            ValueWebSocketReceiveResult result;
            do
            {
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
                // The client's close is answered; the answer to the server's own close needs none.
                if (socket.State == WebSocketState.CloseReceived) await CloseQuietlyAsync(WebSocketCloseStatus.NormalClosure, "");
                return;
            }
            var reply = Answer(buffer.WrittenMemory);
            // Nothing more is sent once the socket closes: a reply then is dropped.
            if (reply is not null) _outgoing.Writer.TryWrite(reply);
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
            if (root.TryGetProperty("ping", out _)) return Pong(cid);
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
            if (socket.State != WebSocketState.Open) return;
            await socket.SendAsync(message, WebSocketMessageType.Text, true, ct);
        }
    }

    private async Task CloseQuietlyAsync(WebSocketCloseStatus status, string reason)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.CloseOutputAsync(status, reason, timeout.Token);
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException or InvalidOperationException)
        {
        }
    }
}
