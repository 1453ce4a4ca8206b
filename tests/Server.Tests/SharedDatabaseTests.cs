namespace Gemfall.Server.Tests;

public class SharedDatabaseTests
{
    /// <summary>An instance's settings on the shared schema and signing secret, as each of two behind a proxy.</summary>
    private static ServerOptions OneSchema(TestDatabase database) => new()
    {
        Port = 0,
        SocialPort = 0,
        DataFolder = database.Folder,
        DatabaseConnectionString = database.ConnectionString,
        AuthRatePerSecond = 0,
        VerifyScores = false,
    };

    [SkippableFact]
    public async Task A_rename_through_one_instance_is_seen_by_a_login_on_the_other()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Postgres);
        // Two servers on one schema and one signing secret, as two instances behind a proxy.
        ServerOptions Options() => OneSchema(database);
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

    [SkippableFact]
    public async Task A_logout_through_one_instance_ends_the_session_and_its_socket_on_the_other_within_seconds()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Postgres);
        ServerOptions Options() => OneSchema(database);
        await using var first = await ServerHost.StartAsync(Options());
        await using var second = await ServerHost.StartAsync(Options());
        var viaFirst = new Client("http", "127.0.0.1", first.Port, ServerOptions.DefaultServerKey, HttpRequestAdapter.WithGzip(), false) { Timeout = 10 };
        var viaSecond = new Client("http", "127.0.0.1", second.Port, ServerOptions.DefaultServerKey, HttpRequestAdapter.WithGzip(), false) { Timeout = 10 };
        var session = await viaFirst.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        // The second instance has checked the token once already, and holds the socket.
        Assert.Equal(session.UserId, (await viaSecond.GetAccountAsync(session)).User.Id);
        var socket = Nakama.Socket.From(viaSecond);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.Closed += _ => closed.TrySetResult();
        await socket.ConnectAsync(session, false, 30);

        await viaFirst.SessionLogoutAsync(session);

        var started = System.Diagnostics.Stopwatch.StartNew();
        long status = 200;
        while (status != 401 && started.Elapsed < TimeSpan.FromSeconds(15))
        {
            try
            {
                await viaSecond.GetAccountAsync(session);
                await Task.Delay(50);
            }
            catch (ApiResponseException error)
            {
                status = error.StatusCode;
            }
        }
        Assert.Equal(401L, status);
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(15));
    }
}
