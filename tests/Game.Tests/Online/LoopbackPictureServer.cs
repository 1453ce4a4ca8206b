/*
 * Listens on a loopback port from construction until disposal. One background loop accepts
 * connections and hands each to its own Answer task, which reads one request, sends one reply and
 * closes the connection, so a client needs a new connection for each request. Answers may overlap,
 * so the reply function must bear concurrent calls.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gemfall.Game.Tests.Online;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the avatar download's tests: answers every request with
/// the reply function (given the request's path) and counts the connections it accepted, so a
/// test can tell that a refused address was never reached.
/// </summary>
public sealed class LoopbackPictureServer : IAsyncDisposable
{
    readonly TcpListener _tcp = new(IPAddress.Loopback, 0);
    readonly Task _serving;
    readonly CancellationTokenSource _stop = new();
    int _connections;

    public int Port { get; }
    public int Connections => Volatile.Read(ref _connections);

    public LoopbackPictureServer(Func<string, (string status, string headers, byte[] body)> reply)
    {
        _tcp.Start();
        // Port 0 lets the system pick a free port, known only after Start.
        Port = ((IPEndPoint)_tcp.LocalEndpoint).Port;
        _serving = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _tcp.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
                // Counted before the request is read, so a client that connects and sends nothing
                // still shows up.
                Interlocked.Increment(ref _connections);
                _ = Answer(client, reply);
            }
        });
    }

    static async Task Answer(TcpClient client, Func<string, (string status, string headers, byte[] body)> reply)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            int n = await stream.ReadAsync(buffer);
            // "GET /go HTTP/1.1" splits at the spaces to give "/go"; an empty read has one part
            // and falls back to "/".
            var path = Encoding.ASCII.GetString(buffer, 0, n).Split(' ') is { Length: > 1 } parts ? parts[1] : "/";
            var (status, headers, body) = reply(path);
            // Each line in headers must bring its own line ending, since Content-Length follows
            // directly.
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            try { await stream.WriteAsync(head); await stream.WriteAsync(body); } catch (IOException) { }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _tcp.Stop();
        await Task.WhenAny(_serving, Task.Delay(2000));
        _stop.Dispose();
    }
}
