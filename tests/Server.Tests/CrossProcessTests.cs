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

public class SharedDatabaseTests
{
    [SkippableFact]
    public async Task A_rename_through_one_instance_is_seen_by_a_login_on_the_other()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Postgres);
        // Two servers on one schema and one signing secret, as two instances behind a proxy.
        ServerOptions Options() => new()
        {
            Port = 0,
            SocialPort = 0,
            DataFolder = database.Folder,
            DatabaseConnectionString = database.ConnectionString,
            AuthRatePerSecond = 0,
            VerifyScores = false,
        };
        await using var first = await ServerHost.StartAsync(Options());
        await using var second = await ServerHost.StartAsync(Options());
        var viaFirst = new Client("http", "127.0.0.1", first.Port, ServerOptions.DefaultServerKey) { Timeout = 10 };
        var viaSecond = new Client("http", "127.0.0.1", second.Port, ServerOptions.DefaultServerKey) { Timeout = 10 };
        var device = "device-" + Guid.NewGuid().ToString("N");
        var session = await viaFirst.AuthenticateDeviceAsync(device, "old-name");
        // The second instance has logged this device in, so it knows the account under its old name.
        Assert.Equal("old-name", (await viaSecond.AuthenticateDeviceAsync(device)).Username);

        await viaFirst.UpdateAccountAsync(session, "new-name");

        // The news travels through the database's notifications, within moments; well before an entry's age
        // limit (30 s), past which the second instance would read the account again anyway.
        var started = System.Diagnostics.Stopwatch.StartNew();
        var seen = await viaSecond.AuthenticateDeviceAsync(device);
        while (seen.Username != "new-name" && started.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Yield();
            seen = await viaSecond.AuthenticateDeviceAsync(device);
        }
        Assert.Equal((session.UserId, "new-name"), (seen.UserId, seen.Username));
    }
}
