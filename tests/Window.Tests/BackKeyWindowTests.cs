using Gemfall.Desktop;

namespace Gemfall.Window.Tests;

/// <summary>
/// The back key pressed on a real keyboard (XTest) on a display of the test's own: it closes what
/// is on top, one thing a press, and only then does the screen step back.
/// </summary>
[Collection("World")]
public sealed class BackKeyWindowTests
{
    static readonly string[] NoServer = ["--set", "EmbeddedServer=false"];
    static readonly (int x, int y, int w, int h) Middle = (340, 200, 600, 320);

    [SkippableFact]
    public void In_the_heart_shop_the_sorry_box_closes_first_then_the_shop_then_the_quit_question_opens_on_top()
    {
        Skip.If(XKeys.UnavailableReason is not null, XKeys.UnavailableReason);
        var lobbyLayout = SceneLayout.Of("Lobby", "HeartPlusButton");
        var shopLayout = SceneLayout.WithPanelOpen("Lobby", "HeartShopPanel", "HeartShopOffer2Buy");
        using var display = new PrivateXDisplay();
        using var run = new GameRun();
        run.Environment["DISPLAY"] = display.Name;
        using var game = run.Launch([.. NoServer, "--scene", "Lobby"]);
        Assert.True(run.LogShows(game, "First interactive frame"), "the game did not start; log:\n" + run.Log);
        var lobby = XShots.Settled(display.Name, run, "back-key", "lobby");

        XShots.Click(lobbyLayout["HeartPlusButton"], display.Name);
        var shop = XShots.ChangedFrom(lobby, display.Name, run, "back-key", "shop");
        // a new player's 20 gems buy ten hearts once; the second try opens the shop's "Sorry!" box
        XShots.Click(shopLayout["HeartShopOffer2Buy"], display.Name);
        Assert.True(run.LogShows(game, "OnTKEvent : GameCoin (HeartShop)", 20), "the first ten hearts were not bought; log:\n" + run.Log);
        XShots.Click(shopLayout["HeartShopOffer2Buy"], display.Name);
        var sorry = XShots.ChangedFrom(shop, display.Name, run, "back-key", "sorry");

        // one press, one thing: the box, then the shop behind it, then (nothing open) the quit question
        Escape(display.Name, run, "HeartShopPanel's message box");
        Escape(display.Name, run, "HeartShopPanel's message box", "HeartShopPanel");
        Escape(display.Name, run, "HeartShopPanel's message box", "HeartShopPanel", "the screen");
        var quit = XShots.ChangedFrom(sorry, display.Name, run, "back-key", "quit");
        // the quit question is the one thing on top: the next press closes it and leaves the lobby bare
        Escape(display.Name, run, "HeartShopPanel's message box", "HeartShopPanel", "the screen", "QuitPanel");
        var after = XShots.ChangedFrom(quit, display.Name, run, "back-key", "after");
        Assert.True(lobby.CountDifferent(after, Middle.x, Middle.y, Middle.w, Middle.h) < 2_000, "something is still over the lobby");

        using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
        run.Wait(game);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; log:\n{run.Log}");
    }

    /// <summary>Taps Escape once and waits for its "Back key: " line; <paramref name="reached"/> is every such line so far, in order.</summary>
    static void Escape(string display, GameRun run, params string[] reached)
    {
        XKeys.Tap(XKeys.Escape, display);
        var until = DateTime.UtcNow.AddSeconds(20);
        string[] lines = [];
        while (DateTime.UtcNow < until && (lines = BackKeyLines(run)).Length < reached.Length) Thread.Sleep(50);
        Assert.Equal(reached, lines);
    }

    static string[] BackKeyLines(GameRun run) =>
        [.. run.Log.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains("Back key: ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("Back key: ", StringComparison.Ordinal) + 10)..])];

    [SkippableFact]
    public async Task The_already_open_window_closes_with_the_back_key()
    {
        Skip.If(XKeys.UnavailableReason is not null, XKeys.UnavailableReason);
        using var first = new GameRun();
        var firstGame = first.Launch([.. NoServer, "--frames", "100000"]);
        try
        {
            Assert.True(first.LogShows(firstGame, "First interactive frame"), "the first run never drew a frame; log:\n" + first.Log);
            using var display = new PrivateXDisplay();
            using var second = new GameRun(first.DataDir);
            second.Environment["DISPLAY"] = display.Name;
            var refused = second.Launch("--screenshot-at", "0.5=refused.png");
            var shot = Path.Combine(second.Folder, "refused.png");
            var limit = DateTime.UtcNow + TimeSpan.FromMinutes(2);
            while (!File.Exists(shot) && !refused.HasExited && DateTime.UtcNow < limit) await Task.Delay(50);
            Assert.False(refused.HasExited, "the refusal did not stay on screen:\n" + second.Stderr);

            XKeys.Tap(XKeys.Escape, display.Name);
            Assert.True(refused.WaitForExit(TimeSpan.FromSeconds(30)), "Escape did not close the already-open window");
            second.Wait(refused);
            Assert.Equal(AlreadyOpen.ExitCode, second.ExitCode);
        }
        finally
        {
            firstGame.Kill(entireProcessTree: true);
            first.Wait(firstGame);
        }
    }
}
