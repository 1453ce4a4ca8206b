using System.Net;
using System.Net.Sockets;
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Server;

namespace Gemfall.Desktop;

/// <summary>
/// Starts the game server inside the program, so that every online feature works out of the box:
/// only when the configured server is on this machine and nothing answers there yet (a second
/// window, or a server started by hand, is used as it is).
/// </summary>
internal static class EmbeddedServer
{
    public static readonly TimeSpan StopDeadline = TimeSpan.FromMilliseconds(400);

    /// <summary>
    /// Stops the server after the game has quit: a start still going on is called off, requests and
    /// sockets get <see cref="StopDeadline"/> to end, and the storage is closed (its writes kept).
    /// </summary>
    public static void Stop(Task<ServerHost?> starting, CancellationTokenSource cancelStart)
    {
        cancelStart.Cancel();
        try
        {
            if (starting.Wait(TimeSpan.FromSeconds(2)) && starting.Result is { } host && !host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2)))
                Log.Warning("The game server inside the game did not stop in time");
        }
        catch (AggregateException e)
        {
            Log.Warning("Stopping the game server inside the game: " + e.GetBaseException().Message);
        }
    }

    public static async Task<ServerHost?> StartIfNeededAsync(GameSettings settings, string dataFolder, CancellationToken ct = default)
    {
        if (!settings.EmbeddedServer || !IsThisMachine(settings.ServerHost)) return null;
        if (await AnswersAsync(settings.ServerPort))
        {
            Log.Info($"Using the game server already running on port {settings.ServerPort}");
            return null;
        }
        try
        {
            var options = new ServerOptions
            {
                Port = settings.ServerPort,
                BindAddress = "127.0.0.1",
                DataFolder = dataFolder,
                ServerKey = settings.ServerKey,
                SocialPort = LocalPort(settings.SocialGraphUrl) ?? settings.ServerPort + 1,
                // Scores are checked here too; the players of one machine need one worker, and each holds a copy of the rules.
                VerifyWorkers = 1,
                // most sessions check no score, or one at the end of a round: its rules (about 50 MB) load then
                LoadRulesOnFirstScore = true,
                // the game quits within a second of its window closing: its own socket and requests are cut short
                StopDeadline = StopDeadline,
            };
            var host = await ServerHost.StartAsync(options, ct);
            Log.Info($"Game server started inside the game on {host.BaseAddress}");
            return host;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return null; // the game quit while its server was starting
        }
        catch (Exception e)
        {
            // Another window may have taken the port a moment ago; the game then plays against that one, or offline.
            Log.Warning($"Could not start the game server inside the game: {e.Message}");
            return null;
        }
    }

    static bool IsThisMachine(string host) =>
        host is "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));

    static int? LocalPort(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && IsThisMachine(u.Host) ? u.Port : null;

    static async Task<bool> AnswersAsync(int port)
    {
        using var client = new TcpClient();
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
            await client.ConnectAsync(IPAddress.Loopback, port, cts.Token);
            return true;
        }
        catch (Exception) { return false; }
    }
}
