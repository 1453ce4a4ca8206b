/*
 * Runs one scripted game that asks for three screenshots, the first to an impossible path, and
 * checks that this failure is only logged while the other two are saved 1280 wide.
 */
namespace Gemfall.Window.Tests;

public sealed class ScreenshotTests
{
    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_reported_and_the_others_are_still_saved()
    {
        Needs.Display();
        using var run = new GameRun();
        // Write returns the path of a regular file, so a path below it cannot be created, whatever
        // the user's permissions.
        var unwritable = Path.Combine(run.Write("not-a-folder", "a file"), "shot.png");
        var script = run.Write("script.txt", $"""
            0.2 screenshot {unwritable}
            0.2 screenshot first.png
            0.25 screenshot second.png
            0.3 quit
            """);
        run.Start("--scene", "DrawingCheck", "--script", script);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains($"Could not save the screenshot {unwritable}", run.Log);
        // written beside the frame loop, and still finished before the game exits
        Assert.Equal(1280, run.Screenshot("first.png").Width);
        Assert.Equal(1280, run.Screenshot("second.png").Width);
    }
}
