/*
 * Follows a heart gift from the send_notification call to the receiver's stored list and open
 * socket, and checks who may delete it and whose name it bears. The client library plays the
 * players; where the exact wire text or the status of a refused connection matters, a plain
 * ClientWebSocket takes its place. Each test starts its own server, and the subclass runs them all
 * again on Postgres.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Gemfall.Server.Tests;

public class NotificationTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    [SkippableFact]
    public async Task A_heart_gift_reaches_the_receivers_list_and_is_gone_after_delete()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var sender = await server.NewPlayerAsync(client);
        var receiver = await server.NewPlayerAsync(client);

        var reply = await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));
        // The same payload sent twice must give two notifications, not one.
        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));

        Assert.Equal("send_notification", reply.Id);
        var list = await client.ListNotificationsAsync(receiver, 100);
        Assert.Equal(2, list.Notifications.Count());
        var gift = list.Notifications.First();
        // The first entry in the list carries the id returned by the first call, so the list runs
        // from oldest to newest.
        Assert.Equal(JsonDocument.Parse(reply.Payload).RootElement.GetProperty("notification_id").GetString(), gift.Id);
        Assert.Equal(("Heart Gift", 1, true, sender.UserId), (gift.Subject, gift.Code, gift.Persistent, gift.SenderId));
        Assert.Equal("test 1234", JsonDocument.Parse(gift.Content).RootElement.GetProperty("content").GetString());
        // Sending leaves nothing in the sender's own list.
        Assert.Empty((await client.ListNotificationsAsync(sender, 100)).Notifications);

        // The sender cannot delete the receiver's mail, and is told nothing was deleted; the receiver can.
        var notTheirs = await Assert.ThrowsAsync<ApiResponseException>(() => client.DeleteNotificationsAsync(sender, [gift.Id]));
        Assert.Equal(404, notTheirs.StatusCode);
        Assert.Equal(2, (await client.ListNotificationsAsync(receiver, 100)).Notifications.Count());
        // Both ids go in one call, and the empty list afterwards shows that both were deleted.
        await client.DeleteNotificationsAsync(receiver, list.Notifications.Select(n => n.Id));
        Assert.Empty((await client.ListNotificationsAsync(receiver, 100)).Notifications);
    }

    [SkippableFact]
    public async Task The_sender_is_always_the_caller_whatever_the_payload_claims()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var forger = await server.NewPlayerAsync(client);
        var victim = await server.NewPlayerAsync(client);
        var receiver = await server.NewPlayerAsync(client);

        // The payload names the victim as sender, and the next one names nobody. Both must be
        // stored under the id of the session that made the call.
        await client.RpcAsync(forger, "send_notification", Raw.GiftPayload(receiver.UserId, victim.UserId));
        await client.RpcAsync(forger, "send_notification", Raw.GiftPayload(receiver.UserId, ""));

        var senders = (await client.ListNotificationsAsync(receiver, 100)).Notifications.Select(n => n.SenderId);
        Assert.Equal(new[] { forger.UserId, forger.UserId }, senders);
    }

    [SkippableFact]
    public async Task A_new_notification_is_pushed_to_the_receivers_open_socket()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var sender = await server.NewPlayerAsync(client);
        var receiver = await server.NewPlayerAsync(client);
        var socket = Socket.From(client);
        // Asynchronous continuations keep the rest of the test from running inside the socket's
        // receive callback, where it would hold up the CloseAsync it later waits for.
        var arrived = new TaskCompletionSource<IApiNotification>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedNotification += n => arrived.TrySetResult(n);
        // The socket must be open before the gift is sent, or the gift would only be stored and
        // nothing pushed.
        await socket.ConnectAsync(receiver, false, 30);

        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));

        // The time limit turns a push that never comes into a failure instead of a hang.
        var pushed = await arrived.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // The pushed gift must be in the stored list as well, with the same id and content: a push
        // does not replace storing.
        var stored = (await client.ListNotificationsAsync(receiver, 100)).Notifications.Single();
        Assert.Equal((stored.Id, "Heart Gift", sender.UserId, 1), (pushed.Id, pushed.Subject, pushed.SenderId, pushed.Code));
        Assert.Equal(stored.Content, pushed.Content);
        await socket.CloseAsync();
    }

    [SkippableFact]
    public async Task The_socket_answers_ping_with_pong_and_unknown_messages_with_an_error()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var session = await server.NewPlayerAsync();
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Host.Port}/ws?lang=en&status=false&token={session.AuthToken}"), CancellationToken.None);

        // The reply is compared as exact text, so the order of its fields and the echoed cid are
        // part of the check.
        Assert.Equal("""{"cid":"7","pong":{}}""", await RoundTrip(ws, """{"cid":"7","ping":{}}"""));
        // An unknown message gets an error under its own cid, and the socket stays usable for the
        // normal close below. The wording of the message is left open.
        var error = JsonDocument.Parse(await RoundTrip(ws, """{"cid":"8","match_join":{}}""")).RootElement;
        Assert.Equal("8", error.GetProperty("cid").GetString());
        Assert.True(error.GetProperty("error").TryGetProperty("message", out _));
        await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
    }

    [SkippableFact]
    public async Task A_socket_without_a_valid_session_is_refused()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var session = await server.NewPlayerAsync();
        // Three hours take the session past its lifetime, so its genuine token serves below as the
        // expired case, next to an empty and a malformed one.
        server.Clock.Advance(TimeSpan.FromHours(3));

        foreach (var token in new[] { "", "forged.token.here", session.AuthToken })
        {
            using var ws = new ClientWebSocket();
            var options = ws.Options;
            // Must be set before connecting; without it the socket does not keep the response
            // status, and HttpStatusCode would not show the 401.
            options.CollectHttpResponseDetails = true;
            await Assert.ThrowsAsync<WebSocketException>(() => ws.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Host.Port}/ws?token={token}"), CancellationToken.None));
            Assert.Equal(HttpStatusCode.Unauthorized, ws.HttpStatusCode);
        }
    }

    /// <summary>
    /// Sends one text message and returns what a single receive yields, which suits the short
    /// replies here. It takes the next message as the answer, so calls must not overlap on one
    /// socket.
    /// </summary>
    private static async Task<string> RoundTrip(ClientWebSocket ws, string message)
    {
        await ws.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None);
        var buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var result = await ws.ReceiveAsync(buffer, timeout.Token);
        return Encoding.UTF8.GetString(buffer, 0, result.Count);
    }
}

public class NotificationTestsOnPostgres : NotificationTests
{
    protected override Backend Backend => Backend.Postgres;
}
