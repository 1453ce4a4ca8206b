/*
 * Runs two server processes on one Postgres database and one data folder, and checks that a gift
 * sent by RPC through the first arrives on a socket opened to the second. The receiver's socket
 * has to be connected before the RPC goes out, since the test waits for a live push. The pushed
 * gift is then matched by id with the one the second process lists, so push and listing must
 * agree.
 */
namespace Gemfall.Server.Tests;

public class CrossProcessTests
{
    [SkippableFact]
    public async Task A_gift_sent_through_one_process_reaches_a_socket_held_by_another()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Postgres);
        // Both processes share the data folder, hence the signing secret, as a cluster would.
        string[] Args() => ["--port", "0", "--social-port", "0", "--data", database.Folder, "--database", database.ConnectionString!, "--auth-rate", "0", "--log", "Warning"];
        await using var first = await ServerProcess.StartAsync(Args());
        await using var second = await ServerProcess.StartAsync(Args());
        // A fresh process's first answer can take many seconds on a loaded machine.
        var viaFirst = new Client("http", "127.0.0.1", first.Port, ServerOptions.DefaultServerKey) { Timeout = 60 };
        var viaSecond = new Client("http", "127.0.0.1", second.Port, ServerOptions.DefaultServerKey) { Timeout = 60 };
        var sender = await viaFirst.AuthenticateDeviceAsync("device-cross-sender");
        var receiver = await viaSecond.AuthenticateDeviceAsync("device-cross-receiver");
        var socket = Socket.From(viaSecond);
        // Running continuations asynchronously keeps the test from resuming inside the socket's
        // event callback, and TrySetResult ignores a second notification where SetResult would
        // throw.
        var arrived = new TaskCompletionSource<IApiNotification>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedNotification += n => arrived.TrySetResult(n);
        await socket.ConnectAsync(receiver, false, 30);

        await viaFirst.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));

        var pushed = await arrived.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(("Heart Gift", sender.UserId), (pushed.Subject, pushed.SenderId));
        Assert.Equal(pushed.Id, (await viaSecond.ListNotificationsAsync(receiver, 100)).Notifications.Single().Id);
        await socket.CloseAsync();
    }
}
