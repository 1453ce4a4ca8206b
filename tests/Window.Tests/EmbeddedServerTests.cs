/*
 * Launches the game against local ports to see when it starts a server inside its own process and
 * when it leaves that to another. The free-port cases wait for log lines while the game runs, then
 * end it from outside and look at what it left behind. The busy-port case holds a listener open
 * for the whole run and lets the game stop after 30 frames. Each run has its own GameRun, so logs
 * and data folders stay apart.
 */
using System.Net;
using System.Net.Sockets;

namespace Gemfall.Window.Tests;

/// <summary>The program runs its own game server when none answers on this machine, and uses the one that does.</summary>
[Collection("World")]
public sealed class EmbeddedServerTests
{
    /// <summary>
    /// Port 0 makes the system pick an unused port, which is read back once the listener has
    /// started. The port is released before returning because the game has to bind it itself, so
    /// nothing reserves it in between.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [SkippableFact]
    public void StartsItsOwnServerInTheDataFolder()
    {
        Needs.Display();
        int port = FreePort(), social = FreePort();
        using var run = new GameRun();
        // runs until its server is up: a game that quits while its server is starting calls the start off
        using var game = run.Launch("--set", $"ServerPort={port}", "--set", $"SocialGraphUrl=http://127.0.0.1:{social}");
        // The signal below may go out only after this line is logged.
        Assert.True(run.LogShows(game, $"Game server started inside the game on http://127.0.0.1:{port}/"), "no server; log:\n" + run.LastLogLines(15));
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        run.Wait(game, TimeSpan.FromSeconds(30));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(Path.Combine(run.DataDir, "server", "gemfall.db")), "no server database in the data folder");
    }

    [SkippableFact]
    public async Task TwoGamesOnTwoServerPortsRunSideBySideWithTheirOwnSocialNetworks()
    {
        Needs.Display();
        // ServerPort alone: the social network's address follows it to the next port
        int[] ports = [FreePort(), FreePort()];
        // One GameRun per port gives each game its own data folder and log; both games are
        // launched before either is checked, so they overlap.
        var runs = ports.Select(_ => new GameRun()).ToArray();
        try
        {
            // ToArray launches both games here; a lazy query would start them only when
            // enumerated. The scripted click begins the guest login that the loop waits for.
            var games = runs.Select((r, i) => r.Launch("--script", r.Write("script.txt", "1.0 click PlayButton\n"), "--set", $"ServerPort={ports[i]}", "--set", "AdsFillRate=0")).ToArray();
            for (int i = 0; i < 2; i++)
            {
                Assert.True(runs[i].LogShows(games[i], "MainController : loadLobbyScene"), "the guest login did not go through; log:\n" + runs[i].Log);
                // With ServerPort 41000 the social network is looked for on 41001. It is asked
                // before the kill, since it goes down with the game.
                Assert.True(await AnswersAsync(ports[i] + 1), $"no social network on {ports[i] + 1}; log:\n" + runs[i].Log);
                // Killed outright, so the exit code says nothing here and only the log is checked.
                games[i].Kill(entireProcessTree: true);
                runs[i].Wait(games[i]);
                Assert.Contains($"Game server started inside the game on http://127.0.0.1:{ports[i]}/", runs[i].Log);
                Assert.DoesNotContain("Could not start the game server", runs[i].Log);
            }
        }
        finally
        {
            foreach (var r in runs) r.Dispose();
        }
    }

    /// <summary>
    /// A completed TCP connection is enough for true; nothing is sent. A refused one throws
    /// SocketException and gives false.
    /// </summary>
    static async Task<bool> AnswersAsync(int port)
    {
        using var c = new TcpClient();
        try { await c.ConnectAsync(IPAddress.Loopback, port); return true; }
        catch (SocketException) { return false; }
    }

    [SkippableFact]
    public void UsesTheServerThatAlreadyAnswers()
    {
        Needs.Display();
        // This listener never accepts or replies. The system completes connections into its
        // backlog, which is enough for the game to count the port as taken.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var run = new GameRun().Start("--frames", "30", "--set", $"ServerPort={port}");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            Assert.Contains($"Using the game server already running on port {port}", run.Log);
            // The game's own server keeps its database in this folder, so its absence shows that
            // none was started.
            Assert.False(Directory.Exists(Path.Combine(run.DataDir, "server")));
        }
        finally { listener.Stop(); }
    }
}
