using Gemfall.Server;
using Nakama;

namespace Gemfall.Window.Tests;

/// <summary>
/// The lobby and the login screen in the real window, against a server of the test's own seeded
/// with players: the back key, the ranking's scrolling, the heart gift's toast, and the social
/// login's cancel. Every picture is kept under artifacts/lobby for a person to look at.
/// </summary>
[Collection("World")]
public sealed class LobbyWindowTests
{
    const string Device = "window-test-player-device";
    // The ranking's frame and a point over a row's name, in the 1280 x 720 window.
    static readonly (int x, int y, int w, int h) RankingArea = (912, 170, 348, 528);
    static readonly (int x, int y, int w, int h) Middle = (340, 200, 600, 320);

    static async Task<ServerHost> SeededServerAsync(string folder)
    {
        // the seeded scores are made up: they come with no replay to check
        var server = await ServerHost.StartAsync(new ServerOptions { Port = 0, SocialPort = 0, DataFolder = folder, AuthRatePerSecond = 0, VerifyScores = false });
        var client = new Client("http", "127.0.0.1", server.Port, server.Options.ServerKey);
        var me = await client.AuthenticateDeviceAsync(Device);
        await client.WriteLeaderboardRecordAsync(me, "lb_weekly", 5000);
        for (int i = 0; i < 12; i++)
        {
            var s = await client.AuthenticateDeviceAsync($"window-test-other-{i}");
            await client.UpdateAccountAsync(s, null, $"Player number {i} with a long name");
            await client.WriteLeaderboardRecordAsync(s, "lb_weekly", 1000 * (i + 1));
        }
        return server;
    }

    static string[] Online(ServerHost server) =>
        ["--set", $"ServerPort={server.Port}", "--set", $"SocialGraphUrl={server.SocialBaseAddress}", "--set", $"SocialDialogUrl={server.SocialBaseAddress}", "--set", "AdsFillRate=0"];

    [SkippableFact]
    public async Task The_back_key_the_ranking_scroll_and_the_heart_toast_in_the_window()
    {
        Needs.Display();
        using var run = new GameRun();
        await using var server = await SeededServerAsync(Path.Combine(run.Folder, "server"));
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "protected.json"), $"{{\"device.id\":\"{Device}\"}}");
        var script = run.Write("script.txt", """
            4.0 screenshot lobby.png
            4.2 click MailButton
            5.0 screenshot mail.png
            5.2 key Escape
            6.0 screenshot mail-closed.png
            6.2 key Escape
            7.0 screenshot quit.png
            7.2 key Escape
            8.0 screenshot quit-closed.png
            8.2 click SendHeartButton
            8.8 screenshot toast.png
            12.0 wheel 1060 300 -3
            12.5 screenshot wheeled.png
            13.0 drag 1060 600 1060 400 0.5
            14.0 screenshot dragged.png
            14.2 quit
            """);
        // straight into the lobby: its first server call logs the device in, as after a restart
        run.Start([.. Online(server), "--scene", "Lobby", "--script", script]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; log:\n{run.Log}");
        Keep(run, "lobby", "mail", "mail-closed", "quit", "quit-closed", "toast", "wheeled", "dragged");
        var shot = new[] { "lobby", "mail", "mail-closed", "quit", "quit-closed", "toast", "wheeled", "dragged" }.ToDictionary(n => n, n => run.Screenshot(n + ".png"));
        int Differ(string a, string b, (int x, int y, int w, int h) r) => shot[a].CountDifferent(shot[b], r.x, r.y, r.w, r.h);

        Assert.True(Differ("lobby", "mail", Middle) > 20_000, "the mail box did not open");
        Assert.True(Differ("lobby", "mail-closed", Middle) < 500, "Escape left something over the lobby (the quit question under the mail box?)");
        Assert.True(Differ("lobby", "quit", Middle) > 20_000, "with no panel open, Escape did not ask to quit");
        Assert.True(Differ("lobby", "quit-closed", Middle) < 500, "Escape did not close the quit question");
        Assert.Contains("notification_id", run.Log); // the heart went out
        Assert.True(Differ("quit-closed", "toast", (300, 610, 560, 90)) > 5_000, "no toast for the heart");
        Assert.True(Differ("toast", "wheeled", RankingArea) > 5_000, "the wheel over a row's name did not scroll the ranking");
        Assert.True(Differ("wheeled", "dragged", RankingArea) > 5_000, "a drag over the rows did not scroll the ranking");
        Assert.DoesNotContain("is covered", run.Log);
    }

    [SkippableTheory]
    [InlineData("waits", "Social login cancelled")]
    [InlineData("fails", "The browser could not be opened.")]
    public void The_social_login_is_cancelled_with_the_back_key_or_fails_at_once_without_a_browser(string browser, string logLine)
    {
        Needs.Display();
        using var run = new GameRun();
        // a browser that takes the page and leaves the player there, or one that cannot start
        run.Environment["BROWSER"] = browser == "waits" ? run.Write("browser.sh", "#!/bin/sh\nexit 0\n") : "/bin/false";
        if (browser == "waits" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(run.Folder, "browser.sh"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var script = run.Write("script.txt", """
            0.8 screenshot before.png
            1.0 click FacebookButton
            2.0 screenshot waiting.png
            2.2 key Escape
            6.0 screenshot after.png
            6.2 quit
            """);
        run.Start("--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; log:\n{run.Log}");
        Keep(run, "waiting-" + browser, "after-" + browser);
        Assert.Contains(logLine, run.Log);
        Assert.DoesNotContain("Login timed out", run.Log);
        var before = run.Screenshot("before.png");
        var waiting = run.Screenshot("waiting.png");
        var after = run.Screenshot("after.png");
        int Changed(Png a, Png b, (int x, int y, int w, int h) r) => a.CountDifferent(b, r.x, r.y, r.w, r.h);
        var cancelCard = (x: 420, y: 540, w: 440, h: 120);
        if (browser == "waits")
        {
            // the overlay with its cancel card, then the login screen as it was: a cancel is no failure
            Assert.True(Changed(waiting, after, cancelCard) > 5_000, "no cancel card while the browser had the player");
            Assert.True(Changed(before, after, Middle) < 500, "the cancel did not lead quietly back to the login screen");
        }
        else
        {
            // one second after the press the failure dialogue is up, and the back key closes it
            Assert.True(Changed(before, waiting, Middle) > 20_000, "no failure dialogue a second after the press");
            Assert.True(Changed(before, after, Middle) < 500, "the back key did not close the dialogue");
        }
    }

    /// <summary>Copies the run's pictures to artifacts/lobby (NAME may carry a suffix after '-' for the copy's name).</summary>
    static void Keep(GameRun run, params string[] names)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "artifacts", "lobby");
        Directory.CreateDirectory(dir);
        foreach (var n in names)
        {
            var source = Path.Combine(run.Folder, n + ".png");
            if (!File.Exists(source)) source = Path.Combine(run.Folder, n.Split('-')[0] + ".png");
            if (File.Exists(source)) File.Copy(source, Path.Combine(dir, n + ".png"), overwrite: true);
        }
    }
}
