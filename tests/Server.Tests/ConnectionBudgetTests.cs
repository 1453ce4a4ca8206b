using System.Net;
using System.Net.WebSockets;

namespace Gemfall.Server.Tests;

public class ConnectionBudgetTests
{
    // More sockets than the process may open files: the server used to end with "Out of memory."
    // and drop every player; now it leaves what is over its budget waiting and carries on.
    [SkippableFact]
    public async Task More_sockets_than_the_open_file_limit_wait_and_the_server_carries_on()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the limit is set with the shell's ulimit");
        const int openFiles = 700, tried = 800;
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        await using var server = await ServerProcess.StartWithFileLimitAsync(openFiles, "--port", "0", "--social-port", "0", "--data", database.Folder, "--auth-rate", "0");
        var client = new Client("http", "127.0.0.1", server.Port, ServerOptions.DefaultServerKey);
        var session = await client.AuthenticateDeviceAsync("budget-device-0001");
        var uri = new Uri($"ws://127.0.0.1:{server.Port}/ws?lang=en&status=false&token={Uri.EscapeDataString(session.AuthToken)}");

        // Those over the budget are not answered: each gives up after a few seconds, as a player's client would.
        var sockets = await Task.WhenAll(Enumerable.Range(0, tried).Select(async _ =>
        {
            var socket = new ClientWebSocket();
            try
            {
                using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await socket.ConnectAsync(uri, patience.Token);
                return socket;
            }
            catch (Exception error) when (error is WebSocketException or HttpRequestException or IOException or OperationCanceledException)
            {
                socket.Dispose();
                return null;
            }
        }));
        var open = sockets.OfType<ClientWebSocket>().ToList();

        Assert.InRange(open.Count, 1, openFiles - 512);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!server.Output.Any(l => l.Contains("Connections held back:", StringComparison.Ordinal))) await Task.Delay(20, limit.Token);
        foreach (var socket in open)
        {
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            socket.Dispose();
        }

        // The same server takes players again once the others have left.
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.Port}/") };
        HttpStatusCode? health = null;
        while (health != HttpStatusCode.OK)
        {
            try { health = (await http.GetAsync("healthcheck", limit.Token)).StatusCode; }
            catch (HttpRequestException) { await Task.Delay(50, limit.Token); }
        }
        // The server may still be closing the others: a socket not answered at once is tried again.
        ClientWebSocket? again = null;
        while (again is null)
        {
            var socket = new ClientWebSocket();
            try
            {
                using var patience = CancellationTokenSource.CreateLinkedTokenSource(limit.Token);
                patience.CancelAfter(TimeSpan.FromSeconds(2));
                await socket.ConnectAsync(uri, patience.Token);
                again = socket;
            }
            catch (Exception error) when (error is WebSocketException or HttpRequestException or IOException || (error is OperationCanceledException && !limit.IsCancellationRequested))
            {
                socket.Dispose();
                await Task.Delay(50, limit.Token);
            }
        }
        Assert.Equal(WebSocketState.Open, again.State);
        again.Dispose();
    }
}
