using System.Collections.Concurrent;

namespace Gemfall.Server.Tests;

/// <summary>What the client library's own upstream tests expect of a server, through the library as the game calls it.</summary>
public class ClientLibraryTests
{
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
            await client.WriteLeaderboardRecordAsync(player, "lb_weekly", 100 - i);
            players.Add(player);
        }
        var outsider = await server.NewPlayerAsync(client);

        var top = await client.ListLeaderboardRecordsAsync(players[0], "lb_weekly", null, null, 2);
        var next = await client.ListLeaderboardRecordsAsync(players[0], "lb_weekly", null, null, 2, top.NextCursor);
        var around = await client.ListLeaderboardRecordsAroundOwnerAsync(players[0], "lb_weekly", players[3].UserId, null, 1);
        var aroundNobody = await client.ListLeaderboardRecordsAroundOwnerAsync(players[0], "lb_weekly", outsider.UserId, null, 1);
        // One more player below the first page: the page's records stand, its count does not.
        await client.WriteLeaderboardRecordAsync(outsider, "lb_weekly", 1);
        var topAgain = await client.ListLeaderboardRecordsAsync(players[0], "lb_weekly", null, null, 2);

        Assert.Equal(("5", "5", "5", "5"), (top.RankCount, next.RankCount, around.RankCount, aroundNobody.RankCount));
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
        var twoArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedNotification += n =>
        {
            pushed.Enqueue(n);
            if (pushed.Count == 2) twoArrived.TrySetResult();
        };
        await socket.ConnectAsync(receiver, false, 30);

        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId).Replace("\"persistent\":true", "\"persistent\":false").Replace("Heart Gift", "Passing"));
        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));
        await twoArrived.Task.WaitAsync(TimeSpan.FromSeconds(15));
        var stored = (await client.ListNotificationsAsync(receiver, 100)).Notifications;
        await socket.CloseAsync();

        Assert.Equal([("Passing", false), ("Heart Gift", true)], pushed.Select(n => (n.Subject, n.Persistent)));
        Assert.Equal([("Heart Gift", true)], stored.Select(n => (n.Subject, n.Persistent)));
    }
}

public class ClientLibraryTestsOnPostgres : ClientLibraryTests
{
    protected override Backend Backend => Backend.Postgres;
}
