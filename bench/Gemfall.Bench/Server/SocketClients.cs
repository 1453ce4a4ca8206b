/*
 * Runs the players' half of the socket benchmark as a loop of commands: RunAsync reads a line,
 * carries it out to the end and prints one prefixed answer before it reads the next. Opening logs
 * players in over a shared HTTP client, connects their web sockets and leaves a background receive
 * loop on each. Gifts are posted over HTTP by a sender that has no socket of its own, and the
 * target's receive loop hands back the arrival time through that player's Waiting. Since commands
 * never overlap, the player list changes only between them and needs no lock, while the counters
 * touched by the background loops are updated with Interlocked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using com.tovikar;
using Gemfall.Server;

namespace Gemfall.Bench.Server;

/// <summary>
/// The players' side of <see cref="SocketCapacityBenchmark"/>, run as a process of its own so that the
/// server's process holds only the server's half of each socket. Reads one command a line on stdin and
/// answers one line starting with <see cref="Reply"/> on stdout:
/// "open N" (log in players and open their sockets until N are open), "gift M" (M heart gifts, one at a
/// time, each to a random open socket, timed from the call to the push's arrival), "check" (sockets
/// still open, dropped, failed), "quit".
/// Each socket pings every 15 s and expects its pong, as the game's client library does by default.
/// </summary>
public sealed class SocketClients
{
    public const string Verb = "socket-clients";
    /// <summary>
    /// SocketClientProcess.Ask skips output lines without this prefix and cuts it off the one it
    /// returns, so other text on stdout does not pass for an answer.
    /// </summary>
    public const string Reply = "SOCKETS ";

    // One loopback source address gives about 28,000 ports; a new one is used every 16,000 sockets.
    const int SocketsPerSourceAddress = 16_000;
    const int ConnectParallelism = 128;
    /// <summary>
    /// Used both as the ping interval and as the wait for the pong.
    /// </summary>
    static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    readonly Uri _base;
    /// <summary>
    /// Carries the logins and the gift calls only; the web sockets connect through _invokers. With
    /// 64 connections at most, some of up to 128 parallel logins wait for a free one.
    /// </summary>
    readonly HttpClient _http;
    readonly List<Player> _players = [];
    /// <summary>
    /// One per source address, indexed by slot; guarded by locking the list itself.
    /// </summary>
    readonly List<HttpMessageInvoker> _invokers = [];
    Player? _sender;
    /// <summary>
    /// Total over the whole run, not per step; it counts receive loops that ended before closing
    /// began.
    /// </summary>
    int _dropped;
    volatile bool _closing;
    int _failedOpens;
    string _firstError = "";

    sealed class Player(string userId, string token)
    {
        public readonly string UserId = userId;
        public readonly string Token = token;
        public ClientWebSocket? Socket;
        /// <summary>
        /// Set by GiftAsync while a gift to this player is under way and null otherwise; volatile
        /// because the receive loop reads it from another thread.
        /// </summary>
        public volatile TaskCompletionSource<long>? Waiting;
    }

    SocketClients(Uri baseAddress)
    {
        _base = baseAddress;
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public static async Task<int> RunAsync(string[] args)
    {
        var clients = new SocketClients(new Uri(args[0]));
        string? line;
        // A null line means stdin was closed, which ends the loop and closes the sockets just as
        // "quit" does.
        while ((line = Console.ReadLine()) is not null)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var answer = parts[0] switch
            {
                "open" => await clients.OpenAsync(int.Parse(parts[1], CultureInfo.InvariantCulture)),
                "gift" => await clients.GiftAsync(int.Parse(parts[1], CultureInfo.InvariantCulture)),
                "check" => clients.Check(),
                "quit" => null,
                _ => "error unknown command " + parts[0],
            };
            if (answer is null) break;
            Console.WriteLine(Reply + answer);
        }
        await clients.CloseAllAsync();
        return 0;
    }

    /// <summary>
    /// The argument is a target, not an increment: with 1,000 players held, "open 5000" opens
    /// indexes 1000 to 4999. A target at or below the present count opens nothing, as Math.Max
    /// keeps Range from getting a negative count.
    /// </summary>
    async Task<string> OpenAsync(int total)
    {
        var started = Stopwatch.GetTimestamp();
        _sender ??= await LoginAsync("socket-bench-sender");
        var first = _players.Count;
        using var gate = new SemaphoreSlim(ConnectParallelism);
        var fresh = await Task.WhenAll(Enumerable.Range(first, Math.Max(0, total - first)).Select(async i =>
        {
            await gate.WaitAsync();
            try { return await OpenOneAsync(i); }
            finally { gate.Release(); }
        }));
        // Failed opens came back as null and are dropped here, so each listed player had a socket
        // that connected.
        _players.AddRange(fresh.OfType<Player>());
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture, $"opened {OpenCount()} seconds {seconds:F1} failed {_failedOpens} error {_firstError}");
    }

    async Task<Player?> OpenOneAsync(int index)
    {
        ClientWebSocket? socket = null;
        try
        {
            var player = await LoginAsync($"socket-bench-device-{index:D8}");
            socket = new ClientWebSocket();
            socket.Options.KeepAliveInterval = KeepAlive;
            // With a timeout set, the socket sends pings and aborts when no pong comes back in
            // time; that ends the receive loop, which makes a dead connection show up in the
            // dropped count.
            socket.Options.KeepAliveTimeout = KeepAlive;
            var uri = new UriBuilder(_base) { Scheme = "ws", Path = "/ws", Query = "lang=en&status=false&token=" + Uri.EscapeDataString(player.Token) }.Uri;
            await socket.ConnectAsync(uri, Invoker(index), CancellationToken.None);
            // Must be set before ReceiveAsync starts, which reads it at once.
            player.Socket = socket;
            _ = ReceiveAsync(player);
            return player;
        }
        catch (Exception error) when (error is WebSocketException or HttpRequestException or SocketException or IOException or TaskCanceledException)
        {
            socket?.Dispose();
            // Only the first failure keeps its message. Spaces become underscores because the
            // benchmark splits answers on spaces to find its fields.
            if (Interlocked.Increment(ref _failedOpens) == 1) _firstError = error.GetBaseException().Message.Replace(' ', '_');
            return null;
        }
    }

    HttpMessageInvoker Invoker(int index)
    {
        var slot = index / SocketsPerSourceAddress;
        lock (_invokers)
        {
            // Parallel opens can ask for a later slot first, so every slot up to the wanted one is
            // filled in order.
            while (_invokers.Count <= slot)
            {
                var source = new IPAddress([127, 0, 0, (byte)(2 + _invokers.Count)]);
                _invokers.Add(new HttpMessageInvoker(new SocketsHttpHandler
                {
                    ConnectCallback = async (context, ct) =>
                    {
                        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                        try
                        {
                            // Port 0 lets the system pick a free port on this source address.
                            s.Bind(new IPEndPoint(source, 0));
                            await s.ConnectAsync(context.DnsEndPoint, ct);
                            // The stream now owns the socket and closes it; when binding or
                            // connecting fails there is no stream, so the catch disposes of it.
                            return new NetworkStream(s, ownsSocket: true);
                        }
                        catch
                        {
                            s.Dispose();
                            throw;
                        }
                    },
                }));
            }
            return _invokers[slot];
        }
    }

    async Task ReceiveAsync(Player player)
    {
        var socket = player.Socket!;
        var buffer = new byte[2048];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) break;
                // TrySetResult keeps the first arrival time and ignores a further notification for
                // the same gift.
                if (result.EndOfMessage && Encoding.UTF8.GetString(buffer, 0, result.Count).Contains("\"notifications\"", StringComparison.Ordinal))
                    player.Waiting?.TrySetResult(Stopwatch.GetTimestamp());
            }
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException or IOException)
        {
        }
        if (!_closing) Interlocked.Increment(ref _dropped);
    }

    async Task<string> GiftAsync(int count)
    {
        // Seeded with the count, so the same count over the same open sockets picks the same
        // targets.
        var random = new Random(count);
        var open = _players.Where(p => p.Socket?.State == WebSocketState.Open).ToArray();
        if (open.Length == 0 || _sender is null) return "error no open socket";
        var delivered = new List<double>(count);
        var replies = new List<double>(count);
        var lost = 0;
        for (var i = 0; i < count; i++)
        {
            var target = open[random.Next(open.Length)];
            // Continuations run elsewhere, so completing this does not make the receive loop run
            // the gift loop's next steps.
            var arrived = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Set before the call, since the push can arrive before the HTTP reply does.
            target.Waiting = arrived;
            var payload = NotificationPayload.Write(new NotificationData(target.UserId, _sender.UserId, ScoreRecord.GiftSubject, ScoreRecord.GiftContent, ScoreRecord.GiftCode, true));
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/rpc/send_notification")
            {
                Content = new StringContent(JsonSerializer.Serialize(payload), Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _sender.Token);
            var t0 = Stopwatch.GetTimestamp();
            using (var response = await _http.SendAsync(request)) response.EnsureSuccessStatusCode();
            replies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            var first = await Task.WhenAny(arrived.Task, Task.Delay(TimeSpan.FromSeconds(10)));
            // The arrival was stamped in the receive loop, so the time is right even when the push
            // came before the reply. The 10 s limit starts only after the reply.
            if (first == arrived.Task) delivered.Add(Stopwatch.GetElapsedTime(t0, arrived.Task.Result).TotalMilliseconds);
            else lost++;
            target.Waiting = null;
        }
        return $"delivered {Join(delivered)} replied {Join(replies)} lost {lost}";
    }

    /// <summary>
    /// No spaces between values, and "-" for none, which the benchmark's Times reads as an empty
    /// array.
    /// </summary>
    static string Join(List<double> values) => values.Count == 0 ? "-" : string.Join(',', values.Select(v => v.ToString("F3", CultureInfo.InvariantCulture)));

    string Check() => $"open {OpenCount()} dropped {Volatile.Read(ref _dropped)} failed {_failedOpens}";

    int OpenCount() => _players.Count(p => p.Socket?.State == WebSocketState.Open);

    async Task<Player> LoginAsync(string deviceId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/account/authenticate/device?create=true")
        {
            Content = new StringContent($"{{\"id\":\"{deviceId}\"}}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerOptions.DefaultServerKey + ":")));
        using var response = await _http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var token = body.RootElement.GetProperty("token").GetString()!;
        // The user id is read from the token's middle part, which is base64url: its two special
        // characters are swapped back and the missing padding restored. A length of 86 gets two
        // "=", and 88 gets none thanks to the outer modulo.
        var claims = token.Split('.')[1].Replace('-', '+').Replace('_', '/');
        claims += new string('=', (4 - claims.Length % 4) % 4);
        using var payload = JsonDocument.Parse(Convert.FromBase64String(claims));
        return new Player(payload.RootElement.GetProperty("uid").GetString()!, token);
    }

    async Task CloseAllAsync()
    {
        // Set before any socket closes, so that the receive loops ending now are not counted as
        // dropped.
        _closing = true;
        using var gate = new SemaphoreSlim(ConnectParallelism);
        await Task.WhenAll(_players.Where(p => p.Socket is not null).Select(async p =>
        {
            await gate.WaitAsync();
            try
            {
                // Each close handshake gets 5 s; a peer that does not answer leads to a
                // cancellation, swallowed below, and the socket is disposed of either way.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                if (p.Socket!.State == WebSocketState.Open) await p.Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
            catch (Exception error) when (error is WebSocketException or OperationCanceledException or IOException)
            {
            }
            finally
            {
                p.Socket!.Dispose();
                gate.Release();
            }
        }));
    }
}
