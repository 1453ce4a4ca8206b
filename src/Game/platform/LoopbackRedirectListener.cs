/*
 * Receives the one browser request that ends a sign-in, using a bare TCP listener that speaks just
 * enough HTTP for it. The constructor binds the port, so redirectUri is valid at once and can be
 * put into the sign-in address before WaitAsync is called. WaitAsync accepts connections one after
 * another and passes each to ServeAsync, which reads the head, answers the browser and returns
 * either the query or null for "keep listening". Dispose gives the port back, so the owner must
 * hold the object until the wait is over.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;

namespace com.tovikar;

/// <summary>
/// Catches the browser's return from the sign-in page: listens on 127.0.0.1 on a port the system
/// picks, answers requests for other paths (a favicon, say) with 404, and hands back the query of
/// the first request for the callback path. Only this machine can reach it.
/// </summary>
public sealed class LoopbackRedirectListener : IDisposable
{
    public const string CallbackPath = "/callback";
    /// <summary>
    /// Bounds the memory one connection can take; reading stops at this size and the part received
    /// so far is parsed.
    /// </summary>
    const int MaxHeadBytes = 8 * 1024;

    readonly TcpListener _tcp = new(IPAddress.Loopback, 0);

    public LoopbackRedirectListener()
    {
        _tcp.Start();
        // Port 0 asked the system to choose, so the real number can be read only after Start has
        // bound the socket.
        port = ((IPEndPoint)_tcp.LocalEndpoint).Port;
    }

    public int port { get; }

    public string redirectUri => $"http://127.0.0.1:{port}{CallbackPath}";

    /// <summary>The callback's query parameters, or null when nothing came within <paramref name="timeout"/>. Runs off the engine's thread.</summary>
    public Task<Dictionary<string, string>?> WaitAsync(TimeSpan timeout, CancellationToken ct = default) =>
        Task.Run(async () =>
        {
            // Timeout and caller's cancellation share one token and both end as null; a caller
            // that must tell them apart checks its own token.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
            limit.CancelAfter(timeout);
            try
            {
                while (true)
                {
                    using var client = await _tcp.AcceptTcpClientAsync(limit.Token).ConfigureAwait(false);
                    var query = await ServeAsync(client, limit.Token).ConfigureAwait(false);
                    if (query is not null) return query;
                }
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        }, CancellationToken.None);

    static async Task<Dictionary<string, string>?> ServeAsync(TcpClient client, CancellationToken ct)
    {
        await using var stream = client.GetStream();
        using var readLimit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // Connections are served one at a time, so a browser connection that stays silent may hold
        // up the real callback for ten seconds at most.
        readLimit.CancelAfter(TimeSpan.FromSeconds(10));
        string head;
        try
        {
            head = await ReadHeadAsync(stream, readLimit.Token).ConfigureAwait(false);
        }
        catch (IOException)
        {
            return null;
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return null; // this browser connection was too slow; keep listening
        }
        var requestLine = head.Split("\r\n", 2)[0].Split(' ');
        // For "GET /callback?code=abc&state=xyz HTTP/1.1" the second word is the path and query;
        // the fixed host in front only makes it an absolute address that Uri can split.
        if (requestLine.Length < 2 || requestLine[0] != "GET" || !Uri.TryCreate("http://127.0.0.1" + requestLine[1], UriKind.Absolute, out var target)
            || target.AbsolutePath != CallbackPath)
        {
            await RespondAsync(stream, "404 Not Found", "Not here.", ct).ConfigureAwait(false);
            return null;
        }
        var parsed = HttpUtility.ParseQueryString(target.Query);
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        // Parameters without a name have a null key and are dropped; a repeated name arrives
        // joined, so a=1&a=2 gives "1,2".
        foreach (var key in parsed.AllKeys)
            if (key is not null) query[key] = parsed[key] ?? "";
        await RespondAsync(stream, "200 OK", "Signed in. You can close this window and return to Gemfall.", ct).ConfigureAwait(false);
        return query;
    }

    static async Task<string> ReadHeadAsync(NetworkStream stream, CancellationToken ct)
    {
        var buffer = new byte[MaxHeadBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
            // The peer closed early; an empty head has no second word in its request line and ends
            // in the 404 branch.
            if (n == 0) break;
            length += n;
            // Searches everything received so far, because the blank line ending the head may be
            // split between two reads.
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal)) break;
        }
        return Encoding.ASCII.GetString(buffer, 0, length);
    }

    static async Task RespondAsync(NetworkStream stream, string status, string message, CancellationToken ct)
    {
        var body = Encoding.UTF8.GetBytes($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Gemfall</title></head><body style=\"font-family:sans-serif;margin:3em\"><p>{WebUtility.HtmlEncode(message)}</p></body></html>");
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\nCache-Control: no-store\r\n\r\n");
        try
        {
            await stream.WriteAsync(head, ct).ConfigureAwait(false);
            await stream.WriteAsync(body, ct).ConfigureAwait(false);
        }
        catch (IOException)
        {
            // The browser went away; the query is what counts.
        }
    }

    public void Dispose() => _tcp.Stop();
}
