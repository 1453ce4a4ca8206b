using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Gemfall.Server.Tests;

/// <summary>Two server processes on one PostgreSQL and one signing secret, behind a real nginx, as operators deploy them.</summary>
public class ProxyDeploymentTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Weekly = "lb_weekly";

    /// <summary>An HTTP client whose connections leave from the given loopback address, so nginx sees a client of that address.</summary>
    private static HttpClient ClientFrom(string source, int port) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(60) };

    private static async Task<HttpStatusCode> LoginAsync(HttpClient http)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/account/authenticate/device?create=true")
        {
            Content = new StringContent("{\"id\": \"device-proxy-" + Guid.NewGuid().ToString("N") + "\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = Raw.Basic(ServerOptions.DefaultServerKey);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    [SkippableFact]
    public async Task Players_log_in_play_and_get_gifts_through_nginx_and_carry_on_when_one_instance_dies()
    {
        var nginx = NginxProxy.Find();
        Skip.If(nginx is null, "nginx is not installed; CI installs Debian's package.");
        await using var database = await TestDatabase.CreateAsync(Backend.Postgres);
        // One data folder, hence one signing secret, for both; the limit counts the address nginx forwards.
        string[] Args() => ["--port", "0", "--social-port", "0", "--data", database.Folder, "--database", database.ConnectionString!,
            "--auth-rate", "1", "--trusted-proxies", "127.0.0.1", "--verify-scores", "off", "--log", "Warning",
            // each player writes as fast as the instances answer, far past what a person could
            "--score-write-burst", "0"];
        await using var first = await ServerProcess.StartAsync(Args());
        await using var second = await ServerProcess.StartAsync(Args());
        await using var proxy = await NginxProxy.StartAsync(nginx!, [first.Port, second.Port]);

        // A live gift through each instance directly: whichever instance holds the socket, one of them is the other.
        // Generous timeouts: the first calls of a fresh process are slow on a loaded machine.
        var viaProxy = new Client("http", "127.0.0.1", proxy.Port, ServerOptions.DefaultServerKey) { Timeout = 60 };
        var sender = await viaProxy.AuthenticateDeviceAsync("device-proxy-sender");
        var receiver = await viaProxy.AuthenticateDeviceAsync("device-proxy-receiver");
        var socket = Nakama.Socket.From(viaProxy);
        var pushed = new ConcurrentQueue<IApiNotification>();
        var twoArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedNotification += n =>
        {
            pushed.Enqueue(n);
            if (pushed.Count == 2) twoArrived.TrySetResult();
        };
        await socket.ConnectAsync(receiver, false, 30);
        foreach (var instance in new[] { first, second })
        {
            var direct = new Client("http", "127.0.0.1", instance.Port, ServerOptions.DefaultServerKey) { Timeout = 60 };
            await direct.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));
        }
        await twoArrived.Task.WaitAsync(TimeSpan.FromSeconds(15));
        Assert.All(pushed, n => Assert.Equal(("Heart Gift", sender.UserId), (n.Subject, n.SenderId)));
        await socket.CloseAsync();

        // Behind the proxy each player address has its own authentication budget (60 a burst on each instance).
        using (var greedy = ClientFrom("127.0.0.2", proxy.Port))
        using (var other = ClientFrom("127.0.0.3", proxy.Port))
        {
            var statuses = new List<HttpStatusCode>();
            for (var i = 0; i < 150 && !statuses.Contains(HttpStatusCode.TooManyRequests); i++) statuses.Add(await LoginAsync(greedy));
            Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
            Assert.Equal(HttpStatusCode.OK, await LoginAsync(other));
        }

        // Players write scores through the proxy; one instance is killed while they do.
        // Within an account's burst of score writes (20), so that none is refused for coming too fast.
        const int players = 8, writesEach = 16;
        var sessions = await Task.WhenAll(Enumerable.Range(0, players).Select(i => viaProxy.AuthenticateDeviceAsync($"device-proxy-player-{i}")));
        var acknowledged = new ConcurrentDictionary<string, long>();
        var failures = 0;
        Exception? firstFailure = null;
        var written = 0;
        var killAfter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var load = Task.WhenAll(sessions.Select((session, p) => Task.Run(async () =>
        {
            for (var i = 0; i < writesEach; i++)
            {
                var score = (long)p * 1_000 + i;
                try
                {
                    await viaProxy.WriteLeaderboardRecordAsync(session, Weekly, score);
                    acknowledged.AddOrUpdate(session.UserId, score, (_, old) => Math.Max(old, score));
                }
                catch (Exception error)
                {
                    // A write in flight on the instance that died; it was never acknowledged.
                    if (Interlocked.Increment(ref failures) == 1) firstFailure = error;
                }
                if (Interlocked.Increment(ref written) == players * writesEach / 4) killAfter.TrySetResult();
            }
        })));
        await killAfter.Task.WaitAsync(TimeSpan.FromSeconds(60));
        await first.KillAsync();
        await load.WaitAsync(TimeSpan.FromSeconds(120));

        Assert.True(failures <= players, $"{failures} writes failed; at most one in flight per player may fail when its instance dies; the first: {firstFailure}");
        var stored = await viaProxy.ListLeaderboardRecordsAsync(sessions[0], Weekly, sessions.Select(s => s.UserId), null, 100);
        var byOwner = stored.OwnerRecords.ToDictionary(r => r.OwnerId, r => long.Parse(r.Score, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(players, acknowledged.Count);
        Assert.All(acknowledged, a => Assert.Equal(a.Value, byOwner[a.Key]));
        // The last writes of every player went through after the kill.
        Assert.All(sessions.Select((s, p) => (s.UserId, p)), x => Assert.Equal((long)x.p * 1_000 + writesEach - 1, acknowledged[x.UserId]));
    }

    /// <summary>One call through the proxy: when it was sent and answered, and with what (0: no answer).</summary>
    private readonly record struct Call(TimeSpan Sent, TimeSpan Answered, int Status);

    [SkippableFact]
    public async Task A_database_restart_under_load_refuses_calls_only_for_about_the_restart_and_loses_nothing_acknowledged()
    {
        var nginx = NginxProxy.Find();
        Skip.If(nginx is null, "nginx is not installed; CI installs Debian's package.");
        await using var database = await TestDatabase.CreateAsync(Backend.Postgres);
        // Both instances reach PostgreSQL through a gate that the test shuts as a restart would: connections cut,
        // new ones refused.
        var target = new Npgsql.NpgsqlConnectionStringBuilder(database.ConnectionString);
        await using var gate = new TcpGate(target.Host!, target.Port);
        var gated = new Npgsql.NpgsqlConnectionStringBuilder(database.ConnectionString) { Host = "127.0.0.1", Port = gate.Port, Timeout = 3 }.ToString();
        string[] Args() => ["--port", "0", "--social-port", "0", "--data", database.Folder, "--database", gated, "--log", "Error",
            "--verify-scores", "off", "--score-write-burst", "0"]; // bare scores, as fast as they are answered
        await using var first = await ServerProcess.StartAsync(Args());
        await using var second = await ServerProcess.StartAsync(Args());
        await using var proxy = await NginxProxy.StartAsync(nginx!, [first.Port, second.Port]);
        var viaProxy = new Client("http", "127.0.0.1", proxy.Port, ServerOptions.DefaultServerKey) { Timeout = 60 };
        const int players = 8;
        var sessions = await Task.WhenAll(Enumerable.Range(0, players).Select(i => viaProxy.AuthenticateDeviceAsync($"device-restart-player-{i}")));

        // Players change their display names and read their accounts, as fast as they are answered, from before
        // the restart until well after it. (Score writes are limited per account to a few a minute, so a load of
        // them would mostly measure that limit.)
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var calls = new ConcurrentQueue<Call>();
        var acknowledged = new ConcurrentDictionary<string, long>();
        using var stop = new CancellationTokenSource();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{proxy.Port}/"), Timeout = TimeSpan.FromSeconds(30) };
        var load = Task.WhenAll(sessions.Select(session => Task.Run(async () =>
        {
            for (long name = 1; !stop.IsCancellationRequested; name++)
            {
                if (await CallAsync(HttpMethod.Put, "/v2/account", $"{{\"display_name\": \"n{name}\"}}") == 200) acknowledged[session.UserId] = name;
                // A read between writes, as the game's screens make them.
                await CallAsync(HttpMethod.Get, "/v2/account", null);
            }

            async Task<int> CallAsync(HttpMethod method, string path, string? body)
            {
                var sent = clock.Elapsed;
                int status;
                try
                {
                    (var code, _) = await Raw.SendAsync(http, method, path, Raw.Bearer(session.AuthToken), body);
                    status = (int)code;
                }
                catch (HttpRequestException)
                {
                    status = 0;
                }
                calls.Enqueue(new Call(sent, clock.Elapsed, status));
                return status;
            }
        })));

        async Task WaitForAsync(Func<bool> condition, string what)
        {
            while (!condition())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), $"Gave up waiting for {what}.");
                await Task.Delay(20);
            }
        }
        await WaitForAsync(() => calls.Count(c => c.Status == 200) >= 200, "the first writes");
        var shutAt = clock.Elapsed;
        gate.Shut();
        await Task.Delay(TimeSpan.FromMilliseconds(500));
        gate.Open();
        var openedAt = clock.Elapsed;
        // Well after the restart: every player has had many writes answered since.
        var answeredBefore = calls.Count(c => c.Status == 200);
        await WaitForAsync(() => clock.Elapsed - openedAt > TimeSpan.FromSeconds(3) && calls.Count(c => c.Status == 200 && c.Sent > openedAt + TimeSpan.FromSeconds(2)) >= 100, "writes after the restart");
        await stop.CancelAsync();
        await load.WaitAsync(TimeSpan.FromSeconds(60));

        var refused = calls.Where(c => c.Status != 200).ToList();
        var span = refused.Count == 0 ? TimeSpan.Zero : refused.Max(c => c.Answered) - refused.Min(c => c.Sent);
        output.WriteLine($"database away {(openedAt - shutAt).TotalMilliseconds:F0} ms; {calls.Count} calls, {refused.Count} refused ({string.Join(", ", refused.GroupBy(c => c.Status).OrderBy(g => g.Key).Select(g => $"{g.Count()} x {g.Key}"))}), over {span.TotalMilliseconds:F0} ms; first refused {(refused.Count == 0 ? 0 : (refused.Min(c => c.Sent) - shutAt).TotalMilliseconds):F0} ms after the shut");
        Assert.True(span <= TimeSpan.FromSeconds(2), $"Calls were refused over {span.TotalSeconds:F1} s for a restart of {(openedAt - shutAt).TotalSeconds:F1} s.");
        // Refused for the database's absence, said as such; never nginx's "no live upstreams".
        Assert.All(refused, c => Assert.Equal(503, c.Status));

        // Each player's last acknowledged name is the stored one, or a later one whose answer was lost in the restart.
        Assert.Equal(players, acknowledged.Count);
        foreach (var session in sessions)
        {
            var stored = long.Parse((await viaProxy.GetAccountAsync(session)).User.DisplayName[1..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(stored >= acknowledged[session.UserId], $"{session.UserId}: n{acknowledged[session.UserId]} was acknowledged, n{stored} is stored.");
        }
    }
}
