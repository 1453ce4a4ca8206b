using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Gemfall.Server.Tests;

/// <summary>Two server processes on one PostgreSQL and one signing secret, behind a real nginx, as operators deploy them.</summary>
public class ProxyDeploymentTests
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
            "--auth-rate", "1", "--trusted-proxies", "127.0.0.1", "--verify-scores", "off", "--log", "Warning"];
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
        const int players = 8, writesEach = 40;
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
}
