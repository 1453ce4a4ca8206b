using Microsoft.Data.Sqlite;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Gemfall.Window.Tests;

/// <summary>
/// The social login as a player does it: the game opens the stand-in network's sign-in page in the
/// system browser, a person fills it in and presses its button, and the game comes back signed in.
/// The system browser is a small launcher that hands the address to a headless Chromium driven
/// through WebDriver.
/// </summary>
[Collection("World")]
public sealed class SocialLoginInBrowserTests
{
    const string Chromium = "/usr/bin/chromium", Driver = "/usr/bin/chromedriver";
    const string PersonName = "Grace Hopper";

    static string? MissingReason() =>
        XDisplay.UnavailableReason ?? (!File.Exists(Chromium) || !File.Exists(Driver) ? $"no Chromium here ({Chromium} and {Driver}, Debian's chromium and chromium-driver)" : null);

    static ChromeDriver StartChromium(string profileFolder)
    {
        var options = new ChromeOptions { BinaryLocation = Chromium };
        options.AddArguments("--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + profileFolder, "--window-size=1000,800");
        if (Environment.UserName == "root") options.AddArgument("--no-sandbox"); // Chromium's sandbox refuses to run as root
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    [SkippableFact]
    public void Signing_in_on_the_networks_page_in_Chromium_brings_the_player_to_the_lobby_with_that_name()
    {
        Skip.If(MissingReason() is not null, MissingReason());
        using var run = new GameRun();
        using var chromium = StartChromium(Path.Combine(run.Folder, "chromium-profile"));

        // the game's system browser: writes each address it is given where the test picks it up
        var opened = Path.Combine(run.Folder, "opened.txt");
        var launcher = run.Write("browser.sh", $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        run.Environment["BROWSER"] = launcher;

        var script = run.Write("script.txt", """
            1.0 click FacebookButton
            1.5 screenshot waiting.png
            15 screenshot lobby.png
            15.2 quit
            """);
        // one server port for both starts: the grant is kept for the network it came from (ServerPort + 1)
        var ports = new[] { "--set", $"ServerPort={FreePort()}", "--set", "AdsFillRate=0" };
        using var game = run.Launch(["--script", script, .. ports]);

        Assert.True(Until(() => File.Exists(opened) && File.ReadAllText(opened).Contains("/dialog/oauth", StringComparison.Ordinal), 30),
            "the game did not open the sign-in page; log:\n" + run.Log);
        var page = new Uri(File.ReadAllLines(opened)[0]);
        chromium.Navigate().GoToUrl(page);
        chromium.FindElement(By.Name("name")).SendKeys(PersonName);
        chromium.FindElement(By.Name("email")).SendKeys("grace@example.test");
        chromium.GetScreenshot().SaveAsFile(Path.Combine(run.Folder, "signin-page.png"));
        chromium.FindElement(By.CssSelector("button[type=submit]")).Click();
        // the network sends the browser back to the game's loopback address, which answers it
        Assert.True(Until(() => chromium.Url.StartsWith("http://127.0.0.1:", StringComparison.Ordinal) && chromium.Url.Contains("/callback", StringComparison.Ordinal), 20),
            "the browser did not come back to the game: " + chromium.Url);
        Assert.Contains("Signed in", chromium.FindElement(By.TagName("body")).Text);

        run.Wait(game);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; log:\n{run.Log}");
        Assert.True(run.Log.Contains("MainController : loadLobbyScene", StringComparison.Ordinal), "the game did not reach the lobby; log:\n" + run.Log);
        Assert.DoesNotContain("Login is failed", run.Log);
        KeepPictures(run, "waiting.png", "lobby.png", "signin-page.png");

        // the account the game signed in to carries the name typed on the page
        using (var db = new SqliteConnection($"Data Source={Path.Combine(run.DataDir, "server", "gemfall.db")};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var q = db.CreateCommand();
            q.CommandText = "SELECT display_name FROM users";
            Assert.Equal(PersonName, q.ExecuteScalar());
        }
        var waiting = run.Screenshot("waiting.png");
        var lobby = run.Screenshot("lobby.png");
        Assert.True(waiting.CountDifferent(lobby, 0, 0, 1280, 720) > 50_000, "the lobby did not replace the waiting overlay");
        var name = SceneLayout.Of("Lobby", "Nickname")["Nickname"];
        var card = lobby[name.x + name.w - 4, name.y + 2];
        Assert.True(lobby.CountNotNear(name.x, name.y, name.w, name.h, card) > 300, "no name on the profile card");

        // the next start: the kept grant signs the player in without the form
        using var again = new GameRun(run.DataDir);
        again.Environment["BROWSER"] = launcher;
        again.Start(["--script", again.Write("script.txt", "1.0 click FacebookButton\n12 screenshot lobby.png\n12.2 quit\n"), .. ports]);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}; log:\n{again.Log}");
        var secondStart = again.Log[again.Log.LastIndexOf(" Window 1280x720", StringComparison.Ordinal)..];
        Assert.True(secondStart.Contains("MainController : loadLobbyScene", StringComparison.Ordinal), "the returning player did not reach the lobby; log:\n" + secondStart);
        Assert.Single(File.ReadAllLines(opened)); // no sign-in page the second time
        Assert.DoesNotContain("Login is failed", secondStart);
        File.Copy(Path.Combine(again.Folder, "lobby.png"), Path.Combine(run.Folder, "lobby-again.png"));
        KeepPictures(run, "lobby-again.png");
        using (var db = new SqliteConnection($"Data Source={Path.Combine(run.DataDir, "server", "gemfall.db")};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var q = db.CreateCommand();
            q.CommandText = "SELECT count(*) FROM users";
            Assert.Equal(1L, q.ExecuteScalar()); // the same account both times
        }
    }

    /// <summary>A free port whose next is free too: the game's stand-in network listens on ServerPort + 1.</summary>
    static int FreePort()
    {
        for (int attempt = 0; ; attempt++)
        {
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
            try
            {
                if (port == System.Net.IPEndPoint.MaxPort) continue;
                var next = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port + 1);
                next.Start();
                next.Stop();
                return port;
            }
            catch (System.Net.Sockets.SocketException) when (attempt < 20) { } // the next one is taken: try another
            finally { l.Stop(); }
        }
    }

    static bool Until(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    /// <summary>The pictures outlive the run's folder under artifacts/, for a person to look at.</summary>
    static void KeepPictures(GameRun run, params string[] names)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "artifacts", "social-login");
        Directory.CreateDirectory(dir);
        foreach (var n in names)
            if (File.Exists(Path.Combine(run.Folder, n))) File.Copy(Path.Combine(run.Folder, n), Path.Combine(dir, n), overwrite: true);
    }
}
