/*
 * Launches the game without its server and acts on it from outside, with XTest keys on a private
 * display or with a signal sent by kill. Each step waits for a log line before the next input, so
 * nothing is sent to a game that is not ready. Results are read from the log, the exit code and,
 * for the keys, two screenshots taken by the game itself.
 */
using System.Diagnostics;

namespace Gemfall.Window.Tests;

/// <summary>Real keys tapped on the display, and the system asking the game to end.</summary>
[Collection("World")]
public sealed class KeysAndSignalsTests
{
    static readonly (byte, byte, byte) ButtonColour = Png.Rgb("#FFB938");
    static readonly Dictionary<string, (int x, int y, int w, int h)> Layout = SceneLayout.Of("Main", "PlayButton");
    /// <summary>
    /// A point 24 pixels in from the right edge at half height: a button at x 500 and 280 wide is
    /// sampled at x 756.
    /// </summary>
    static (int x, int y) PlayFill => (Layout["PlayButton"].x + Layout["PlayButton"].w - 24, Layout["PlayButton"].y + Layout["PlayButton"].h / 2);
    static readonly string[] NoServer = ["--set", "EmbeddedServer=false"];

    [SkippableFact]
    public void A_key_tapped_between_two_frames_still_reaches_the_game()
    {
        Skip.If(XKeys.UnavailableReason is not null, XKeys.UnavailableReason);
        using var display = new PrivateXDisplay(); // the shared display's focus goes to whichever window opened last
        using var run = new GameRun();
        // Set before Launch, since a process gets its environment when it starts.
        run.Environment["DISPLAY"] = display.Name;
        // fixed frames, so the picture is taken on a frame and not at a wall-clock moment
        using var game = run.Launch([.. NoServer, "--screenshot-at", "0.5=before.png", "--screenshot-at", "9=after.png", "--frames", "560"]);
        Assert.True(run.LogShows(game, "Screenshot saved: " + Path.Combine(run.Folder, "before.png")), "the game did not draw its first frames; log:\n" + run.Log);

        XKeys.Tap(XKeys.F11, display.Name);
        // Waiting for the F11 line keeps Escape from being sent until the first key has been
        // handled.
        Assert.True(run.LogShows(game, "Full screen", 20), "F11 was lost; log:\n" + run.Log);
        XKeys.Tap(XKeys.Escape, display.Name); // the login screen has no panel open: the quit question
        // No quit is sent: the game ends by itself at frame 560, which has to come after the
        // picture at 9 seconds.
        run.Wait(game);

        Assert.Equal(0, run.ExitCode);
        var before = run.Screenshot("before.png");
        var after = run.Screenshot("after.png");
        Assert.True(before.IsNear(PlayFill.x, PlayFill.y, ButtonColour), $"the guest button is {before[PlayFill.x, PlayFill.y]}");
        // The wide tolerance of 40 makes this stricter: a button only slightly changed in shade
        // still counts as uncovered.
        Assert.False(after.IsNear(PlayFill.x, PlayFill.y, ButtonColour, 40), "nothing covers the login screen after Escape");
        Assert.True(before.CountDifferent(after, 340, 200, 600, 320) > 5000, "the quit question did not open");
    }

    [SkippableTheory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public void A_quit_signal_ends_the_game_through_its_normal_quit(string signal, string name)
    {
        Needs.Display();
        // Only the INT case depends on how this process handles interrupts; TERM runs regardless.
        if (signal == "INT") Skip.If(SignalDefaults.InterruptUnseenReason is not null, SignalDefaults.InterruptUnseenReason);
        using var run = new GameRun();
        using var game = run.Launch(NoServer);
        Assert.True(run.LogShows(game, "First interactive frame"), "the game did not start; log:\n" + run.Log);

        // The invariant culture keeps the process id in plain digits for kill.
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        run.Wait(game, TimeSpan.FromSeconds(30));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; log:\n{run.Log}");
        Assert.Contains(name + ": quitting", run.Log);
        Assert.Contains("Quit after ", run.Log);
    }
}
