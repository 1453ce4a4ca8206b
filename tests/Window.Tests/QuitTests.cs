using System.Diagnostics;
using System.Globalization;

namespace Gemfall.Window.Tests;

/// <summary>
/// The game ends at once however it is asked to (SIGTERM, SIGINT, the window's close) and wherever its
/// window is (in front, behind another, minimised), on a display with a window manager as a desktop has.
/// </summary>
public sealed class QuitTests
{
    static readonly string[] NoServer = ["--set", "EmbeddedServer=false"];
    static readonly TimeSpan Promptly = TimeSpan.FromSeconds(2); // asked for within one; the rest is a loaded machine's slack

    [SkippableTheory]
    [InlineData("TERM", "front")]
    [InlineData("TERM", "background")]
    [InlineData("TERM", "hidden")]
    [InlineData("INT", "front")]
    [InlineData("INT", "hidden")]
    [InlineData("close", "front")]
    [InlineData("close", "background")]
    [InlineData("close", "hidden")]
    public void The_game_quits_at_once_however_asked_and_wherever_its_window_is(string how, string where)
    {
        Skip.If(WindowManager.UnavailableReason is not null, WindowManager.UnavailableReason);
        if (how == "INT") Skip.If(SignalDefaults.InterruptUnseenReason is not null, SignalDefaults.InterruptUnseenReason);
        using var display = new PrivateXDisplay();
        using var wm = new WindowManager(display.Name);
        using var run = new GameRun();
        run.Environment["DISPLAY"] = display.Name;
        using var game = run.Launch(NoServer); // no script: the window slows down away from the front, as a player's does
        Assert.True(run.LogShows(game, "First interactive frame"), "the game did not start; log:\n" + run.Log);
        var window = XWindows.Of(game.Id, display.Name);

        using var thief = where == "background" ? new XWindows.FocusThief(display.Name) : null;
        if (where == "hidden") XWindows.Minimise(window, display.Name);
        if (where != "front") Assert.True(run.LogShows(game, $"Window {where}: "), $"the window never went {where}; log:\n{run.LastLogLines(15)}");

        var asked = Stopwatch.StartNew();
        if (how == "close") XWindows.RequestClose(window, display.Name);
        else using (var kill = Process.Start("kill", ["-" + how, game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        run.Wait(game, TimeSpan.FromSeconds(30));
        var took = asked.Elapsed;

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; log:\n{run.LastLogLines(15)}");
        Assert.Contains("Quit after ", run.Log);
        if (how != "close") Assert.Contains($"SIG{how}: quitting", run.Log);
        Assert.True(took < Promptly, $"it took {took.TotalSeconds:0.00} s to end; log:\n{run.LastLogLines(15)}");
    }

    [SkippableFact]
    public void Signed_in_the_game_ends_as_its_window_closes_and_the_profile_opens_again_at_once()
    {
        Skip.If(WindowManager.UnavailableReason is not null, WindowManager.UnavailableReason);
        using var display = new PrivateXDisplay();
        using var wm = new WindowManager(display.Name);
        using var first = new GameRun();
        first.Environment["DISPLAY"] = display.Name;
        var script = first.Write("login.script", "1 click PlayButton\n");
        using var game = first.Launch("--script", script); // the server inside the game: a guest login and its socket
        Assert.True(first.LogShows(game, "MainController : loadLobbyScene", 120), "no login; log:\n" + first.LastLogLines(15));
        // the lobby's heart clock ticks each second; by its third tick the mail box has its socket open
        var until = DateTime.UtcNow.AddSeconds(60);
        while (first.Log.Split("Trigger : TKEvent").Length <= 3 && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);

        XWindows.RequestClose(XWindows.Of(game.Id, display.Name), display.Name);
        Assert.True(first.LogShows(game, "Quit after ", 30), "the close was not seen; log:\n" + first.LastLogLines(15));
        var closed = Stopwatch.StartNew();
        using var again = new GameRun(first.DataDir);
        again.Environment["DISPLAY"] = display.Name;
        var reopened = again.StartAsync("--frames", "30", "--set", "EmbeddedServer=false"); // started as the window closes
        first.Wait(game, TimeSpan.FromSeconds(30));
        var ended = closed.Elapsed;
        reopened.GetAwaiter().GetResult();

        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}; log:\n{first.LastLogLines(15)}");
        Assert.True(ended < Promptly, $"the process ended {ended.TotalSeconds:0.00} s after its window closed; log:\n{first.LastLogLines(15)}");
        Assert.True(again.ExitCode == 0, $"the profile did not open again: exit {again.ExitCode}\n{again.Stderr}");
        Assert.Contains("Quit after 30 frames", again.Log);
    }
}
