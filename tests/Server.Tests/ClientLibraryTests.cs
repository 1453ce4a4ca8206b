/*
 * Runs a real test server per test and drives it through the Nakama client, covering leaderboard
 * counts, notifications, and how sessions are refreshed, logged out and expired. Each test starts
 * its server on the Backend property, which the derived class overrides to repeat the same tests
 * on Postgres. Socket tests hook their handlers before connecting and hand events to the test
 * through task completion sources, with time limits on the waits. Session tests keep copies of
 * early tokens, because a refresh changes the session object it is given.
 */
using System.Collections.Concurrent;

namespace Gemfall.Server.Tests;

/// <summary>What the client library's own upstream tests expect of a server, through the library as the game calls it.</summary>
public class ClientLibraryTests
{
    /// <summary>
    /// Read by each test when it starts its server, so an override moves the whole set to another
    /// database.
    /// </summary>
    protected virtual Backend Backend => Backend.Sqlite;

    [SkippableFact]
    public async Task Leaderboard_lists_and_the_list_around_an_owner_carry_the_number_of_ranks()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var players = new List<ISession>();
        for (var i = 0; i < 5; i++)
        {
            var player = await server.NewPlayerAsync(client);
            // Scores run from 100 down to 96, so players[0] ranks first and players[3] fourth.
            await client.WriteLeaderboardRecordAsync(player, "lb_weekly", 100 - i);
            players.Add(player);
        }
        // Has no record yet, which lets the listing around this owner show that the count comes
        // back even when the owner is unranked.
        var outsider = await server.NewPlayerAsync(client);

        var top = await client.ListLeaderboardRecordsAsync(players[0], "lb_weekly", null, null, 2);
        // Continues from the first page's cursor, so the count is checked on a later page as well:
        // it must be the whole board's 5, not the page's 2.
        var next = await client.ListLeaderboardRecordsAsync(players[0], "lb_weekly", null, null, 2, top.NextCursor);
        var around = await client.ListLeaderboardRecordsAroundOwnerAsync(players[0], "lb_weekly", players[3].UserId, null, 1);
        var aroundNobody = await client.ListLeaderboardRecordsAroundOwnerAsync(players[0], "lb_weekly", outsider.UserId, null, 1);
        // One more player below the first page: the page's records stand, its count does not.
        await client.WriteLeaderboardRecordAsync(outsider, "lb_weekly", 1);
        // The same request as the first page. The outsider's score of 1 puts it sixth, so the two
        // owners listed stay the same while the count goes from 5 to 6.
        var topAgain = await client.ListLeaderboardRecordsAsync(players[0], "lb_weekly", null, null, 2);

        Assert.Equal(("5", "5", "5", "5"), (top.RankCount, next.RankCount, around.RankCount, aroundNobody.RankCount));
        // A limit of 1 around players[3] leaves room only for that owner's own record, hence the
        // single rank 4.
        Assert.Equal(["4"], around.Records.Select(r => r.Rank));
        Assert.Equal(top.Records.Select(r => r.OwnerId), topAgain.Records.Select(r => r.OwnerId));
        Assert.Equal("6", topAgain.RankCount);
    }

    [SkippableFact]
    public async Task A_notification_that_is_not_persistent_reaches_the_open_socket_and_is_not_stored()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var sender = await server.NewPlayerAsync(client);
        var receiver = await server.NewPlayerAsync(client);
        var socket = Nakama.Socket.From(client);
        var pushed = new ConcurrentQueue<IApiNotification>();
        // Continuations run asynchronously so that the test's code after the await does not run
        // inside the socket's notification callback.
        var twoArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Hooked before connecting, so no push can arrive unheard. The queue is concurrent because
        // the handler may run on another thread than the test.
        socket.ReceivedNotification += n =>
        {
            pushed.Enqueue(n);
            if (pushed.Count == 2) twoArrived.TrySetResult();
        };
        await socket.ConnectAsync(receiver, false, 30);

        // The replacements match exact text in the payload. If its spelling or spacing changed,
        // Replace would silently leave it as it was, and the assertions on subject and persistence
        // below would fail.
        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId).Replace("\"persistent\":true", "\"persistent\":false").Replace("Heart Gift", "Passing"));
        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));
        // Both pushes must have arrived before the stored list is read. Otherwise a missing entry
        // could just mean that the message was still on its way.
        await twoArrived.Task.WaitAsync(TimeSpan.FromSeconds(15));
        var stored = (await client.ListNotificationsAsync(receiver, 100)).Notifications;
        await socket.CloseAsync();

        // Compares in order: the passing notification was sent first and must arrive first.
        Assert.Equal([("Passing", false), ("Heart Gift", true)], pushed.Select(n => (n.Subject, n.Persistent)));
        Assert.Equal([("Heart Gift", true)], stored.Select(n => (n.Subject, n.Persistent)));
    }

    /// <summary>A client as the game makes one: no refresh behind the caller's back.</summary>
    private static Client GameClient(TestServer server) =>
        new("http", "127.0.0.1", server.Host.Port, server.Host.Options.ServerKey, HttpRequestAdapter.WithGzip(), false) { Timeout = 10 };

    /// <summary>
    /// ThrowsAsync accepts exactly this exception type, so a call that succeeds or fails in another
    /// way, such as a timeout, fails the test.
    /// </summary>
    private static async Task<long> StatusOfAsync(Func<Task> call) => (await Assert.ThrowsAsync<ApiResponseException>(call)).StatusCode;

    [SkippableFact]
    public async Task A_refresh_token_works_once_and_used_again_ends_its_session_with_the_tokens_it_gave()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = GameClient(server);
        // A new random id gives each run its own account. Signing in again with the same id
        // returns to the same user, which the end of the test relies on.
        var device = "device-" + Guid.NewGuid().ToString("N");
        var session = await client.AuthenticateDeviceAsync(device);
        // SessionRefreshAsync writes the new tokens into the session it receives. Only this
        // separate object still holds the first pair afterwards.
        var copy = Session.Restore(session.AuthToken, session.RefreshToken);

        var renewed = await client.SessionRefreshAsync(session);
        Assert.NotEqual(copy.RefreshToken, renewed.RefreshToken);
        // Shows that the renewed token works before the reuse, so its 401 below can be put down to
        // the reuse.
        Assert.Equal(session.UserId, (await client.GetAccountAsync(renewed)).User.Id);
        // The second use of the first refresh token, as a thief holding a copy would make it.
        var reused = await StatusOfAsync(() => client.SessionRefreshAsync(copy));

        Assert.Equal(401L, reused);
        // Reuse ends the whole chain: the renewed access token, the renewed refresh token and the
        // first access token are each refused.
        Assert.Equal(401L, await StatusOfAsync(() => client.GetAccountAsync(renewed)));
        Assert.Equal(401L, await StatusOfAsync(() => client.SessionRefreshAsync(renewed)));
        Assert.Equal(401L, await StatusOfAsync(() => client.GetAccountAsync(copy)));
        // The player signs in again and carries on.
        var again = await client.AuthenticateDeviceAsync(device);
        Assert.Equal(session.UserId, (await client.GetAccountAsync(again)).User.Id);
        Assert.Equal(session.UserId, (await client.GetAccountAsync(await client.SessionRefreshAsync(again))).User.Id);
    }

    [SkippableFact]
    public async Task Logout_ends_the_session_its_refresh_token_and_its_socket_and_no_other_session()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = GameClient(server);
        var device = "device-" + Guid.NewGuid().ToString("N");
        var session = await client.AuthenticateDeviceAsync(device);
        // A second sign-in on the same device id gives the same user a separate session, which
        // must survive the logout of the first.
        var otherDevice = await client.AuthenticateDeviceAsync(device);
        var copy = Session.Restore(session.AuthToken, session.RefreshToken);
        var socket = Nakama.Socket.From(client);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.Closed += _ => closed.TrySetResult();
        await socket.ConnectAsync(session, false, 30);

        await client.SessionLogoutAsync(session);

        // The test never closes this socket itself, so the event has to follow from the logout.
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(15));
        Assert.Equal(401L, await StatusOfAsync(() => client.GetAccountAsync(copy)));
        Assert.Equal(401L, await StatusOfAsync(() => client.SessionRefreshAsync(copy)));
        Assert.Equal(session.UserId, (await client.GetAccountAsync(otherDevice)).User.Id);
    }

    [SkippableFact]
    public async Task At_expiry_the_socket_is_told_Session_expired_with_a_close_frame_and_a_refresh_carries_it_on()
    {
        // Real time: the socket's expiry runs on the server's clock, and the sessions here last seconds.
        await using var server = await TestServer.StartAsync(Backend, o => o with { Clock = TimeProvider.System, SessionLifetime = TimeSpan.FromSeconds(6) });
        var client = GameClient(server);
        // One stopwatch bounds both polling loops below. It also runs during the plain socket's
        // part, which uses up about six of the sixty seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // The close frame itself, as a plain socket reads it.
        var plain = await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        using (var ws = new System.Net.WebSockets.ClientWebSocket())
        {
            await ws.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Host.Port}/ws?token={plain.AuthToken}"), CancellationToken.None);
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // The first thing received must be the close frame, so any message sent before it
            // would fail the type check. The token cancels the wait after 30 seconds if nothing
            // comes.
            var frame = await ws.ReceiveAsync(new byte[256], limit.Token);
            Assert.Equal(System.Net.WebSockets.WebSocketMessageType.Close, frame.MessageType);
            Assert.Equal((System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, "Session expired."), (ws.CloseStatus, ws.CloseStatusDescription));
        }

        // Through the library: a socket whose session is refreshed outlives the first token.
        var sender = await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        var receiver = await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        // Read now because the refresh overwrites ExpireTime on this same object.
        var firstExpiry = DateTimeOffset.FromUnixTimeSeconds(receiver.ExpireTime);
        var socket = Nakama.Socket.From(client);
        // These tasks carry the time of the event, so the checks at the end compare when things
        // happened and not when the test got round to looking.
        var closed = new TaskCompletionSource<DateTimeOffset>(TaskCreationOptions.RunContinuationsAsynchronously);
        var gift = new TaskCompletionSource<DateTimeOffset>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.Closed += _ => closed.TrySetResult(DateTimeOffset.UtcNow);
        socket.ReceivedNotification += _ => gift.TrySetResult(DateTimeOffset.UtcNow);
        await socket.ConnectAsync(receiver, false, 30);
        // Token times are whole seconds. The refresh comes three seconds after the login, so its token ends that
        // much later: time enough, on a loaded machine, to log the sender in and send between the two expiries.
        while (DateTimeOffset.UtcNow.ToUnixTimeSeconds() < receiver.CreateTime + 3)
        {
            // As an example, a login at second 100 expires at 106. A refresh at 103 moves the end
            // to 109, and sending starts at 106.5, which leaves about 2.5 seconds for the sender's
            // login and the gift.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "Gave up waiting to refresh.");
            await Task.Delay(20);
        }
        await client.SessionRefreshAsync(receiver);
        var secondExpiry = DateTimeOffset.FromUnixTimeSeconds(receiver.ExpireTime);
        // Without a later expiry, the delivery below could not show that the refresh had extended
        // the socket's life.
        Assert.True(secondExpiry > firstExpiry);

        // Past the first token's end, the socket still delivers.
        while (DateTimeOffset.UtcNow < firstExpiry.AddMilliseconds(500))
        {
            // Polled through the first expiry and half a second beyond, so a socket still tied to
            // the first token is caught here with a clear message.
            Assert.False(closed.Task.IsCompleted, "The socket closed at the first token's expiry.");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "Gave up waiting for the first expiry.");
            await Task.Delay(50);
        }
        // Signs in afresh because the sender's earlier session began before the receiver's with
        // the same lifetime, and has run out by now.
        sender = await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));
        // Waiting for either event makes an early close fail at once with its time, where waiting
        // for the gift alone would end in a bare timeout.
        var first = await Task.WhenAny(gift.Task, closed.Task).WaitAsync(TimeSpan.FromSeconds(15));
        if (first != gift.Task)
            Assert.Fail($"The socket closed at {closed.Task.Result:O} before the gift came (second expiry {secondExpiry:O}).");
        var delivered = await gift.Task;
        var closedAt = await closed.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(delivered > firstExpiry, $"Delivered at {delivered:O}, before the first expiry {firstExpiry:O}.");
        // The close must also come from the second expiry: with an end at 109, anything from 108.9
        // to 119 passes. The lower margin allows for small timing differences, the upper one for a
        // slow machine.
        Assert.InRange(closedAt, secondExpiry.AddMilliseconds(-100), secondExpiry.AddSeconds(10));
    }
}

/// <summary>
/// xUnit also runs inherited tests, so a test added to the base class runs here too and has to hold
/// on both databases.
/// </summary>
public class ClientLibraryTestsOnPostgres : ClientLibraryTests
{
    protected override Backend Backend => Backend.Postgres;
}
